using System.Globalization;
using MeadowHop.Game.Menus;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Replays;

/// <summary>
/// "Race your best": the level's kept best run shown as a see-through hero where it was at the same level time,
/// and at each checkpoint how far ahead (-0.42) or behind (+1.05) the player is. A picture only: it has no body and
/// no collider, so it is never in the way and never touches anything.
/// </summary>
// After the hero, the clock and the recorder: it shows the frame as they left it.
[HookOrder(110)]
internal sealed class RaceGhost : Behaviour
{
    /// <summary>How long the time difference stays up, in seconds of real time.</summary>
    public const float DifferenceSeconds = 2.5f;

    public string mapHash = "";
    public LevelClock? clock;
    public HeroBehaviour? hero;
    public UiText? differenceText;
    public Colour tint = new(0.75f, 0.9f, 1f, 0.55f);

    private GhostTrack? best;
    private SpriteRenderer? sprite;
    private AnimationPlayer? anima;
    private int checkpointsSeen;
    private float differenceLeft;
    private float lastX, lastY;

    public static bool IsOn(SettingsStore settings) => StoredSettings.RaceYourBest.IsOn(settings);

    /// <summary>The ghost's run is known and shown.</summary>
    public bool Racing => best != null;

    public override void OnFirstFrame()
    {
        sprite = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        if (sprite != null) sprite.Colour = tint;
        // A playback shows the run alone; the ghost comes from the player's own kept best.
        if (IsOn(Settings) && ReplayDesk.Of(Engine).Playback == null)
            best = BestRuns.Load(Engine, Scene.Name, mapHash)?.Ghost;
        if (best == null || best.Count == 0) { best = null; Object.SetActive(false); return; }
        if (differenceText != null) differenceText.Object.SetActive(false);
        Place();
    }

    public override void OnFrame()
    {
        if (best == null) return;
        Place();
        if (hero != null && clock != null && hero.numberOfCheckPoint > checkpointsSeen)
        {
            checkpointsSeen = hero.numberOfCheckPoint;
            var times = best.CheckpointTimes;
            if (checkpointsSeen - 1 < times.Count && differenceText != null)
            {
                differenceText.Text = Difference(clock.elapsed - times[checkpointsSeen - 1]);
                differenceText.Colour = clock.elapsed <= times[checkpointsSeen - 1] ? new Colour(0.55f, 1f, 0.55f, 1f) : new Colour(1f, 0.6f, 0.5f, 1f);
                differenceText.Object.SetActive(true);
                differenceLeft = DifferenceSeconds;
            }
        }
        if (differenceLeft > 0f)
        {
            differenceLeft -= Time.UnscaledFrameTime;
            if (differenceLeft <= 0f && differenceText != null) differenceText.Object.SetActive(false);
        }
    }

    /// <summary>Ahead is negative, behind positive, in hundredths: "-0.42", "+1.05".</summary>
    public static string Difference(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f);
        string sign = hundredths < 0 ? "-" : "+";
        hundredths = Math.Abs(hundredths);
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{hundredths / 100}.{hundredths % 100:00}");
    }

    private void Place()
    {
        var (x, y, flip) = best!.At(clock?.elapsed ?? 0f);
        float dx = x - lastX, dy = y - lastY;
        lastX = x;
        lastY = y;
        Object.Position = new Vector3(x, y, 0f);
        if (sprite != null) sprite.FlipX = flip;
        if (anima == null) return;
        string state = dy > 0.002f ? "Jump" : dy < -0.002f ? "Fall" : MathF.Abs(dx) > 0.001f ? "Walk" : "Idle";
        if (anima.HasState(state)) anima.Play(state);
    }
}
