using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace MeadowHop.Platform.Raylib;

/// <summary>Pictures in video memory, loaded on first use with point filtering so pixel art stays sharp.</summary>
public sealed class GpuTextures
{
    private sealed class Missing { }
    private static readonly Missing missing = new();
    private readonly Log log;
    // Weakly held: each level load (and each live reload of a player's map) makes a tileset of its own, and the
    // ones of scenes gone must not pile up here.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, object?> loaded = new();
    // One upload per file, however many Texture objects name it (each level load makes its own tileset); a picture
    // read and checked with its level (a level maker's, saved again while it is played) is one upload per content.
    private readonly Dictionary<string, RlTexture> byPath = new(StringComparer.Ordinal);
    // Files that would not load: named once, then drawn as the stand-in.
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);
    // The contents of each such file uploaded, oldest first.
    private readonly Dictionary<string, List<string>> versions = new(StringComparer.Ordinal);

    /// <summary>
    /// Contents of one file kept in video memory: the level being replaced and the one replacing it may both draw
    /// in the frame between them; older ones are freed.
    /// </summary>
    public const int KeptVersions = 2;

    public GpuTextures(Log log) => this.log = log;

    /// <summary>The texture for a picture; a file that cannot be loaded is named once and drawn as the stand-in.</summary>
    public bool TryGet(Texture texture, out RlTexture gpu)
    {
        if (texture.Handle is RlTexture t) { gpu = t; return true; }
        gpu = default;
        if (texture.Handle is Missing) return false;
        string key = KeyOf(texture);
        if (texture.IsStandIn || broken.Contains(key)) return Keep(texture, StandIn(), out gpu);
        // Decoded before the window opened (Decode): only the upload is left.
        RlImage? decoded = texture.Handle is RlImage image ? image : null;
        if (byPath.TryGetValue(key, out t))
        {
            if (decoded is RlImage unused) Raylib_cs.Raylib.UnloadImage(unused);
            Track(texture.Path, key);
            return Keep(texture, t, out gpu);
        }
        if (decoded is RlImage pixels)
        {
            t = Raylib_cs.Raylib.LoadTextureFromImage(pixels);
            Raylib_cs.Raylib.UnloadImage(pixels);
        }
        else
        {
            var read = ReadImage(texture, out string? problem);
            t = read is RlImage fresh ? Raylib_cs.Raylib.LoadTextureFromImage(fresh) : default;
            if (read is RlImage done) Raylib_cs.Raylib.UnloadImage(done);
            if (problem != null && broken.Add(key)) log.Warn($"Could not load the picture {problem}; a stand-in is drawn.");
        }
        if (!Raylib_cs.Raylib.IsTextureValid(t))
        {
            if (broken.Add(key)) log.Warn($"Could not load the picture {texture.Path}; a stand-in is drawn.");
            var standIn = StandIn();
            if (!Raylib_cs.Raylib.IsTextureValid(standIn)) { texture.Handle = missing; return false; }
            return Keep(texture, standIn, out gpu);
        }
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        byPath[key] = t;
        Track(texture.Path, key);
        return Keep(texture, t, out gpu);
    }

    private static string KeyOf(Texture texture) =>
        texture.Bytes is { } bytes ? texture.Path + "\0" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes), 0, 12) : texture.Path;

    // The content just drawn becomes the newest of its file; beyond the kept ones the oldest is freed, and a
    // Texture still naming it uploads its own bytes again should it ever be drawn.
    private void Track(string path, string key)
    {
        if (key == path) return;
        if (!versions.TryGetValue(path, out var keys)) versions[path] = keys = new List<string>();
        keys.Remove(key);
        keys.Add(key);
        while (keys.Count > KeptVersions)
        {
            var oldest = keys[0];
            keys.RemoveAt(0);
            if (!byPath.Remove(oldest, out var gone)) continue;
            foreach (var (t, _) in loaded)
                if (t.Handle is RlTexture h && h.Id == gone.Id) t.Handle = null;
            Raylib_cs.Raylib.UnloadTexture(gone);
        }
    }

    private bool Keep(Texture texture, RlTexture t, out RlTexture gpu)
    {
        texture.Handle = t;
        loaded.AddOrUpdate(texture, null);
        gpu = t;
        return true;
    }

    private const string StandInKey = "\0stand-in";

    // Magenta and near-black squares of four pixels: nothing in the game's art looks like it.
    private RlTexture StandIn()
    {
        if (byPath.TryGetValue(StandInKey, out var t)) return t;
        var image = Raylib_cs.Raylib.GenImageChecked(Texture.StandInSize, Texture.StandInSize, 4, 4, new Color(255, 0, 220, 255), new Color(30, 20, 40, 255));
        t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Point);
        byPath[StandInKey] = t;
        return t;
    }

    /// <summary>Loads every picture the scene's renderers and UI use, so the first frames do not stall.</summary>
    public void Prepare(Scene scene)
    {
        foreach (var t in PicturesOf(scene)) TryGet(t, out _);
    }

    /// <summary>
    /// Reads and decodes the scene's pictures into memory without touching video memory, so it may run on another
    /// thread before the window opens; <see cref="Prepare"/> then only uploads them. Pictures that cannot be read
    /// are left for the upload to report.
    /// </summary>
    public static void Decode(Scene scene)
    {
        foreach (var t in PicturesOf(scene)) Decode(t);
    }

    public static void Decode(Texture texture)
    {
        if (texture.Handle != null || texture.IsStandIn) return;
        if (ReadImage(texture, out _) is RlImage image) texture.Handle = image;
    }

    /// <summary>
    /// The picture decoded from its file's bytes (read as every asset is, so a pipe or a device never reaches the
    /// decoder), or null with what went wrong.
    /// </summary>
    private static RlImage? ReadImage(Texture texture, out string? problem)
    {
        byte[] bytes;
        try { bytes = texture.ReadFile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        problem = null;
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (Raylib_cs.Raylib.IsImageValid(image)) return image;
        Raylib_cs.Raylib.UnloadImage(image);
        return null;
    }

    private static IEnumerable<Texture> PicturesOf(Scene scene)
    {
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer sr when sr.Sprite != null: yield return sr.Sprite.Texture; break;
                    case TileMapRenderer tm: yield return tm.Tileset; break;
                    case UiImage img when img.Sprite != null: yield return img.Sprite.Texture; break;
                    case UiButton b:
                        if (b.HoverSprite != null) yield return b.HoverSprite.Texture;
                        if (b.PressedSprite != null) yield return b.PressedSprite.Texture;
                        break;
                    case AnimationPlayer a:
                        foreach (var clip in a.States.Values)
                            foreach (var f in clip.Frames) yield return f.Texture;
                        break;
                }
            }
    }

    /// <summary>Frees video memory before the window closes.</summary>
    public void UnloadAll()
    {
        foreach (var t in byPath.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var (t, _) in loaded) t.Handle = null;
        byPath.Clear();
        versions.Clear();
        loaded.Clear();
    }
}
