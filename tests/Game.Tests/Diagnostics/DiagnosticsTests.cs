/*
 * Drives a headless host frame by frame to check the frame counter, the holding of the frame rate
 * and the version label. Counter builds a scene with one canvas and hands back what the tests work
 * on; Reports then runs frames and collects each text the counter writes. The tests change the
 * engine's Time after the scene is built, run frames and read back what the controller left there.
 * The last test runs the game's own loader and demo builders instead of the small scene.
 */
using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Diagnostics;

public class DiagnosticsTests
{
    /// <summary>
    /// The scene builder fills in fps, so the tuple can be made only once StartWith has run it. The
    /// switches are set inside the builder, before a test runs its first frame.
    /// </summary>
    private static (HeadlessHost Host, FPS_Controller Fps, UiText Counter, SceneObject Panel) Counter(
        bool isFPS = true, bool isFrameRate = true, float frameTime = 1f / 30f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        FPS_Controller fps = null!;
        host.Engine.StartWith("Test", s =>
        {
            var canvas = UiKit.Canvas(s);
            fps = DiagnosticsFrame.Add(canvas, isFPS);
            DiagnosticsFrame.VersionLabel(canvas, "TextVersion", UiRect.At(1f, 1f, -100f, -36f, 160f, 44f));
            fps.isFrameRate = isFrameRate;
        });
        return (host, fps, host.Scene.FindAny("TextFPS")!.Get<UiText>()!, host.Scene.FindAny("PanelFPS")!);
    }

    // Runs frames and writes down every report: the text is wiped after each, so a repeated value counts too.
    private static List<string> Reports(HeadlessHost host, UiText counter, int frames)
    {
        var reports = new List<string>();
        // Drops whatever earlier frames left in the text, so that only reports from the frames
        // below are counted.
        counter.Text = "";
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            if (counter.Text.Length == 0) continue;
            reports.Add(counter.Text);
            counter.Text = "";
        }
        return reports;
    }

    [Fact]
    public void At_a_steady_30_frames_a_second_the_counter_starts_at_30_and_reports_30_or_31_each_second()
    {
        var (host, _, counter, panel) = Counter();
        host.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("FPS: 30", counter.Text);
        // 300 frames of 1/30 s are ten seconds. The text of the opening frame is wiped first, so
        // nine or ten reports follow, depending on where the last second closes; 31 allows for a
        // second that closes one frame late.
        var reports = Reports(host, counter, 300);
        Assert.InRange(reports.Count, 9, 10);
        Assert.All(reports, r => Assert.True(r is "FPS: 30" or "FPS: 31", r));
    }

    [Fact]
    public void After_ten_seconds_of_pause_the_first_report_holds_every_frame_of_it()
    {
        var (host, _, counter, _) = Counter();
        // 45 frames are 1.5 s, which leaves the counter about halfway through a second when time
        // stops.
        host.Frames(45);
        host.Engine.Time.TimeScale = 0f;
        var during = Reports(host, counter, 300);
        Assert.Empty(during);
        host.Engine.Time.TimeScale = 1f;
        var after = Reports(host, counter, 40);
        Assert.NotEmpty(after);
        int first = int.Parse(after[0]["FPS: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // About 15 frames before the pause, 300 during it and 15 after it make 330: frames are
        // counted while game time stands still.
        Assert.InRange(first, 325, 335);
    }

    [Fact]
    public void With_the_counter_off_the_panel_hides_and_its_text_is_never_written_but_the_rate_is_still_held()
    {
        var (host, _, counter, panel) = Counter(isFPS: false);
        // Both values are set against the held ones after the build, so only the controller's work
        // in the frames below can bring them back.
        host.Engine.Time.TargetFrameRate = 144;
        host.Engine.Time.VerticalSync = true;
        host.Frames(100);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("", counter.Text);
        Assert.Equal(DiagnosticsFrame.FrameRate, host.Engine.Time.TargetFrameRate);
        Assert.False(host.Engine.Time.VerticalSync);
    }

    [Fact]
    public void Without_frame_rate_holding_neither_vertical_sync_nor_the_target_is_touched()
    {
        var (host, _, _, _) = Counter(isFrameRate: false);
        host.Engine.Time.TargetFrameRate = 144;
        host.Engine.Time.VerticalSync = true;
        host.Frames(10);
        Assert.Equal(144, host.Engine.Time.TargetFrameRate);
        Assert.True(host.Engine.Time.VerticalSync);
    }

    [Fact]
    public void A_changed_target_is_put_back_on_the_next_frame()
    {
        var (host, fps, _, _) = Counter();
        host.Frames(2);
        host.Engine.Time.TargetFrameRate = 20;
        host.Frame();
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
        // The rate is read again in each frame, so a new value on the controller takes effect
        // without a restart.
        fps.frameRate = 45;
        host.Frame();
        Assert.Equal(45, host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void The_version_label_shows_the_version_the_platform_reports()
    {
        var (host, _, _, _) = Counter();
        host.Frame();
        Assert.Equal("V. test", host.Scene.FindAny("TextVersion")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void The_game_and_its_executable_carry_version_0_1_0()
    {
        var version = typeof(FPS_Controller).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // Only the start is compared, so a build suffix may follow, as in 0.1.0+abc.
        Assert.StartsWith("0.1.0", version);
    }

    [Theory]
    [InlineData("LevelLoader")]
    [InlineData("LevelDemo")]
    public void The_loader_and_the_demo_end_carry_the_counter_and_hold_60_frames_a_second_without_the_label(string scene)
    {
        var host = new HeadlessHost(MeadowHopGame.CreateScenes());
        MeadowHopGame.Configure(host.Engine);
        var builder = scene == "LevelLoader" ? (SceneBuilder)LoaderScene.Build : DemoScene.Build;
        // The returned sequence is walked to its end because an iterator does no work until it is
        // enumerated; without the empty loop such a scene would stay unbuilt.
        host.Engine.StartWith(scene, s => { foreach (var _ in builder(s)) { } });
        host.Frame();
        Assert.Equal(60, host.Scene.FindComponent<FPS_Controller>()!.frameRate);
        Assert.False(host.Engine.Time.VerticalSync);
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
        Assert.Null(host.Scene.FindComponent<Canvas_VersionInfo>());
    }
}
