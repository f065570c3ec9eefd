/*
 * Checks the loading scene: what it shows while a level is built over several frames, and which
 * scene it ends in. Loader sets up a small scene list whose one level reports chosen progress
 * values, puts the wanted level in Global.level and starts the loader scene. The tests then run
 * frames and compare the percentage text, the scene reached and the log. The last test uses the
 * game's own scene list instead. Global.level is static, so process state is reset before a test
 * and the level is set before the loader starts.
 */
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// Global is shared by the whole process. xUnit runs the tests of one collection one after another,
/// so no other test in this collection can change the level halfway through.
/// </summary>
[Collection("Game state")]
public class LevelLoaderTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so this reset runs before
    /// all of them.
    /// </summary>
    public LevelLoaderTests() => MeadowHopGame.ResetProcessState();

    // A level whose building reports the given pieces of progress, one per frame.
    private static HeadlessHost Loader(int level, params float[] built)
    {
        // The order of the Add calls gives the scene numbers: the menu is 0 and Level1-1 is 1.
        // Number 2 is thus already past the last level here.
        var scenes = new SceneList()
            .Add(SceneNames.MainMenu, Marker)
            .Add("Level1-1", s => Pieces(s, built))
            .AddByName(SceneNames.LevelLoader, LoaderScene.Build);
        var host = new HeadlessHost(scenes);
        MeadowHopGame.Configure(host.Engine);
        Global.level = level;
        // Build reports progress as it goes, so the loop has to run to its end before the loader
        // scene is complete.
        host.Engine.StartWith(SceneNames.LevelLoader, s => { foreach (var _ in LoaderScene.Build(s)) { } });
        return host;
    }

    /// <summary>
    /// The smallest scene that can be arrived at. It reports no progress, and the yield break is
    /// what makes the method an iterator.
    /// </summary>
    private static IEnumerable<float> Marker(Scene s)
    {
        s.Create("Main Camera").Add<Camera>();
        yield break;
    }

    /// <summary>
    /// An iterator runs only as far as the next yield when asked, so a NaN throws after the pieces
    /// before it were created and reported. The camera comes on the request after the last value.
    /// </summary>
    private static IEnumerable<float> Pieces(Scene s, float[] built)
    {
        foreach (var b in built)
        {
            // A piece of NaN stands for a level whose building breaks at that point.
            if (float.IsNaN(b)) throw new InvalidDataException("the map is broken here");
            s.Create("Piece");
            yield return b;
        }
        s.Create("Main Camera").Add<Camera>();
    }

    /// <summary>
    /// Looks the text up in the current scene, so it works only while the loader is up. Tests that
    /// run past the change of scene keep the text object instead.
    /// </summary>
    private static string Shown(HeadlessHost host) => host.Scene.FindAny("ProgressText")!.Get<UiText>()!.Text;

    [Fact]
    public void The_loader_stands_on_the_menu_meadow_across_the_bottom()
    {
        var host = Loader(1, 0.5f, 1f);
        host.Frames(1);
        foreach (var (layer, picture) in new[] { ("Hills", "bg_hills"), ("Bushes", "bg_bushes"), ("Stalks", "bg_stalks") })
        {
            var o = host.Scene.FindAny(layer)!;
            Assert.Equal(picture, o.Get<UiImage>()!.Sprite!.Name);
            var rect = o.Get<UiRect>()!;
            // Full width, standing on the bottom edge.
            Assert.Equal((0f, 1f, 1f, 1f), (rect.AnchorMin.X, rect.AnchorMin.Y, rect.AnchorMax.X, rect.AnchorMax.Y));
        }
    }

    /// <summary>
    /// Each value is divided by 0.9 for the builder, scaled back by the engine, and divided again
    /// by the loader. For 0.1 the level reports 0.111, the engine passes on 0.1, and the text is 11
    /// %.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.1f, "11 %")]
    [InlineData(0.45f, "50 %")]
    [InlineData(0.9f, "100 %")]
    public void The_percentage_counts_the_progress_up_to_0_9_as_the_whole_way(float progress, string text)
    {
        // The engine reports building progress scaled into 0 to 0.9.
        var host = Loader(1, progress / 0.9f, progress / 0.9f, progress / 0.9f);
        // Three equal pieces keep the loader up for both frames, and the text is the same
        // whichever piece was reported last.
        host.Frames(2);
        Assert.Equal(SceneNames.LevelLoader, host.Scene.Name);
        Assert.Equal(text, Shown(host));
    }

    /// <summary>
    /// These fractions are exact in binary, so 12.5 and 62.5 are true halves. Rounding to even
    /// would give 12 and 62, which is what the first and third rows rule out; 37.5 gives 38 either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "13 %")]
    [InlineData(0.375f, "38 %")]
    [InlineData(0.625f, "63 %")]
    [InlineData(0.004f, "0 %")]
    public void Halves_round_away_from_zero(float progress, string text) => Assert.Equal(text, LevelLoader.PercentText(progress));

    [Fact]
    public void The_next_scene_is_built_over_several_frames_while_the_percentage_climbs()
    {
        var host = Loader(1, 0.25f, 0.5f, 0.75f);
        var text = host.Scene.FindAny("ProgressText")!.Get<UiText>()!;
        var texts = new List<string> { text.Text };
        for (int i = 0; i < 20 && host.Scene.Name == SceneNames.LevelLoader; i++)
        {
            host.Frame();
            // Only changes are recorded, so a percentage that stays for several frames counts
            // once.
            if (texts[^1] != text.Text) texts.Add(text.Text);
        }
        // The last piece reports 0.75, so the 100 % comes from the build having finished and not
        // from a reported value.
        Assert.Equal(["0 %", "25 %", "50 %", "75 %", "100 %"], texts);
        Assert.Equal("Level1-1", host.Scene.Name);
        Assert.Equal(1, host.Scene.Index);
        Assert.NotNull(host.Scene.FindAny("Piece"));
    }

    [Fact]
    public void A_level_that_breaks_while_it_loads_brings_up_the_main_menu_and_names_the_level()
    {
        var host = Loader(1, 0.25f, 0.5f, float.NaN);
        var text = host.Scene.FindAny("ProgressText")!.Get<UiText>()!;
        var texts = new List<string> { text.Text };
        // The condition also records the texts as the frames pass, which is how the list shows
        // that 100 % never came up before the menu did.
        Assert.True(host.RunUntil(() =>
        {
            if (texts[^1] != text.Text) texts.Add(text.Text);
            return host.Scene.Name == SceneNames.MainMenu;
        }, 20));
        Assert.Equal(["0 %", "25 %", "50 %"], texts);
        Assert.Equal(0, host.Scene.Index);
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("error: Scene \"Level1-1\" could not be built", StringComparison.Ordinal));
        Assert.Equal(1, Global.level);
        // The menu stays: nothing tries the broken level again.
        host.Frames(30);
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
        // Still a single line after thirty more frames: a second attempt would have logged the
        // failure again.
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("could not be built"));
    }

    [Fact]
    public void The_frame_that_hands_over_to_the_level_writes_no_text()
    {
        var host = Loader(1, 0.5f);
        // Taken before the scene changes, so a late write by the loader would still be seen on it.
        var text = host.Scene.FindAny("ProgressText")!.Get<UiText>()!;
        Assert.True(host.RunUntil(() => host.Scene.Name == "Level1-1", 10));
        Assert.Equal("100 %", text.Text);
        host.Frames(5);
        Assert.Equal("100 %", text.Text);
    }

    /// <summary>
    /// The rows take 0, the first number past the list, one far past it, a negative one and both
    /// ends of int. Global.level keeps the odd number; only the scene that is built differs.
    /// </summary>
    [Theory]
    [InlineData(0, SceneNames.MainMenu)]
    [InlineData(57, "Level1-1")]
    [InlineData(2, "Level1-1")]
    [InlineData(-1, "Level1-1")]
    [InlineData(int.MaxValue, "Level1-1")]
    [InlineData(int.MinValue, "Level1-1")]
    public void Level_0_brings_up_the_main_menu_and_a_level_that_names_no_scene_the_first_level(int level, string shown)
    {
        var host = Loader(level, 0.5f);
        Assert.True(host.RunUntil(() => host.Scene.Name == shown, 10), $"the loader ended in {host.Scene.Name}");
        Assert.Equal(level, Global.level);
        // Said once, with the number, when it is not the main menu's own 0.
        Assert.Equal(level == 0 ? 0 : 1, host.Engine.Log.Lines.Count(l => l.Contains($"level {level} names no level", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_seed_turns_once_per_physics_step_and_stands_still_at_a_time_scale_of_0()
    {
        // The test runs 93 frames in all, so 200 pieces keep the loader from finishing under it.
        var host = Loader(1, Enumerable.Repeat(0.5f, 200).ToArray());
        var image = host.Scene.FindAny("LoaderImage")!;
        host.Frames(3);
        float start = image.LocalRotation;
        long steps = host.Engine.Time.PhysicsStepCount;
        host.Frames(60);
        // Sixty frames make 50 physics steps, so the seed turns by 50 times -7, which is -350.
        // Tying the turn to steps keeps it independent of the frame rate.
        Assert.Equal(-7f * (host.Engine.Time.PhysicsStepCount - steps), image.LocalRotation - start, 3);
        Assert.Equal(50, host.Engine.Time.PhysicsStepCount - steps);

        // Frames still run at a time scale of 0 but no physics step does, so the angle must be
        // exactly the same.
        host.Engine.Time.TimeScale = 0f;
        float frozen = image.LocalRotation;
        host.Frames(30);
        Assert.Equal(frozen, image.LocalRotation);
        Assert.Equal("50 %", Shown(host));
        Assert.Equal(SceneNames.LevelLoader, host.Scene.Name);
    }

    [Fact]
    public void The_loader_scene_is_the_real_one_of_the_game()
    {
        var scenes = MeadowHopGame.CreateScenes();
        var host = new HeadlessHost(scenes);
        MeadowHopGame.Configure(host.Engine);
        Global.level = 3;
        host.Engine.StartWith(SceneNames.LevelLoader, s => { foreach (var _ in LoaderScene.Build(s)) { } });
        Assert.NotNull(host.Scene.FindComponent<LevelLoader>()!.loaderImage!.Sprite);
        // Number 3 in the game's own list is LevelDemo, so reordering that list breaks this line.
        Assert.True(host.RunUntil(() => host.Scene.Name == "LevelDemo", 30));
    }
}
