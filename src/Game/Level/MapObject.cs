using System.Globalization;

namespace MeadowHop.Game.Level;

/// <summary>One object of a map's object layer, in world units, with its custom properties.</summary>
internal sealed class MapObject
{
    public required string File { get; init; }
    public int Id { get; init; }
    public string Name { get; init; } = "";
    /// <summary>The prefab it names (Tiled's "class", or "type" in older files).</summary>
    public required string Class { get; init; }
    /// <summary>Top-left corner in world units (y up), as Tiled places rectangles.</summary>
    public Vector2 TopLeft { get; init; }
    public Vector2 Size { get; init; }
    /// <summary>For point objects and sprites, the anchor point in world units.</summary>
    public Vector2 Point { get; init; }
    public Dictionary<string, object> Properties { get; init; } = new(StringComparer.Ordinal);

    public Vector2 Centre => TopLeft + new Vector2(Size.X / 2f, -Size.Y / 2f);
    /// <summary>The middle of the bottom edge: where things stand.</summary>
    public Vector2 Foot => Size == Vector2.Zero ? Point : TopLeft + new Vector2(Size.X / 2f, -Size.Y);

    public string Describe => $"{File}: object {Id}{(Name.Length > 0 ? " \"" + Name + "\"" : "")} of class {Class}";

    public LevelFormatException Problem(string what) => new($"{Describe}: {what}");

    public bool Has(string name) => Properties.ContainsKey(name);

    public string String(string name, string fallback)
    {
        if (!Properties.TryGetValue(name, out var v)) return fallback;
        return v as string ?? throw Problem($"property \"{name}\" must be text");
    }

    public float Float(string name, float fallback)
    {
        if (!Properties.TryGetValue(name, out var v)) return fallback;
        float f = v switch
        {
            double d => (float)d,
            long l => l,
            int i => i,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => throw Problem($"property \"{name}\" must be a number"),
        };
        if (!float.IsFinite(f) || MathF.Abs(f) > 1e6f) throw Problem($"property \"{name}\" is out of range");
        return f;
    }

    public int Int(string name, int fallback)
    {
        if (!Properties.TryGetValue(name, out var v)) return fallback;
        return v switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i => i,
            double d when d == Math.Floor(d) && Math.Abs(d) < 1e9 => (int)d,
            _ => throw Problem($"property \"{name}\" must be a whole number"),
        };
    }

    public bool Bool(string name, bool fallback)
    {
        if (!Properties.TryGetValue(name, out var v)) return fallback;
        return v as bool? ?? throw Problem($"property \"{name}\" must be true or false");
    }

    /// <summary>A reference to another map object (Tiled's object property), by its id.</summary>
    public int ObjectRef(string name)
    {
        if (!Properties.TryGetValue(name, out var v)) throw Problem($"property \"{name}\" is missing");
        return v switch
        {
            long l when l > 0 && l <= int.MaxValue => (int)l,
            int i when i > 0 => i,
            _ => throw Problem($"property \"{name}\" must name another object"),
        };
    }
}

/// <summary>
/// A map object could not be turned into a scene object; names the file, the object and the problem, and the kind
/// of problem the player is told of in their own words (<see cref="RefusalKind"/>).
/// </summary>
internal sealed class LevelFormatException(string message, RefusalKind kind = RefusalKind.Rule) : Exception(message)
{
    public RefusalKind Kind { get; } = kind;
}

/// <summary>What is wrong with a refused map, as the player is told it: the technical detail stays beside it in short.</summary>
public enum RefusalKind
{
    /// <summary>Something in the map breaks a rule of the game's maps.</summary>
    Rule,
    /// <summary>The file is not whole JSON: cut short or changed by hand.</summary>
    Broken,
    /// <summary>Tiled saved the map or its tileset as XML.</summary>
    Xml,
}
