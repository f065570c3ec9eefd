/*
 * Checks that building the first scene and starting it are separate stages that together match a
 * plain start. BuildFirst creates the objects but runs no hook and leaves the engine without an
 * active scene; StartBuilt then prepares the scene and runs the creation hooks, and RunFrame runs
 * the rest. A rig gathers hook calls and prepared scenes in two lists, so each test can see what
 * has happened and in what order. The last tests cover the engine's default page opener and the
 * log's late opening of its sink.
 */
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>The first scene built apart from its start (the launcher builds it on another thread while the window opens).</summary>
public class EarlyBuildTests
{
    /// <summary>
    /// One engine with a two-scene list and its own records, so that two rigs can be run side by
    /// side and compared.
    /// </summary>
    private sealed class Rig
    {
        public readonly List<string> Journal = new();
        public readonly List<Scene> Prepared = new();
        public readonly Engine Engine;

        public Rig()
        {
            var scenes = new SceneList()
                .Add("Menu", s => Build(s, "menu"))
                .Add("Level", s => Build(s, "level"));
            Engine = new Engine(new EngineOptions { Scenes = scenes, Audio = new NullAudioDevice(), PrepareScene = Prepared.Add });
        }

        private IEnumerable<float> Build(Scene s, string label)
        {
            s.Create(label).Add(new Recorder { Journal = Journal, Label = label });
            // The wait splits the build in two: the second object exists only if the builder is
            // run past it, which shows whether a scene was built whole.
            yield return 0.5f;
            s.Create(label + " 2");
        }

        public string[] Objects(Scene s) => s.Objects.Select(o => o.Name).ToArray();
    }

    /// <summary>
    /// A null name picks the first scene in the list.
    /// </summary>
    [Theory]
    [InlineData(null, "Menu", new[] { "menu", "menu 2" })]
    [InlineData("Level", "Level", new[] { "level", "level 2" })]
    public void The_first_scene_is_built_whole_on_another_thread_with_no_hook_run_and_nothing_prepared(string? name, string expected, string[] objects)
    {
        var rig = new Rig();
        Scene? built = null;
        var worker = new Thread(() => built = rig.Engine.BuildFirst(name));
        worker.Start();
        // Joining before reading makes sure the build is over and its result is visible to this
        // thread.
        worker.Join();

        Assert.NotNull(built);
        Assert.Equal(expected, built.Name);
        Assert.Equal(objects, rig.Objects(built));
        Assert.False(built.IsLive);
        Assert.Null(rig.Engine.ActiveScene);
        Assert.Empty(rig.Journal);
        Assert.Empty(rig.Prepared);
    }

    [Fact]
    public void Starting_a_built_scene_prepares_it_once_then_runs_its_hooks_as_a_plain_start_does()
    {
        var early = new Rig();
        var first = early.Engine.BuildFirst();
        early.Engine.StartBuilt(first);
        early.Engine.RunFrame(1f / 60f);

        var plain = new Rig();
        plain.Engine.Start();
        plain.Engine.RunFrame(1f / 60f);

        Assert.Same(first, early.Engine.ActiveScene);
        Assert.True(first.IsLive);
        Assert.Equal([first], early.Prepared);
        Assert.Single(plain.Prepared);
        // Step entries are left out of the literal list, so it does not depend on whether a
        // physics step falls in the first frame. The next check compares the full journals, steps
        // included.
        Assert.Equal(["menu:create", "menu:first", "menu:frame"], early.Journal.Where(j => !j.EndsWith(":step")));
        Assert.Equal(plain.Journal, early.Journal);
        Assert.Equal(plain.Objects(plain.Engine.ActiveScene!), early.Objects(first));
    }

    [Fact]
    public void A_scene_is_started_only_once_and_only_by_its_own_engine()
    {
        var rig = new Rig();
        var other = new Rig();
        var first = rig.Engine.BuildFirst();
        // The other rig lists scenes of the same names, so the refusal rests on which engine built
        // the scene. The refused scene stays usable and starts in its own engine below.
        Assert.Throws<ArgumentException>(() => other.Engine.StartBuilt(first));
        Assert.Null(other.Engine.ActiveScene);

        rig.Engine.StartBuilt(first);
        Assert.Throws<InvalidOperationException>(() => rig.Engine.StartBuilt(first));
        // No frame has run, so only the creation hook is recorded, and the refused second start
        // has added neither a hook call nor a preparation.
        Assert.Equal(["menu:create"], rig.Journal);
        Assert.Single(rig.Prepared);
    }

    [Fact]
    public void Building_a_scene_the_list_lacks_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Rig().Engine.BuildFirst("Nowhere"));
        var empty = new Engine(new EngineOptions { Audio = new NullAudioDevice() });
        // An empty list has no first scene to fall back on, which is a different error from asking
        // for an unknown name.
        Assert.Throws<InvalidOperationException>(() => empty.BuildFirst());
    }

    [Fact]
    public void An_engine_left_without_an_opener_opens_pages_in_the_browser_and_the_headless_host_only_records_them()
    {
        Assert.IsType<SystemUrlOpener>(new Engine(new EngineOptions { Audio = new NullAudioDevice() }).UrlOpener);
        var host = new HeadlessHost();
        Assert.Same(host.Urls, host.Engine.UrlOpener);
    }

    [Fact]
    public void A_log_opens_its_sink_at_its_first_line_and_writes_every_line_to_it()
    {
        int opened = 0;
        var writer = new StringWriter();
        // The factory counts its calls, so the test can tell a sink opened at construction from
        // one opened at the first line or reopened at each.
        var log = new Log(() => { opened++; return writer; });
        Assert.Equal(0, opened);

        log.Warn("one");
        log.Error("two");

        Assert.Equal(1, opened);
        Assert.Equal(["warn: one", "error: two"], writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["warn: one", "error: two"], log.Lines);
    }
}
