using System.Text.Json;

namespace MeadowHop.Platform;

/// <summary>
/// The one way the game reads its pictures, sprite sheets, sounds and fonts. Each is loaded once. A file that is
/// missing or cannot be read is named once in the log (standard error in the game) and a stand-in takes its place:
/// a checkered picture, a sheet whose every sprite and animation is that picture, a short tone, a font that draws
/// every letter as a checkered box. The game always gets something to show, and a packaging fault shows on screen.
/// </summary>
public sealed partial class Assets
{
    private readonly Log log;
    private readonly Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteSheet> sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BitmapFont> fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> named = new(StringComparer.Ordinal);
    private Texture? standInPicture;

    /// <summary>The checkered picture that stands in for one that cannot be loaded.</summary>
    public Texture StandInPicture => standInPicture ??= Texture.StandIn();

    /// <summary>A picture under the assets folder, e.g. "Art/bg_sky.png".</summary>
    public Texture Picture(string relative) =>
        Lookup(pictures, relative, relative, static (a, r) => Texture.FromPng(a.PathOf(r)), static (a, _) => a.StandInPicture);

    /// <summary>A sprite sheet under Art/ by name (its JSON and PNG).</summary>
    public SpriteSheet Sheet(string name) =>
        Lookup(sheets, name, "Art/" + name + ".json",
            static (a, n) => SpriteSheet.Load(Path.GetDirectoryName(a.PathOf("Art/" + n + ".json"))!, n),
            static (a, n) => SpriteSheet.StandIn(n, a.StandInPicture));

    /// <summary>A sprite of a sheet; a sprite the sheet lacks is named once and the stand-in picture shows instead.</summary>
    public Sprite SheetSprite(string sheet, string sprite)
    {
        var s = Sheet(sheet);
        if (s.IsStandIn || s.Sprites.TryGetValue(sprite, out var found)) return s.Sprite(sprite);
        if (named.Add(sheet + "/" + sprite)) log.Warn($"Art/{sheet}.json has no sprite \"{sprite}\"; a stand-in is drawn.");
        return SpriteSheet.StandInSprite(sprite, StandInPicture);
    }

    /// <summary>A sound under the assets folder; music is streamed. A damaged file is named once and stays silent.</summary>
    public AudioClip Clip(string relative, bool streamed = false) =>
        Lookup(clips, relative, relative, (a, r) =>
        {
            try { return AudioClip.FromFile(a.PathOf(r), streamed); }
            catch (DamagedSoundException e)
            {
                if (a.named.Add(r)) a.log.Warn($"{r} cannot be played ({e.Message}); it stays silent.");
                return AudioClip.Silence(Path.GetFileNameWithoutExtension(r), streamed);
            }
        }, static (_, r) => AudioClip.StandIn(Path.GetFileNameWithoutExtension(r)));

    /// <summary>A bitmap font under Fonts/ by name (its JSON and PNG).</summary>
    public BitmapFont Font(string name) =>
        Lookup(fonts, name, "Fonts/" + name + ".json", static (a, n) => BitmapFont.Load(a.PathOf("Fonts/" + n + ".json")),
            static (a, _) => BitmapFont.StandIn(a.StandInPicture));

    /// <summary>Whether the file was loaded as it is, not stood in for.</summary>
    public bool Loaded(string relative) => !named.Contains(relative) && Exists(relative);

    private T Lookup<T>(Dictionary<string, T> cache, string key, string file, Func<Assets, string, T> load, Func<Assets, string, T> standIn)
    {
        if (cache.TryGetValue(key, out var found)) return found;
        string? fault = null;
        if (!Exists(file)) fault = $"{file} is missing; a stand-in is used.";
        else
        {
            try { found = load(this, key); }
            catch (Exception e) when (IsFileFault(e)) { fault = $"{file} cannot be read ({e.Message}); a stand-in is used."; }
        }
        if (fault != null)
        {
            if (named.Add(file)) log.Warn(fault);
            found = standIn(this, key);
        }
        cache[key] = found!;
        return found!;
    }

    // What a missing, unreadable or malformed file throws on its way in; anything else is a fault in the code.
    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or InvalidDataException
        or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException;
}
