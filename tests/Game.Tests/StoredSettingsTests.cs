/*
 * Checks the setting declarations against a new SettingsStore in each test that reads values: what
 * EnsureStored writes for a missing key, that keys do not collide, and how an odd stored value is
 * read. The last is driven by a table: a row of OddValues names a key, the test finds its
 * declaration, stores the raw value by the declaration's type, then compares Read and
 * HoldsAllowed. Reading and judging are separate results, so a value can be read unchanged and
 * still not be allowed.
 */
using MeadowHop.Game.Settings;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests;

public class StoredSettingsTests
{
    [Fact]
    public void The_game_s_eight_keys_are_declared_with_their_kind_and_the_value_written_when_missing()
    {
        var store = new SettingsStore(new Log());
        foreach (var s in StoredSettings.Core) s.EnsureStored(store);

        // Order counts: both sequences are compared element by element, so Core must list its keys
        // in the order of SettingKeys.All, and the kinds below follow that same order.
        Assert.Equal(SettingKeys.All, StoredSettings.Core.Select(s => s.Key));
        Assert.Equal(
            [SettingKind.String, SettingKind.Float, SettingKind.Float, SettingKind.Int, SettingKind.Int, SettingKind.Int, SettingKind.Int, SettingKind.Int],
            StoredSettings.Core.Select(s => s.Kind));
        Assert.Equal("en_US", store.GetString("language"));
        Assert.Equal(0.5f, store.GetFloat("musicVolume"));
        Assert.Equal(0.5f, store.GetFloat("soundVolume"));
        Assert.Equal(3, store.GetInt("lives"));
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal([1, 1, 1], new[] { "story", "storyLevel1-1", "storyLevel1-2" }.Select(store.GetInt));
    }

    [Fact]
    public void Every_key_is_declared_once()
    {
        var keys = StoredSettings.All.Select(s => s.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // A key belongs to a declaration or to a family, not to both, so no declared key may begin
        // with a family's prefix.
        Assert.All(StoredSettings.Families, f => Assert.DoesNotContain(keys, k => k.StartsWith(f.Prefix, StringComparison.Ordinal)));
    }

    // An odd stored value, what each setting reads it as, and whether the setting allows it.
    public static TheoryData<string, object, object, bool> OddValues() => new()
    {
        { "story", 2, 0, false },                       // on exactly when 1
        { "storyLevel1-1", -1, 0, false },
        { "level", 99, 99, true },                      // any: the loader gets it unchanged
        { "lives", -4, -4, true },
        { "assistGameSpeed", 55, 100, false },          // not an offered speed: the game's own
        { "assistGameSpeed", 80, 80, true },
        { "assistForgivingJumps", 7, 0, false },
        { "musicVolume", 3f, 1f, false },               // clamped into the slider's range
        { "soundVolume", -2f, 0f, false },
        { "soundVolume", 0.25f, 0.25f, true },
        { "language", "xx_XX", "xx_XX", false },        // kept: the file name is built from it unchanged
        { "language", "uk_UK", "uk_UK", true },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_stored_value_reads_as_its_declaration_says(string key, object stored, object read, bool allowed)
    {
        var store = new SettingsStore(new Log());
        // Single throws when the key is declared twice or not at all, so a misspelt row fails
        // here.
        var setting = StoredSettings.All.Single(s => s.Key == key);
        object got;
        switch (setting)
        {
            // The value is boxed, so its type in the row must match the declaration exactly: 3 in
            // place of 3f for a float setting throws InvalidCastException at the cast.
            case IntSetting i: store.SetInt(key, (int)stored); got = i.Read(store); break;
            case FloatSetting f: store.SetFloat(key, (float)stored); got = f.Read(store); break;
            default: store.SetString(key, (string)stored); got = ((StringSetting)setting).Read(store); break;
        }
        Assert.Equal(read, got);
        Assert.Equal(allowed, setting.HoldsAllowed(store));
    }
}
