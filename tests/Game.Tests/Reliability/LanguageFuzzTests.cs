using System.Text;
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>
/// Thousands of damaged language files, for every scene group: the game never fails; a file that is not one
/// UTF-8 JSON object leaves every text as the scene gave it; a readable one fills each text from its member,
/// empties it when the member is missing, and leaves the scene's words where the member is not a string.
/// </summary>
[Collection("Game state")]
public sealed class LanguageFuzzTests(ITestOutputHelper output)
{
    // Kept: filled, except the texts of the member named, which keep the scene's words.
    private enum Expect { Unchanged, Filled, Either, Kept }

    private sealed record Group(string Folder, Type Behaviour, Action ResetRecord);

    private static readonly Group[] Groups =
    [
        new("MainMenu", typeof(LangCont_MainMenu), () => LangCont_MainMenu.lng = new Lang()),
        new("Level1-1", typeof(LangCont_Level1_1), () => LangCont_Level1_1.lng = new Lang_Level1_1()),
        new("Level1-2", typeof(LangCont_Level1_2), () => LangCont_Level1_2.lng = new LangCont_Level1_2.Lang_Level1_2()),
        new("LevelDemoMessage", typeof(LangCont_LevelDemoMessage), () => LangCont_LevelDemoMessage.lng = new Lang_DemoMessage()),
    ];

    private static readonly string[] Codes = ["en_US", "ru_RU", "uk_UK"];

    [Fact]
    public void Thousands_of_damaged_language_files_never_fail_and_a_broken_one_changes_no_text()
    {
        var root = Directory.CreateTempSubdirectory("meadow-langfuzz-").FullName;
        var rnd = new Random(2024);
        var tally = new Dictionary<string, int>();
        try
        {
            foreach (var g in Groups)
            {
                Directory.CreateDirectory(Path.Combine(root, "Languages", g.Folder));
                foreach (var code in Codes)
                {
                    var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Languages", g.Folder, code + ".json"));
                    var members = JsonSerializer.Deserialize<Dictionary<string, string>>(good)!;
                    File.WriteAllBytes(Path.Combine(root, "Languages", g.Folder, code + ".json"), good);
                    var clean = Load(root, g, code).Texts;
                    Assert.True(clean.Count(t => t.Value != Scene(t.Key)) >= clean.Count - 1, $"{g.Folder}/{code}: the good file fills too little");
                    output.WriteLine($"{g.Folder}/{code}: {clean.Count} texts, not fed: {string.Join(", ", clean.Where(t => t.Value == Scene(t.Key)).Select(t => t.Key))}");
                    for (int i = 0; i < 260; i++)
                    {
                        var (kind, bytes, expect, emptied) = Mutate(good, members, rnd);
                        tally[kind] = tally.GetValueOrDefault(kind) + 1;
                        File.WriteAllBytes(Path.Combine(root, "Languages", g.Folder, code + ".json"), bytes);
                        var (texts, log) = Load(root, g, code);
                        string what = $"{g.Folder}/{code} {kind} #{i}";

                        Assert.True(log.ErrorCount == 0, $"{what}: {string.Join(" | ", log.Lines)}");
                        bool unchanged = texts.All(t => t.Value == Scene(t.Key));
                        string? keptMember = expect == Expect.Kept ? emptied : null;
                        // The texts the member that is not text fed; where another member has the same words, they may show those.
                        bool Kept(string name) => keptMember != null && clean[name] == members[keptMember];
                        bool KeptRight(string name, string value) => value == Scene(name)
                            || members.Values.Count(v => v == members[keptMember!]) > 1 && value == clean[name];
                        // Filled: every text the good file writes is written (a text no member feeds keeps its words).
                        bool filled = texts.All(t => Kept(t.Key) ? KeptRight(t.Key, t.Value) : (t.Value != Scene(t.Key)) == (clean[t.Key] != Scene(t.Key)));
                        if (expect == Expect.Unchanged) Assert.True(unchanged, $"{what}: a broken file changed texts");
                        else if (expect is Expect.Filled or Expect.Kept) Assert.True(filled, $"{what}: a readable file left scene texts: {string.Join(" | ", log.Lines)} {Encoding.UTF8.GetString(bytes[..Math.Min(300, bytes.Length)])}");
                        else Assert.True(unchanged || filled, $"{what}: half the texts changed");
                        if (keptMember != null)
                            Assert.Single(log.Lines, l => l.Contains("gives no text for", StringComparison.Ordinal) && l.Contains(keptMember, StringComparison.Ordinal));
                        if (filled)
                        {
                            // Every text shows a member of the file, nothing where the member is missing, the scene's words where it is no text.
                            var strings = StringMembers(bytes);
                            Assert.All(texts, t => Assert.True(t.Value == "" || strings.Contains(t.Value) || t.Value == clean[t.Key] && t.Value == Scene(t.Key)
                                || Kept(t.Key) && t.Value == Scene(t.Key),
                                $"{what}: {t.Key} shows words not in the file"));
                        }
                        // The texts that member feeds (known by its words, when no other member has the same) become empty.
                        if (expect != Expect.Kept && emptied != null && filled && members.Values.Count(v => v == members[emptied]) == 1)
                            foreach (var (name, words) in clean)
                                if (words == members[emptied]) Assert.True(texts[name] == "", $"{what}: {name} kept \"{texts[name]}\"");
                    }
                }
            }
        }
        finally { Directory.Delete(root, true); }
        output.WriteLine(string.Join(", ", tally.OrderBy(t => t.Key).Select(t => $"{t.Key} {t.Value}")));
        Assert.Equal(4 * 3 * 260, tally.Values.Sum());
    }

