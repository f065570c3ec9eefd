namespace MeadowHop.Game.Level;

/// <summary>A custom property a map object class takes: its Tiled type, its default, and whether the map must give it.</summary>
/// <param name="Type">Tiled's type name: bool, int, float, string or object.</param>
/// <param name="Default">What an object without the property gets; also Tiled's default. For a required property it is only Tiled's.</param>
internal sealed record MapProperty(string Name, string Type, object Default, bool Required = false);

/// <summary>A map object class a level maker can place, with the colour Tiled draws it in.</summary>
internal sealed record MapClass(string Name, string Colour, params MapProperty[] Properties);

/// <summary>
/// The object classes a map may use besides the enemies' and the properties of each, with their types and defaults;
/// each enemy kind brings its own class (`EnemyKinds` in Scenes/Prefabs.Enemies.cs), and `Prefabs.Vocabulary` is
/// the whole table the builder checks objects against and the Tiled project beside the maps offers to level makers.
/// An object's property of another name or type is refused; a property it leaves out gets its default.
/// </summary>
internal static class MapVocabulary
{
    /// <summary>A "look" of -1 lets the game pick, by the object's id.</summary>
    public const long ChosenByGame = -1;

    public static readonly MapClass[] Classes =
    [
        new("HeroStart", "#ff3fa34a", new MapProperty("facingLeft", "bool", false)),
        new("DeathLine", "#ffe03030"),
        new("CheckPoint", "#fff2c14e", new MapProperty("numberOfCheckPoint", "int", 0L), new MapProperty("isChecked", "bool", false)),
        new("LifeItem", "#ffff6f91", new MapProperty("fallDistance", "float", 0.2), new MapProperty("verticalSpeed", "float", 0.01)),
        new("Teleport", "#ff3fc1c9",
            new MapProperty("gate", "int", 1L, Required: true), new MapProperty("pair", "object", 0L, Required: true),
            new MapProperty("sends", "bool", true), new MapProperty("look", "int", ChosenByGame)),
        new("TutorialPoint", "#ff6fb43f",
            new MapProperty("tutorialID", "int", 1L), new MapProperty("text", "string", ""), new MapProperty("boardHeight", "float", 3.5),
            new MapProperty("about", "object", 0L)),
        new("Cloud", "#ffe8f4fa", new MapProperty("startX", "float", 0.0, Required: true), new MapProperty("endX", "float", 0.0, Required: true)),
        new("Grass", "#ff8fd45a",
            new MapProperty("look", "int", ChosenByGame), new MapProperty("speedMoving", "float", 0.001), new MapProperty("distanse", "float", 0.05)),
        new("WinPoint", "#fffff8e7", new MapProperty("flashDelay", "float", 0.08)),
        new("KeysBoard", "#ffc08a5a", new MapProperty("boardHeight", "float", 2.0), new MapProperty("boardShift", "float", 0.0)),
    ];

    /// <summary>Refuses a property the class does not take or of the wrong type, and fills in the defaults of those left out.</summary>
    public static void Check(MapObject obj, IReadOnlyList<MapClass> classes)
    {
        MapClass? cls = null;
        foreach (var c in classes) if (c.Name == obj.Class) cls = c;
        if (cls == null) throw obj.Problem($"no such object class (known: {string.Join(", ", classes.Select(c => c.Name).Order(StringComparer.Ordinal))})");
        foreach (var (name, value) in obj.Properties)
        {
            var p = Array.Find(cls.Properties, q => q.Name == name);
            if (p == null)
            {
                var known = cls.Properties.Length == 0 ? "it takes none" : "it takes " + string.Join(", ", cls.Properties.Select(q => q.Name));
                throw obj.Problem($"no such property \"{name}\" ({known})");
            }
            if (!Fits(p.Type, value)) throw obj.Problem($"property \"{name}\" must be {Kind(p.Type)}");
        }
        foreach (var p in cls.Properties)
            if (!p.Required && !obj.Properties.ContainsKey(p.Name)) obj.Properties[p.Name] = p.Default;
    }

    private static string Kind(string type) => type switch
    {
        "bool" => "true or false",
        "int" => "a whole number",
        "float" => "a number",
        "object" => "another object",
        _ => "text",
    };

    // As the reader types values: text, whole numbers as long, numbers as double, true/false. A whole number
    // where a float is asked for is a float, as Tiled itself writes one typed by hand.
    private static bool Fits(string type, object value) => type switch
    {
        "bool" => value is bool,
        "int" or "object" => value is long,
        "float" => value is double or long,
        "string" => value is string,
        _ => false,
    };
}
