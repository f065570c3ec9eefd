/*
 * Turns the map reader's table and each shipped Tiled file into lists of text lines and compares
 * them. Table gives the expected list; the JSON and XML tests build theirs in file order with the
 * same Entry form. Since the lists are compared in order, a missing, extra, moved or changed class
 * or property fails. The last test checks the table's own class names against those the level
 * builder places.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.LevelMaking;

/// <summary>
/// The Tiled files shipped beside the maps (the project's custom classes, and the object types Tiled 1.8 reads) say
/// exactly what the map reader's table says: every class, every property, its type and its default.
/// </summary>
public sealed class TiledProjectTests
{
    private static string Levels(string file) => Path.Combine(Assets.DefaultRoot, "Levels", file);

    // A property as the files and the table both can say it: name, type, and the default written invariantly.
    private static string Entry(string cls, string name, string type, string value) => $"{cls}.{name}: {type} = {value}";

    /// <summary>
    /// Must write a value just as Json does. A float is widened to double first, so a default held
    /// as the single 0.1f would read 0.10000000149011612 and not match 0.1 in the file, while 0.5f
    /// matches.
    /// </summary>
    private static string Text(string type, object value) => type switch
    {
        "bool" => (bool)value ? "true" : "false",
        "float" => Convert.ToDouble(value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture),
        "int" or "object" => Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        _ => (string)value,
    };

    /// <summary>
    /// The getters throw when the JSON value is of another kind than the declared type, so a number
    /// written as a string fails the test too.
    /// </summary>
    private static string Json(string type, JsonElement v) => type switch
    {
        "bool" => v.GetBoolean() ? "true" : "false",
        "float" => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        "int" or "object" => v.GetInt64().ToString(CultureInfo.InvariantCulture),
        _ => v.GetString()!,
    };

    /// <summary>
    /// Each class gives a line with its name and colour, then one per property: a class with two
    /// properties makes three lines.
    /// </summary>
    private static List<string> Table() =>
        Prefabs.Vocabulary.SelectMany(c => c.Properties.Select(p => Entry(c.Name, p.Name, p.Type, Text(p.Type, p.Default)))
            .Prepend(c.Name + " " + c.Colour)).ToList();

    [Fact]
    public void The_project_has_one_object_class_per_class_of_the_table_with_its_properties_types_and_defaults()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Levels("meadow-hop.tiled-project")));
        var found = new List<string>();
        var ids = new HashSet<long>();
        foreach (var t in doc.RootElement.GetProperty("propertyTypes").EnumerateArray())
        {
            Assert.Equal("class", t.GetProperty("type").GetString());
            // Add returns false for an id already in the set.
            Assert.True(ids.Add(t.GetProperty("id").GetInt64()), "two custom types share an id");
            Assert.Contains("object", t.GetProperty("useAs").EnumerateArray().Select(u => u.GetString()));
            var cls = t.GetProperty("name").GetString()!;
            found.Add(cls + " " + t.GetProperty("color").GetString());
            foreach (var m in t.GetProperty("members").EnumerateArray())
            {
                var type = m.GetProperty("type").GetString()!;
                found.Add(Entry(cls, m.GetProperty("name").GetString()!, type, Json(type, m.GetProperty("value"))));
            }
        }
        Assert.Equal(Table(), found);
        // Tiled 1.8 takes the Type list of objects from the object types file the project names.
        Assert.Equal("objecttypes.xml", doc.RootElement.GetProperty("objectTypesFile").GetString());
    }

    [Fact]
    public void The_object_types_for_older_Tiled_say_the_same()
    {
        var found = new List<string>();
        foreach (var t in XDocument.Load(Levels("objecttypes.xml")).Root!.Elements("objecttype"))
        {
            var cls = (string)t.Attribute("name")!;
            // The XML colour has no alpha part, while the table's has one in front: "#a0b1c2"
            // becomes "#ffa0b1c2".
            found.Add(cls + " #ff" + ((string)t.Attribute("color")!)[1..]);
            foreach (var p in t.Elements("property"))
            {
                var type = (string)p.Attribute("type")!;
                var value = (string)p.Attribute("default")!;
                // Floats are parsed and written again so that "1.0" and "1" compare equal. Other
                // defaults are taken as they stand, so a bool must be written in lower case.
                found.Add(Entry(cls, (string)p.Attribute("name")!, type,
                    type == "float" ? double.Parse(value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture) : value));
            }
        }
        Assert.Equal(Table(), found);
    }

    [Fact]
    public void The_table_names_exactly_the_classes_the_level_builder_places()
    {
        // Both sides are sorted, so order does not matter here, but a name listed twice on one
        // side still fails.
        Assert.Equal(Prefabs.Classes.Order(StringComparer.Ordinal), Prefabs.Vocabulary.Select(c => c.Name).Order(StringComparer.Ordinal));
    }
}
