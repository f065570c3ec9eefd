/*
 * Checks how the engine moves between scenes, and how it treats web addresses, asset paths and
 * window focus. The scene tests share a list from List(), start the engine, request a load and
 * then run frames, because a requested scene replaces the current one only while frames run.
 * Builders yield their progress as floats, so a slow or failing scene can be acted out step by
 * step. Refused and failed loads are recognised by counting log lines.
 */
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class SceneFlowTests
{
    /// <summary>
    /// Reports 0.2, 0.4, 0.6, 0.8 and 1.0. Each piece is created before its yield, so "piece4"
    /// exists only if the last step ran.
    /// </summary>
    private static IEnumerable<float> Slow(Scene s)
    {
        for (int i = 0; i < 5; i++)
        {
            s.Create("piece" + i);
            yield return (i + 1) / 5f;
        }
    }

    /// <summary>
    /// Add hands out indexes in order, Menu 0 and Level 1, while AddByName gives none: such a scene
    /// reports index -1. A builder returning an empty sequence has no progress steps.
    /// </summary>
    private static SceneList List() => new SceneList()
        .Add("Menu", s => { s.Create("menu"); return []; })
        .Add("Level", Slow)
        .AddByName("Loader", s => { s.Create("loader"); return []; });

    [Fact]
    public void An_asynchronous_load_builds_over_frames_with_rising_progress_then_activates()
    {
        var host = new HeadlessHost(List());
        host.Engine.Start();
        Assert.Equal("Menu", host.Scene.Name);
        var load = host.Engine.LoadSceneAsync(1)!;
        var seen = new List<float>();
        // The cap of 50 frames turns a load that never finishes into a failed assertion instead of
        // an endless loop.
        while (!load.IsDone && seen.Count < 50)
        {
            host.Frame();
            seen.Add(load.Progress);
            if (!load.IsDone) Assert.Equal("Menu", host.Scene.Name);
        }
        Assert.True(load.IsDone);
        Assert.True(seen.Count >= 5);
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(0.9f, seen);
        // Progress stops at 0.9 while the old scene is still current, even though the builder
        // itself yields 1.0; only the last reading, taken once the load is done, may be higher.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal("Level", host.Scene.Name);
        Assert.Equal(1, host.Scene.Index);
        Assert.NotNull(host.Scene.Find("piece4"));
    }

    [Fact]
    public void Loading_by_name_happens_at_the_end_of_the_frame_and_unknown_scenes_are_refused()
    {
        var host = new HeadlessHost(List());
        host.Engine.Start();
        host.Engine.LoadScene("Loader");
        Assert.Equal("Menu", host.Scene.Name);
        host.Frame();
        Assert.Equal("Loader", host.Scene.Name);
        Assert.Equal(-1, host.Scene.Index);
        host.Engine.LoadScene("Nowhere");
        host.Engine.LoadScene(7);
        // An index outside the list gives null instead of a load to wait for, and it is logged
        // like the two refusals above, which makes three lines.
        Assert.Null(host.Engine.LoadSceneAsync(-1));
        host.Frame();
        Assert.Equal("Loader", host.Scene.Name);
        Assert.Equal(3, host.Engine.Log.Lines.Count(l => l.Contains("staying in the current scene")));
    }

    private static IEnumerable<float> Broken(Scene s)
    {
        s.Create("half");
        yield return 0.5f;
        throw new InvalidOperationException("the builder has a bug");
    }

    [Fact]
    public void A_scene_whose_builder_fails_is_logged_and_the_game_goes_on()
    {
        // "Broken" is added by name and takes no index, so "BrokenByIndex" follows Menu and Level
        // as index 2.
        var host = new HeadlessHost(List().AddByName("Broken", Broken).Add("BrokenByIndex", Broken));
        host.Engine.Start();
        host.Engine.LoadScene("Loader");
        host.Frame();
        host.Engine.LoadScene("Broken");
        host.Frame();
        Assert.Equal("Loader", host.Scene.Name);
        var load = host.Engine.LoadSceneAsync(2)!;
        host.Frames(5);
        Assert.True(load.Failed);
        // The failed load by name left Loader in place, but after the failed asynchronous load the
        // current scene is Menu, the first in the list.
        Assert.Equal("Menu", host.Scene.Name);
        Assert.Equal(2, host.Engine.Log.Lines.Count(l => l.Contains("could not be built")));
    }

    [Theory]
    [InlineData("https://meadowhop.example/privacy", true)]
    [InlineData("http://meadowhop.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var host = new HeadlessHost();
        Assert.Equal(opened, host.Engine.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, host.Urls.Opened.Count);
    }

    [Theory]
    [InlineData("../settings.json")]
    [InlineData("Languages/../../x")]
    [InlineData("/etc/passwd")]
    public void Asset_paths_never_leave_the_assets_folder(string relative)
    {
        var assets = new Assets(Path.GetTempPath());
        Assert.Throws<ArgumentException>(() => assets.PathOf(relative));
    }
}

public class FocusTests
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<bool> Lost = new();
        public override void OnFrame() => Lost.Add(Engine.FocusLost);
    }

    [Fact]
    public void Focus_lost_is_reported_in_the_one_frame_the_focus_goes_and_again_only_after_it_came_back()
    {
        var host = new HeadlessHost();
        Watcher w = null!;
        host.Engine.StartWith("s", s => w = s.Create("w").Add(new Watcher()));
        Assert.True(host.Engine.HasFocus);
        host.Frames(2);
        host.Engine.HasFocus = false;
        host.Frames(3);
        host.Engine.HasFocus = true;
        host.Frames(2);
        host.Engine.HasFocus = false;
        host.Frame();
        // One entry per frame: two with focus, three after losing it (only the first true), two
        // after it returned, and one for the second loss.
        Assert.Equal([false, false, true, false, false, false, false, true], w.Lost);
    }
}
