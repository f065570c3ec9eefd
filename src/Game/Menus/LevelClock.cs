using System.Globalization;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>
/// The level's time, from its start until the hero stops on the win point, in game seconds (a pause or a story
/// does not count), shown on the level-complete panel with the best time of the level, which it stores.
/// </summary>
internal sealed class LevelClock : Behaviour
{

    public UiText? timeText;
    /// <summary>Where the best time is kept; null keeps it in the stored settings under the scene's name.</summary>
    public IBestTime? bestTime;
    public float elapsed;
    private bool stopped;
    private PauseMenuController? pause;

    public bool Stopped => stopped;
    /// <summary>The level was completed in a new best time (known once the clock has stopped).</summary>
    public bool NewBest { get; private set; }

    public static string BestKey(string sceneName) => StoredSettings.BestTimes.KeyOf(sceneName);

    /// <summary>Forgets the best time of every level (a reset of the progress).</summary>
    public static void ForgetBestTimes(Engine engine)
    {
        var scenes = engine.Scenes;
        for (int i = 0; i < scenes.Count; i++) engine.Settings.DeleteKey(BestKey(scenes.NameOf(i)));
        engine.Settings.DeleteKey(BestKey(SceneNames.TestMechanic));
    }

    public override void OnFirstFrame() => pause = FindBehaviour<PauseMenuController>();

    public override void OnFrame()
    {
        if (stopped) return;
        if (pause != null && pause.IsLevelComplete()) Stop();
        else elapsed += Time.FrameTime;
    }

    private void Stop()
    {
        stopped = true;
        var key = BestKey(Scene.Name);
        float? kept = bestTime != null ? bestTime.Best : Settings.HasKey(key) ? Settings.GetFloat(key) : null;
        // A stored best that is no time (of another type, zero, negative, not a number) could never be beaten.
        if (kept is float k && !(float.IsFinite(k) && k > 0f))
        {
            Log.Warn($"The best time kept for {Scene.Name} is not a time; this run's time takes its place.");
            kept = null;
        }
        float previous = kept ?? 0f;
        bool best = kept == null || elapsed < previous;
        if (best)
        {
            if (bestTime != null) bestTime.Keep(elapsed);
            else Settings.SetFloat(key, elapsed);
        }
        NewBest = best;
        if (timeText == null) return;
        timeText.Text = Line(elapsed, best, previous);
    }

    /// <summary>What the level-complete panel says of the time: the level's, then a new best or the best before.</summary>
    public static string Line(float elapsed, bool best, float previous)
    {
        var time = LangCont_Common.Word(l => l.textLevelTime, "Time") + " " + Format(elapsed);
        return best
            ? time + "   " + LangCont_Common.Word(l => l.textNewBest, "New best time!")
            : time + "   " + LangCont_Common.Word(l => l.textBestTime, "Best") + " " + Format(previous);
    }

    /// <summary>Minutes, seconds and hundredths: 1:05.25.</summary>
    public static string Format(float seconds)
    {
        int hundredths = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}

/// <summary>A level's best time kept somewhere other than the stored settings (a player's own map).</summary>
public interface IBestTime
{
    float? Best { get; }
    void Keep(float seconds);
}
