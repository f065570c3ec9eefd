/*
 * Damages a known-good level map or tileset hundreds of times and checks that building the test
 * level either works or logs errors that point at the damaged file. Each test takes its own asset
 * folder, overwrites one file there with a result of Mutate, and has BuildTestLevel run the game
 * on that folder. Logged errors count as a refusal, and the total must fall within a range. An
 * exception that escapes the build fails the test.
 */
using System.Text;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because every build here
/// resets process-wide game state.
/// </summary>
[Collection("Game state")]
public sealed class MapFuzzTests
{
    private static string Mutate(string good, Random rnd)
    {
        var s = new StringBuilder(good);
        switch (rnd.Next(8))
        {
            case 0: return good[..rnd.Next(good.Length)];
            case 1:
                // The bound is drawn again on each pass, so one to six characters are overwritten,
                // with low counts the likeliest.
                for (int i = 0; i < 1 + rnd.Next(6); i++) s[rnd.Next(s.Length)] = (char)rnd.Next(32, 127);
                return s.ToString();
            // Every colon gets the same run of nines, so `:16` becomes `:9916`; cutting back to
            // the old length then drops the tail too.
            case 2: return good.Replace(":", ":" + new string('9', 1 + rnd.Next(30)) + "", StringComparison.Ordinal).Substring(0, good.Length);
            case 3:
                {
                    // A number somewhere becomes huge, negative or fractional.
                    int at = IndexOfDigit(good, rnd.Next(good.Length));
                    if (at < 0) return good;
                    string[] subs = ["99999999999", "-1", "0.5", "1e39", "\"7\"", "null", "true", "[]", "{}"];
                    // Only one digit is swapped, so `40` can become `-10` or `null0`: some results
                    // still parse and reach the value checks.
                    return good[..at] + subs[rnd.Next(subs.Length)] + good[(at + 1)..];
                }
            case 4: return new string('[', 2000 + rnd.Next(3000)) + good;
            case 5:
                {
                    int a = rnd.Next(good.Length), b = rnd.Next(good.Length);
                    return good[..Math.Min(a, b)] + good[Math.Max(a, b)..];
                }
            // The JSON stays well formed; only the class names become unknown ones.
            case 6: return good.Replace("\"class\":\"", "\"class\":\"X", StringComparison.Ordinal);
            default:
                {
                    int a = rnd.Next(good.Length);
                    // The two cuts are independent: with 10 and 4, characters 4 to 9 appear twice;
                    // the other way round they vanish.
                    return good[..a] + good[rnd.Next(good.Length)..];
                }
        }
    }

    private static int IndexOfDigit(string s, int from)
    {
        for (int i = from; i < s.Length; i++) if (char.IsAsciiDigit(s[i])) return i;
        return -1;
    }

    /// <summary>Builds the test level from the folder; anything but the level's own refusal escaping the build is a crash.</summary>
    private static (HeadlessHost Host, List<string> Errors) BuildTestLevel(string root)
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot: root);
        MeadowHopGame.Configure(host.Engine);
        // The empty loop drives the build to its end inside the callback.
        host.Engine.StartWith(SceneNames.TestMechanic, s => { foreach (var _ in LevelScene.Build(s, SceneNames.TestMechanic)) { } });
        host.Frames(3);
        return (host, host.Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void Mutated_maps_are_either_played_or_refused_with_a_message_naming_the_file_and_never_crash()
    {
        var root = LevelKit.AssetsWith();
        var path = Path.Combine(root, "Levels", "TestMechanic.tmj");
        var good = File.ReadAllText(path);
        var rnd = new Random(77);
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            // Damage starts from the good text each time, so it never piles up.
            File.WriteAllText(path, Mutate(good, rnd));
            var (host, errors) = BuildTestLevel(root);
            if (errors.Count > 0)
            {
                refused++;
                Assert.All(errors, e => Assert.Contains("Levels/TestMechanic.tmj", e));
                Assert.NotNull(host.Scene.FindAny("LevelError"));
            }
        }
        // The lower bound shows that the damage really reaches the loader.
        Assert.InRange(refused, 50, 400);
        Directory.Delete(root, true);
    }

    [Fact]
    public void Mutated_tilesets_are_either_used_or_refused_with_a_message_naming_the_tileset_and_never_crash()
    {
        var root = LevelKit.AssetsWith();
        var path = Path.Combine(root, "Levels", "meadow.tsj");
        var good = File.ReadAllText(path);
        var rnd = new Random(78);
        int refused = 0;
        for (int i = 0; i < 250; i++)
        {
            // Now and then bytes that are not UTF-8 at all.
            if (i % 10 == 9) File.WriteAllBytes(path, [.. File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Levels", "meadow.tsj"))[..40], 0xFF, 0xFE]);
            else File.WriteAllText(path, Mutate(good, rnd));
            var (host, errors) = BuildTestLevel(root);
            if (errors.Count > 0)
            {
                refused++;
                Assert.All(errors, e => Assert.True(e.Contains("meadow.tsj", StringComparison.Ordinal) || e.Contains("tileset", StringComparison.Ordinal), e));
                Assert.NotNull(host.Scene.FindAny("LevelError"));
            }
        }
        // Every tenth pass writes invalid UTF-8, 25 in all, which matches the lower bound.
        Assert.InRange(refused, 25, 250);
        Directory.Delete(root, true);
    }
}
