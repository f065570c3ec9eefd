using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace MeadowHop.Platform.Raylib;

/// <summary>Pictures in video memory, loaded on first use with point filtering so pixel art stays sharp.</summary>
public sealed class GpuTextures
{
    private sealed class Missing { }
    private static readonly Missing missing = new();
    private readonly Log log;
    private readonly List<Texture> loaded = new();
    // One upload per file, however many Texture objects name it (each level load makes its own tileset).
    private readonly Dictionary<string, RlTexture> byPath = new(StringComparer.Ordinal);

    public GpuTextures(Log log) => this.log = log;

    /// <summary>The texture for a picture; false when its file could not be loaded (logged once).</summary>
    public bool TryGet(Texture texture, out RlTexture gpu)
    {
        if (texture.Handle is RlTexture t) { gpu = t; return true; }
        gpu = default;
        if (texture.Handle is Missing) return false;
        if (byPath.TryGetValue(texture.Path, out t))
        {
            texture.Handle = t;
            loaded.Add(texture);
            gpu = t;
            return true;
        }
        t = Raylib_cs.Raylib.LoadTexture(texture.Path);
        if (!Raylib_cs.Raylib.IsTextureValid(t))
        {
            log.Warn($"Could not load the picture {texture.Path}; it is not drawn.");
            texture.Handle = missing;
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        texture.Handle = t;
        loaded.Add(texture);
        byPath[texture.Path] = t;
        gpu = t;
        return true;
    }

    /// <summary>Loads every picture the scene's renderers and UI use, so the first frames do not stall.</summary>
    public void Prepare(Scene scene)
    {
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer sr when sr.Sprite != null: TryGet(sr.Sprite.Texture, out _); break;
                    case TileMapRenderer tm: TryGet(tm.Tileset, out _); break;
                    case UiImage img when img.Sprite != null: TryGet(img.Sprite.Texture, out _); break;
                    case UiButton b:
                        if (b.HoverSprite != null) TryGet(b.HoverSprite.Texture, out _);
                        if (b.PressedSprite != null) TryGet(b.PressedSprite.Texture, out _);
                        break;
                    case AnimationPlayer a:
                        foreach (var clip in a.States.Values)
                            foreach (var f in clip.Frames) TryGet(f.Texture, out _);
                        break;
                }
            }
    }

    /// <summary>Frees video memory before the window closes.</summary>
    public void UnloadAll()
    {
        foreach (var t in byPath.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in loaded) t.Handle = null;
        byPath.Clear();
        loaded.Clear();
    }
}
