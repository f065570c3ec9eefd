/*
 * Runs real levels with something broken around them and checks that play goes on and the log says
 * what is wrong. The asset tests build a temporary copy of the asset folder out of links, leave
 * out or replace one file, start a LevelKit on it and delete the folder in a finally block. Most
 * lost files cost a log line without an error, whereas a lost map or tileset gives errors and a
 * notice with a way out to the main menu. The last two tests use the shipped assets and break the
 * settings folder and the frame time instead.
 */
using MeadowHop.Game.Hero;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using Xunit.Abstractions;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>The game in a hostile place: files missing from its assets, a settings folder it cannot write, long stalls.</summary>
[Collection("Game state")]
public sealed class HostileTests(ITestOutputHelper output)
{
    /// <summary>The shipped assets as links in a temp folder, without the one file.</summary>
    private static string AssetsWithout(string missing, byte[]? damaged = null) =>
        AssetsWith(missing, to => { if (damaged != null) File.WriteAllBytes(to, damaged); });

    /// <summary>The shipped assets as links in a temp folder, with what <paramref name="plant"/> puts in the one file's place.</summary>
    private static string AssetsWith(string replaced, Action<string> plant)
    {
        // Each call makes a folder of its own, which the caller has to delete. Deleting it removes
        // the links and not the shipped files they point to.
        var root = Directory.CreateTempSubdirectory("meadow-missing-").FullName;
        foreach (var f in Directory.GetFiles(Assets.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            // Turned to forward slashes so it can be compared with the paths in the test data on
            // any system.
            var rel = Path.GetRelativePath(Assets.DefaultRoot, f).Replace('\\', '/');
            var to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // The match is exact, case included: a name that fits no shipped file would leave the
            // folder complete and nothing broken.
            if (rel != replaced) File.CreateSymbolicLink(to, f);
            else plant(to);
        }
        return root;
    }

    /// <summary>
    /// Uses the system's mkfifo command, so it needs a Unix-like system; the exit code is checked
    /// so that a pipe that was not made fails here and not later as a missing file.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Opening a pipe for reading can wait for a writer that never comes, and /dev/zero never ends,
    /// so a loader that simply read either one would hang or run out of memory. The log line must
    /// say the file is not a regular one.
    /// </summary>
    [Theory]
    [InlineData("Languages/Level1-1/en_US.json", true)]
    [InlineData("Languages/Common/en_US.json", false)]
    [InlineData("Art/bg_sky.png", true)]
    [InlineData("Art/hero.json", false)]
    [InlineData("Sounds/jump.qoa", true)]
    [InlineData("Music/level_meadow_morning.qoa", false)]
    public void An_asset_that_is_a_pipe_or_a_device_is_named_once_over_two_loads_and_the_level_still_plays(string replaced, bool pipe)
    {
        var root = AssetsWith(replaced, to => { if (pipe) Mkfifo(to); else File.CreateSymbolicLink(to, "/dev/zero"); });
        try { Assert.Contains("not a regular file", PlayedTwiceNamingOnce("Level1-1", root, replaced)); }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Plays the level with the hero walking, then loads it once more as after a restart: the file is named in one
    /// line (returned), nothing fails and the hero walked.
    /// </summary>
    private string PlayedTwiceNamingOnce(string level, string root, string file)
    {
        var kit = new LevelKit(level, root);
        kit.Settle();
        var start = kit.Position;
        kit.Host.Input.Hold(Key.Right);
        kit.Host.Frames(60);
        // Worked out before the reload, which builds the level and its hero anew.
        float walked = kit.Position.X - start.X;
        // Loads the same scene on the same engine, so both loads write to one log. A file reported
        // on each load would give two lines and fail the single match below.
        kit.Host.Engine.LoadScene(kit.Scene.Index);
        kit.Host.Frames(5);
        var lines = kit.Host.Engine.Log.Lines;
        output.WriteLine(string.Join("\n", lines));
        var named = Assert.Single(lines, l => l.Contains(file, StringComparison.Ordinal));
        // A file the level can do without may be reported, but not counted as an error.
        Assert.Equal(0, kit.Host.Engine.Log.ErrorCount);
        Assert.True(walked > 0.5f, "the hero did not walk");
        return named;
    }

    [Theory]
    [InlineData("Music/level_meadow_morning.qoa")]
    [InlineData("Sounds/jump.qoa")]
    [InlineData("Art/hero.png")]
    [InlineData("Art/hero.json")]
    [InlineData("Languages/Level1-1/en_US.json")]
    [InlineData("Fonts/meadow.json")]
    [InlineData("Art/bg_sky.png")]
    [InlineData("Art/props.json")]
    public void A_missing_asset_is_named_in_the_log_and_the_level_still_plays(string missing)
    {
        // With no damaged bytes given, nothing is written in the file's place, so it is simply
        // absent.
        var root = AssetsWithout(missing);
        try
        {
            var kit = new LevelKit(SceneNames.TestMechanic, root);
            kit.Settle();
            // Taken once the hero has settled, so the distance below is walked and not part of its
            // arrival.
            var start = kit.Position;
            kit.Host.Input.Hold(Key.Right);
            kit.Host.Frames(60);
            var lines = kit.Host.Engine.Log.Lines;
            output.WriteLine(string.Join("\n", lines));
            Assert.Equal(0, kit.Host.Engine.Log.ErrorCount);
            // Sixty frames of holding Right must carry the hero more than half a unit, which shows
            // that the level runs and not just that it loaded.
            Assert.True(kit.Position.X > start.X + 0.5f, "the hero did not walk");
            // Every file the level uses is named once when it is missing (the font when the level measures text with it).
            if (!missing.StartsWith("Fonts/", StringComparison.Ordinal))
                Assert.Single(lines, l => l.Contains(missing, StringComparison.Ordinal) || l.Contains(Path.GetFileName(missing), StringComparison.Ordinal));
            // What the art lacks is drawn as the stand-in picture.
            if (missing.StartsWith("Art/hero", StringComparison.Ordinal))
                Assert.True(kit.HeroObject.Get<SpriteRenderer>()!.Sprite!.Texture.IsStandIn);
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(SceneNames.TestMechanic, "Art/bg_sky.png", "not a picture")]
    [InlineData(SceneNames.TestMechanic, "Art/bg_hills.png", "")]
    [InlineData("Level1-1", "Languages/Level1-1/en_US.json", "{\"textTutorial\": ")]
    [InlineData("Level1-1", "Languages/Level1-1/en_US.json", "[\"a list\"]")]
    public void A_damaged_asset_is_named_once_and_the_level_still_plays(string level, string damaged, string contents)
    {
        // Empty contents still write a file, one of zero bytes, which is a different case from a
        // missing one. Of the two JSON cases, one breaks off before its value and the other is
        // valid JSON with a list at the top.
        var root = AssetsWithout(damaged, System.Text.Encoding.UTF8.GetBytes(contents));
        try { PlayedTwiceNamingOnce(level, root, damaged); }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("Levels/TestMechanic.tmj")]
    [InlineData("Levels/meadow.tsj")]
    [InlineData("Art/tiles.png")]
    public void A_missing_level_map_or_tileset_is_refused_by_name_and_the_pause_menu_still_leads_out(string missing)
    {
        var root = AssetsWithout(missing);
        try
        {
            var kit = new LevelKit(SceneNames.TestMechanic, root);
            kit.Host.Frames(10);
            // Only lines that begin with the error mark are kept, and each must name the lost
            // file. When the tileset or its picture is missing, an error that named only the map
            // would fail.
            var errors = kit.Host.Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(errors);
            Assert.All(errors, e => Assert.Contains(Path.GetFileName(missing), e));
            Assert.NotNull(kit.Scene.FindAny("LevelError"));
            // The pause menu opens above the notice and its buttons take the clicks.
            kit.Host.Input.Tap(Key.Escape);
            kit.Host.Frames(2);
            // The order matters: the first click opens the question that holds the second button,
            // and the two frames after each click let the menu respond before the next position is
            // read.
            foreach (var button in (ReadOnlySpan<string>)["ButtonPauseMainMenu", "ButtonPauseMainMenuYes"])
            {
                kit.Host.Input.Click(kit.Scene.FindAny(button)!.Get<UiRect>()!.Rect.Centre);
                kit.Host.Frames(2);
            }
            Assert.Equal(SceneNames.MainMenu, kit.Scene.Name);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_written_costs_one_log_line_and_the_values_live_on_in_memory()
    {
        // An ordinary file that exists on disk; the settings path is then placed beneath it.
        var blocker = Path.GetTempFileName();
        try
        {
            // A folder under a plain file can never be made, whoever runs the test.
            var storeLog = new Log();
            // The store has a log of its own, so its warning is looked for there, while the
            // engine's log is checked separately for errors.
            var settings = new SettingsStore(storeLog, Path.Combine(blocker, "meadow-hop"));
            var kit = new LevelKit(SceneNames.TestMechanic, settings: settings);
            kit.Settle();
            var pause = kit.Scene.FindComponent<PauseMenuController>()!;
            pause.pauseButtonOn();
            pause.pauseButtonOptions();
            var slider = kit.Scene.FindAny("SliderMusicVolume")!.Get<UiSlider>()!;
            // Ends away from the default 0.5, so the check below sees the value kept, not one never stored.
            for (int i = 1; i <= 12; i++)
            {
                // Twelve different values, from 0.025 up to 0.3, each followed by a frame. However
                // often the store tries to save them, only one warning may appear.
                slider.Value = i / 40f;
                kit.Host.Frame();
            }
            pause.pauseButtonResume();
            kit.Host.Frames(30);
            var log = kit.Host.Engine.Log;
            var warnings = storeLog.Lines.Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.Contains(blocker, warnings[0]);
            // Exact equality holds because the slider was last given the same division, 12 / 40f.
            Assert.Equal(12 / 40f, kit.Host.Engine.Settings.GetFloat(SettingKeys.MusicVolume));
            Assert.Equal(0, log.ErrorCount);
            Assert.True(kit.Host.Engine.Settings.HasKey(SettingKeys.Lives));
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void Two_second_stalls_neither_tunnel_the_hero_through_the_ground_nor_catch_up_without_bound()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        var engine = kit.Host.Engine;
        // The height of the standing hero, the reference for the sinking check in each round.
        float ground = kit.Position.Y;
        // Stalls while standing, while walking and at the top of a jump.
        for (int round = 0; round < 6; round++)
        {
            // Rounds 0 and 1 stall a standing hero and 2 and 3 a walking one. Round 4 stalls it 20
            // frames into a jump, and round 5 walks again, as Right stays held until after the
            // loop.
            if (round == 2) kit.Host.Input.Hold(Key.Right);
            if (round == 4) { kit.Host.Input.Tap(Key.Space); kit.Host.Frames(20); }
            long steps = engine.Time.PhysicsStepCount;
            double time = engine.Time.Elapsed;
            // One frame that claims two seconds have passed. Physics must still take at least one
            // step but no more than its limit per frame, and game time may advance by MaxFrameTime
            // at most; the tiny margin is for rounding.
            engine.RunFrame(2f);
            Assert.InRange(engine.Time.PhysicsStepCount - steps, 1, engine.Time.MaxStepsPerFrame);
            Assert.InRange(engine.Time.Elapsed - time, 0.0, engine.Time.MaxFrameTime + 1e-6);
            // Gives the hero time to fall, so one pushed into the ground by the stall would show
            // up as more than half a unit too low.
            kit.Host.Frames(30);
            Assert.True(kit.Position.Y > ground - 0.5f, $"round {round}: the hero sank to {kit.Position.Y} from {ground}");
        }
        kit.Host.Input.Release(Key.Right);
        // With Right released the hero comes to rest, so the grounded check does not depend on
        // where the last round left it.
        kit.Settle();
        Assert.True(kit.Hero.isGrounded);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
