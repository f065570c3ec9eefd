/*
 * Turns a JSON description and its PNG into sprites and animation clips that are looked up by
 * name. Load reads both files and hands the text to Parse, which builds the sprites first because
 * the frames of each animation are resolved by name against them. StandIn makes a sheet with empty
 * dictionaries instead. On such a sheet the Sprite and Animation lookups answer an unknown name
 * with the whole picture, where a loaded sheet throws.
 */
using System.Numerics;
using System.Text.Json;

namespace MeadowHop.Platform;

/// <summary>A named animation state: frames at a rate, looping or holding the last, with events at frames.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, Sprite[] frames, float fps, bool loop, AnimationEvent[]? events = null)
    {
        Name = name;
        // The array is kept, not copied, so a caller that changes it later changes the clip too.
        Frames = frames;
        // A zero, negative or NaN rate becomes 1, which keeps Duration from dividing by zero: 4
        // frames at 0 fps last 4 seconds.
        Fps = fps > 0f ? fps : 1f;
        Loop = loop;
        Events = events ?? [];
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    public float Fps { get; }
    public bool Loop { get; }
    public AnimationEvent[] Events { get; }
    /// <summary>
    /// Seconds for one pass through the frames: 6 frames at 8 fps give 0.75.
    /// </summary>
    public float Duration => Frames.Length / Fps;
}

/// <summary>At the moment a frame is reached, the named operation is called on the object's behaviours.</summary>
public readonly record struct AnimationEvent(int Frame, string Call);

/// <summary>A PNG with its sprites and animation states, read from the JSON next to it.</summary>
public sealed class SpriteSheet
{
    private SpriteSheet(string name, Texture texture, Dictionary<string, Sprite> sprites, Dictionary<string, AnimationClip> animations)
    {
        Name = name; Texture = texture; Sprites = sprites; Animations = animations;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }
    public IReadOnlyDictionary<string, AnimationClip> Animations { get; }

    /// <summary>The sheet stands in for one that could not be loaded: every sprite and animation is the stand-in picture.</summary>
    public bool IsStandIn { get; private init; }
    /// <summary>
    /// Filled by Animation as names are asked for, so repeated requests for one name get the same
    /// clip object.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> standInClips = new(StringComparer.Ordinal);

    public Sprite Sprite(string name) =>
        Sprites.TryGetValue(name, out var s) ? s
        : IsStandIn ? StandInSprite(name, Texture)
        : throw new KeyNotFoundException($"Sheet \"{Name}\" has no sprite \"{name}\".");

    public AnimationClip Animation(string name)
    {
        if (Animations.TryGetValue(name, out var a)) return a;
        if (!IsStandIn) throw new KeyNotFoundException($"Sheet \"{Name}\" has no animation \"{name}\".");
        // One looping frame at 1 fps, so the clip has a Duration of 1 second and never runs out.
        if (!standInClips.TryGetValue(name, out a)) standInClips[name] = a = new AnimationClip(name, [StandInSprite(name, Texture)], 1f, true);
        return a;
    }

    /// <summary>A sheet with no sprites of its own whose every sprite and animation shows the stand-in picture.</summary>
    public static SpriteSheet StandIn(string name, Texture picture) =>
        new(name, picture, new Dictionary<string, Sprite>(), new Dictionary<string, AnimationClip>()) { IsStandIn = true };

    /// <summary>The whole stand-in picture as a sprite of one world unit, centred.</summary>
    public static Sprite StandInSprite(string name, Texture picture) =>
        new(name, picture, 0, 0, picture.Width, picture.Height, new Vector2(0.5f, 0.5f), picture.Width);

    /// <summary>Loads "name.json" and "name.png" from a folder.</summary>
    public static SpriteSheet Load(string folder, string name)
    {
        var jsonPath = Path.Combine(folder, name + ".json");
        // Only the size in the PNG's header is needed here; Parse checks the sprite regions
        // against it.
        var texture = Texture.FromPng(Path.Combine(folder, name + ".png"));
        return Parse(name, AssetKinds.ReadText(jsonPath, AssetKind.Description), texture, jsonPath);
    }

    /// <summary>
    /// The source only prefixes the messages of the InvalidDataExceptions; malformed JSON or a
    /// missing required property throws the JSON library's own exceptions.
    /// </summary>
    public static SpriteSheet Parse(string name, string json, Texture texture, string source = "")
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // Without the property, 16 pixels make one world unit, so a 32-pixel-wide sprite is 2
        // units wide.
        float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 16f;
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in root.GetProperty("sprites").EnumerateObject())
        {
            var v = s.Value;
            int x = v.GetProperty("x").GetInt32(), y = v.GetProperty("y").GetInt32();
            int w = v.GetProperty("w").GetInt32(), h = v.GetProperty("h").GetInt32();
            // The far edges are exclusive: in a picture 64 wide, x 48 with w 16 fits and x 49 does
            // not.
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > texture.Width || y + h > texture.Height)
                throw new InvalidDataException($"{source}: sprite \"{s.Name}\" lies outside its {texture.Width}x{texture.Height} picture.");
            // Each axis defaults by itself, so giving only pivotY as 1 puts the pivot in the
            // middle of the bottom edge.
            float px = v.TryGetProperty("pivotX", out var pxv) ? pxv.GetSingle() : 0.5f;
            float py = v.TryGetProperty("pivotY", out var pyv) ? pyv.GetSingle() : 0.5f;
            // A name that appears twice keeps its last definition.
            sprites[s.Name] = new Sprite(s.Name, texture, x, y, w, h, new Vector2(px, py), ppu);
        }
        var animations = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var anims))
            foreach (var a in anims.EnumerateObject())
            {
                var v = a.Value;
                var frames = new List<Sprite>();
                foreach (var f in v.GetProperty("frames").EnumerateArray())
                {
                    var fname = f.GetString() ?? "";
                    if (!sprites.TryGetValue(fname, out var sp))
                        throw new InvalidDataException($"{source}: animation \"{a.Name}\" names a missing sprite \"{fname}\".");
                    // Clips hold the sheet's own Sprite objects, and a sprite may appear in
                    // several frames.
                    frames.Add(sp);
                }
                if (frames.Count == 0) throw new InvalidDataException($"{source}: animation \"{a.Name}\" has no frames.");
                // A missing rate means 8, but a written 0 reaches the constructor and becomes 1.
                float fps = v.TryGetProperty("fps", out var fv) ? fv.GetSingle() : 8f;
                // Clips loop unless the description says false.
                bool loop = !v.TryGetProperty("loop", out var lv) || lv.GetBoolean();
                var events = new List<AnimationEvent>();
                if (v.TryGetProperty("events", out var ev))
                    foreach (var e in ev.EnumerateArray())
                        events.Add(new AnimationEvent(e.GetProperty("frame").GetInt32(), e.GetProperty("call").GetString() ?? ""));
                animations[a.Name] = new AnimationClip(a.Name, frames.ToArray(), fps, loop, events.ToArray());
            }
        return new SpriteSheet(name, texture, sprites, animations);
    }
}