    private static string Scene(string name) => "scene words of " + name;

    /// <summary>Builds the group's texts with the scene's own words, creates the language behaviour and reads what it wrote.</summary>
    private static (Dictionary<string, string> Texts, Log Log) Load(string root, Group g, string code)
    {
        MeadowHopGame.ResetProcessState();
        g.ResetRecord();
        var settings = new SettingsStore(new Log());
        settings.SetString(SettingKeys.Language, code);
        var host = new HeadlessHost(assetsRoot: root, settings: settings);
        var names = SceneTexts.NamesOf(g.Behaviour).ToList();
        host.Engine.StartWith(g.Folder == "MainMenu" ? SceneNames.MainMenu : g.Folder, s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            var behaviour = (Behaviour)Activator.CreateInstance(g.Behaviour)!;
            // Wired the way the scenes wire them (the main menu sets its references, the levels find them by name).
            foreach (var f in g.Behaviour.GetFields())
            {
                if (!names.Contains(f.Name)) continue;
                if (f.FieldType == typeof(WorldText)) f.SetValue(behaviour, s.Create(f.Name).Add(new WorldText { Text = Scene(f.Name) }));
                else f.SetValue(behaviour, s.Create(f.Name, canvas).Add(new UiText { Text = Scene(f.Name) }));
            }
            s.Create("Language").Add(behaviour);
        });
        host.Frame();
        var texts = new Dictionary<string, string>();
        foreach (var n in names)
        {
            var o = host.Scene.FindAny(n)!;
            texts[n] = o.Get<UiText>()?.Text ?? o.Get<WorldText>()!.Text;
        }
        return (texts, host.Engine.Log);
    }

    /// <summary>Every string anywhere in a readable file (for the "words come from the file" check).</summary>
    private static HashSet<string> StringMembers(byte[] bytes)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            using var doc = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = 64 });
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String)
                    try { set.Add(p.Value.GetString()!); } catch (InvalidOperationException) { }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { }
        return set;
    }

    private static readonly string[] WrongTypes = ["0", "-1", "1e400", "99999999999999999999999", "true", "false", "null", "[]", "{}",
        "[\"a\",\"b\"]", "{\"text\":\"nested\"}", "\"\\ud800\""];

    /// <summary>A damaged copy of a good file: what kind of damage, the bytes, what the game must make of it, texts that must be empty.</summary>
    private static (string Kind, byte[] Bytes, Expect Expect, string? Emptied) Mutate(byte[] good, Dictionary<string, string> members, Random rnd)
    {
        string text = Encoding.UTF8.GetString(good);
        var keys = members.Keys.ToList();
        string key = keys[rnd.Next(keys.Count)];
        string? none = null;
        switch (rnd.Next(12))
        {
            case 0:
                {
                    // Cut anywhere before the closing brace: never a whole object.
                    int end = text.LastIndexOf('}');
                    int cut = rnd.Next(Encoding.UTF8.GetByteCount(text[..end]));
                    return ("truncated", good[..cut], Expect.Unchanged, none);
                }
            case 1:
                {
                    byte[][] bad = [[0xFF], [0xC3, 0x28], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82]];
                    // Inside one of the member values, so only the encoding is wrong.
                    int at = text.IndexOf(JsonSerializer.Serialize(members[key]), StringComparison.Ordinal) + 1;
                    int byteAt = Encoding.UTF8.GetByteCount(text[..at]);
                    var b = bad[rnd.Next(bad.Length)];
                    return ("invalid UTF-8", [.. good[..byteAt], .. b, .. good[byteAt..]], Expect.Unchanged, none);
                }
            case 2:
                {
                    int depth = 100 + rnd.Next(20000);
                    string deep = new string('[', depth) + new string(']', depth);
                    return ("deep nesting", Replace(text, members, key, deep), Expect.Unchanged, none);
                }
            case 3:
                {
                    string[] roots = ["[]", "\"text\"", "42", "null", "true", "[" + text + "]", "", "   \n\t", "\uFEFF"];
                    return ("wrong root", Encoding.UTF8.GetBytes(roots[rnd.Next(roots.Length)]), Expect.Unchanged, none);
                }
            case 4:
                return ("wrong member type", Replace(text, members, key, WrongTypes[rnd.Next(WrongTypes.Length)]), Expect.Kept, key);
            case 5:
                {
                    string huge = JsonSerializer.Serialize(new string((char)('a' + rnd.Next(26)), 100_000 + rnd.Next(2_000_000)));
                    return ("huge value", Replace(text, members, key, huge), Expect.Filled, none);
                }
            case 6:
                {
                    var d = new Dictionary<string, string>(members);
                    d.Remove(key);
                    return ("missing member", Encoding.UTF8.GetBytes(JsonSerializer.Serialize(d)), Expect.Filled, key);
                }
            case 7:
                {
                    // The same member twice: either value may win, never a failure.
                    int brace = text.IndexOf('{');
                    var dup = JsonSerializer.Serialize(key) + ":\"duplicate\",";
                    return ("duplicate member", Encoding.UTF8.GetBytes(text[..(brace + 1)] + dup + text[(brace + 1)..]), Expect.Either, none);
                }
            case 8:
                {
                    var b = (byte[])good.Clone();
                    for (int i = 0; i < 1 + rnd.Next(8); i++) b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
                    return ("random bytes", b, Expect.Either, none);
                }
            case 9:
                {
                    int a = rnd.Next(good.Length), c = rnd.Next(good.Length);
                    return ("slice removed", [.. good[..Math.Min(a, c)], .. good[Math.Max(a, c)..]], Expect.Either, none);
                }
            case 10:
                {
                    // Control characters and escapes that are not JSON.
                    string[] junk = ["\0", "\u0001", "\\x41", "\\u12", "\\", "\t\"", "/* note */", "// note\n", "'"];
                    int at = rnd.Next(text.Length);
                    return ("junk", Encoding.UTF8.GetBytes(text[..at] + junk[rnd.Next(junk.Length)] + text[at..]), Expect.Either, none);
                }
            default:
                {
                    // Members of another group, extra members, a byte-order mark: all read normally.
                    var extra = "{\"textSomethingElse\":\"x\",\"\":\"empty name\"," + text.TrimStart()[1..];
                    return ("extra members", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(extra)], Expect.Filled, none);
                }
        }
    }

    private static byte[] Replace(string text, Dictionary<string, string> members, string key, string value)
    {
        string member = JsonSerializer.Serialize(key) + ":";
        int at = text.IndexOf(member, StringComparison.Ordinal);
        if (at < 0) { member = JsonSerializer.Serialize(key) + ": "; at = text.IndexOf(member, StringComparison.Ordinal); }
        int start = at + member.Length;
        while (text[start] == ' ') start++;
        string old = JsonSerializer.Serialize(members[key]);
        // The shipped files may escape differently from the serializer; fall back to scanning the string.
        int end = text.AsSpan(start).StartsWith(old) ? start + old.Length : EndOfString(text, start);
        return Encoding.UTF8.GetBytes(text[..start] + value + text[end..]);
    }

    private static int EndOfString(string text, int start)
    {
        int i = start + 1;
        while (text[i] != '"') i += text[i] == '\\' ? 2 : 1;
        return i + 1;
    }

}
