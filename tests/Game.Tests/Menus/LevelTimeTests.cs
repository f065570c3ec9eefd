/*
 * Checks how a level is timed, how its best time is kept and shown, and how the game speed setting
 * slows it. WalkToTheWin plays a level from its start to the win and hands it back for its clock,
 * panel text and log to be read. The best time lives in the SettingsStore passed in, so walks that
 * share a store see each other's results. The speed test plays without a win point and counts
 * physics steps instead.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The level's time and best time on the level-complete panel, and the game speed assist.</summary>
[Collection("Game state")]
public class LevelTimeTests
{
    /// <summary>
    /// Runs before each test and each theory row, as xUnit makes a new instance for them.
    /// </summary>
    public LevelTimeTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// Starts a fresh level on the given settings, optionally sits in the pause for a while, then
    /// walks right to a win point at x = 3. The walk is the same whatever the pause, so the times
    /// of two calls can be compared.
    /// </summary>
    private static FlowLevel WalkToTheWin(SettingsStore settings, float pauseSeconds = 0f)
    {
        var level = new FlowLevel { Settings = settings, WinPoint = new(3f, 0f) }.Start();
        level.Host.Frames(2);
        if (pauseSeconds > 0f)
        {
            level.Host.Input.Tap(Key.Escape);
            level.Host.Seconds(pauseSeconds);
            level.Host.Input.Tap(Key.Escape);
            // Lets the second Escape end the pause before the walk begins.
            level.Host.Frame();
        }
        level.Host.Input.Hold(Key.Right);
        level.CompleteLevel();
        level.Host.Input.Release(Key.Right);
        return level;
    }

    [Fact]
    public void The_first_win_shows_its_time_as_a_new_best_and_a_slower_one_shows_the_best()
    {
        var settings = new SettingsStore(new Log());
        var first = WalkToTheWin(settings);
        var clock = first.Scene.FindComponent<LevelClock>()!;
        Assert.True(clock.Stopped);
        Assert.InRange(clock.elapsed, 1f, 10f);
        // Compared exactly: the stored best is the clock's own value, not the rounded one shown on
        // the panel.
        Assert.Equal(clock.elapsed, settings.GetFloat(LevelClock.BestKey("Level1-1")));
        Assert.Equal("Time " + LevelClock.Format(clock.elapsed) + "   New best time!", first.Text("TextLevelTime").Text);
        float best = clock.elapsed;

        // A pause does not count; a story-free walk the same way takes the same game time.
        var again = WalkToTheWin(settings, pauseSeconds: 3f);
        var second = again.Scene.FindComponent<LevelClock>()!;
        // Equal to one decimal. Had the three seconds of pause been counted, the two times would
        // be far apart.
        Assert.Equal(best, second.elapsed, 1);
        // Puts the best half a second below what the walk takes, so the third win is surely
        // slower. The first time is at least 1, so the stored value stays above zero and still
        // counts as a time.
        settings.SetFloat(LevelClock.BestKey("Level1-1"), best - 0.5f);
        var third = WalkToTheWin(settings);
        Assert.Equal("Time " + LevelClock.Format(third.Scene.FindComponent<LevelClock>()!.elapsed) + "   Best " + LevelClock.Format(best - 0.5f),
            third.Text("TextLevelTime").Text);
        // A slower win leaves the stored best alone.
        Assert.Equal(best - 0.5f, settings.GetFloat(LevelClock.BestKey("Level1-1")));
    }

    /// <summary>
    /// Names for the cases in the switch below. A new name needs a case there, or nothing is stored
    /// for it.
    /// </summary>
    public static TheoryData<string> StoredBests => new() { "zero", "negative", "not a number", "infinite", "a string", "a whole number" };

    [Theory]
    [MemberData(nameof(StoredBests))]
    public void A_stored_best_that_is_no_time_gives_way_to_the_first_win(string stored)
    {
        var log = new Log();
        var settings = new SettingsStore(log);
        var key = LevelClock.BestKey("Level1-1");
        // With a plain "is it less" test, zero, -5 and negative infinity could never be beaten,
        // and NaN compares false with everything. The last two cases store another type under a
        // key that holds a float.
        switch (stored)
        {
            case "zero": settings.SetFloat(key, 0f); break;
            case "negative": settings.SetFloat(key, -5f); break;
            case "not a number": settings.SetFloat(key, float.NaN); break;
            case "infinite": settings.SetFloat(key, float.NegativeInfinity); break;
            case "a string": settings.SetString(key, "fast"); break;
            case "a whole number": settings.SetInt(key, 3); break;
        }
        var level = WalkToTheWin(settings);
        var clock = level.Scene.FindComponent<LevelClock>()!;
        Assert.True(clock.NewBest);
        Assert.EndsWith("New best time!", level.Text("TextLevelTime").Text);
        Assert.Equal(clock.elapsed, settings.GetFloat(key));
        // The unusable value is reported once, with the level's name.
        Assert.Single(level.Engine.Log.Lines, l => l.Contains("best time kept for Level1-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// 59.999 has to be rounded to hundredths before it is split into minutes and seconds, or it
    /// would read 0:60.00. Minutes are not padded and simply grow past nine.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(5.25f, "0:05.25")]
    [InlineData(65.5f, "1:05.50")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(600f, "10:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string shown) =>
        Assert.Equal(shown, LevelClock.Format(seconds));

    /// <summary>
    /// The setting is a percentage: 90 gives a speed of 0.9. The rows with 55 and 0 run at full
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(90, 0.9f)]
    [InlineData(70, 0.7f)]
    [InlineData(55, 1f)]
    [InlineData(0, 1f)]
    public void The_game_speed_slows_the_level_and_a_pause_still_freezes_and_resumes_it(int stored, float speed)
    {
        var settings = new SettingsStore(new Log());
        settings.SetInt(Assists.GameSpeedKey, stored);
        var level = new FlowLevel { Settings = settings, WinPoint = null }.Start();
        level.Host.Frames(2);
        var time = level.Engine.Time;
        Assert.Equal(speed, time.Speed);
        long steps = time.PhysicsStepCount;
        // At 0.7 the 600 frames should make 350 steps, and 348 to 352 pass; the margin allows for
        // part steps at either end.
        level.Host.Frames(600);
        // Ten real seconds make ten game seconds times the speed, at fifty physics steps a second.
        Assert.InRange(time.PhysicsStepCount - steps, 500 * speed - 2, 500 * speed + 2);

        level.Host.Input.Tap(Key.Escape);
        level.Host.Frames(2);
        // The pause works on TimeScale and leaves Speed to the assist, so resuming returns to a
        // scale of 1 with the slowdown intact. At 0.7 a frame is then 0.7 / 60, about 0.0117
        // seconds.
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0f, time.FrameTime);
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frames(2);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(speed / 60f, time.FrameTime, 5);

        // The main menu runs at its own pace.
        level.Engine.LoadScene(0);
        // The new scene is in place after this frame, so the speed is read after it.
        level.Host.Frame();
        Assert.Equal(1f, time.Speed);
    }
}
