using MeadowHop.Game.Menus;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// Watches a player's map and every file its build looked for (its tileset and the tileset's picture, and one it
/// named and did not find) while the level is played. When a save is complete (the files have kept their sizes
/// and times for a frame) the level is built again beside the running one; a good build takes its place with the
/// hero where it was, a refused one is shown over the level, which keeps running and watches what that build looked
/// for too (so the tileset it missed, once made, brings the next build).
/// </summary>
internal sealed class LevelWatcher : Behaviour
{
    public CustomLevel? level;
    /// <summary>Shown for a moment after a rebuild.</summary>
    public SceneObject? notice;
    public UiText? noticeText;
    /// <summary>Shown while the last save was refused.</summary>
    public SceneObject? refusal;
    public UiText? refusalTitle;
    public UiText? refusalText;
    public SceneObject? hero;
    public SceneObject? cameraObject;
    public SceneObject? backdrop;
    public LevelClock? clock;
    /// <summary>Whether this level was built from a new save of the map (the notice shows, the log says so).</summary>
    public bool rebuilt;
    /// <summary>The lives the hero had in the level this one replaces.</summary>
    public int? carriedLives;
    public float carriedElapsed;
    public bool carriedPaused;
    /// <summary>Whether this level's map was read and built; a refused one carries nothing to the next build.</summary>
    public bool playable;

    public const float NoticeSeconds = 1.5f;

    /// <summary>The files the build that made this level looked for, the map first, each as it was before it was read.</summary>
    public IReadOnlyDictionary<string, (long Length, long Ticks)> builtFrom = new Dictionary<string, (long, long)>();
    private readonly List<string> watched = new();
    private (long Length, long Ticks)[] applied = [], lastPoll = [], polled = [];

    /// <summary>The files watched now.</summary>
    public IReadOnlyList<string> Watched => watched;
    private float noticeLeft;
    private bool livesCarried;

    /// <summary>The refusal shown now, or null.</summary>
    public string? RefusalShown { get; private set; }

    /// <summary>Whether this level's first frame has run (the first frame of a rebuilt level).</summary>
    public bool Refreshed { get; private set; }

    public override void OnFirstFrame()
    {
        Refreshed = true;
        // A save made while this level was being built is read at once, not taken for the one it was built from.
        watched.Clear();
        if (level != null) watched.Add(level.MapPath);
        foreach (var path in builtFrom.Keys)
            if (!watched.Contains(path)) watched.Add(path);
        applied = new (long, long)[watched.Count];
        for (int i = 0; i < watched.Count; i++) applied[i] = builtFrom.TryGetValue(watched[i], out var s) ? s : FileStamp.Of(watched[i]);
        lastPoll = ((long, long)[])applied.Clone();
        polled = new (long, long)[watched.Count];
        LevelMakingWords.Load(Engine);
        if (refusalTitle != null) refusalTitle.Text = LevelMakingWords.Word(l => l.reloadRefused, "The last save was not loaded. You are still playing the last good version.");
        refusal?.SetActive(false);
        notice?.SetActive(false);
        if (clock != null) clock.elapsed += carriedElapsed;
        if (!rebuilt || level == null) return;
        Log.Info("level reloaded: " + level.MapPath);
        if (noticeText != null) noticeText.Text = LevelMakingWords.Word(l => l.reloaded, "reloaded");
        notice?.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    public override void OnFrame()
    {
        if (!livesCarried)
        {
            livesCarried = true;
            CarryLives();
            if (carriedPaused) FindBehaviour<PauseMenuController>()?.pauseButtonOn();
        }
        if (noticeLeft > 0f)
        {
            noticeLeft -= Time.UnscaledFrameTime;
            if (noticeLeft <= 0f) notice?.SetActive(false);
        }
        if (level == null) return;
        for (int i = 0; i < watched.Count; i++) polled[i] = FileStamp.Of(watched[i]);
        bool stable = polled.AsSpan().SequenceEqual(lastPoll);
        (lastPoll, polled) = (polled, lastPoll);
        // A save still being written changes between two frames; it is read once it holds still.
        if (lastPoll.AsSpan().SequenceEqual(applied) || !stable) return;
        lastPoll.CopyTo(applied, 0);
        Rebuild();
    }

    // The hero and its life bar read the stored lives as the level starts; the rebuilt level keeps the ones it had,
    // stepped one at a time as the bar follows a change of one life.
    private void CarryLives()
    {
        if (carriedLives is not int lives || hero?.Get<HeroBehaviour>() is not { } h) return;
        var bar = FindBehaviour<Hero.LifeBar>();
        lives = Math.Clamp(lives, 0, Math.Max(0, h.livesMax));
        while (h.livesCurrent != lives)
        {
            h.livesCurrent += Math.Sign(lives - h.livesCurrent);
            bar?.Refresh();
        }
    }

    private void Rebuild()
    {
        var level = this.level!;
        level.Carry = playable ? Snapshot() : null;
        level.Rebuilding = true;
        Scene next;
        try { next = Engine.BuildScene(level.SceneName); }
        catch (Level.LevelFormatException e) { Refuse(e.Message, level.LastRead); return; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Refuse($"{level.MapFile}: {e.GetType().Name}: {e.Message}", level.LastRead);
            return;
        }
        finally
        {
            level.Rebuilding = false;
            level.Carry = null;
        }
        level.Reloads++;
        Engine.LoadBuilt(next);
    }

    private void Refuse(string message, IReadOnlyDictionary<string, (long Length, long Ticks)>? looked)
    {
        // What the refused build looked for and this level did not (a tileset newly named, say) is watched from now on.
        bool more = false;
        if (looked != null)
            foreach (var path in looked.Keys)
                if (!watched.Contains(path)) { watched.Add(path); more = true; }
        if (more)
        {
            applied = new (long, long)[watched.Count];
            for (int i = 0; i < watched.Count; i++) applied[i] = FileStamp.Of(watched[i]);
            lastPoll = ((long, long)[])applied.Clone();
            polled = new (long, long)[watched.Count];
        }
        RefusalShown = message;
        Log.Error("Level refused: " + message);
        if (refusalText != null) refusalText.Text = message;
        refusal?.SetActive(true);
    }

    private LevelCarry Snapshot()
    {
        var carry = new LevelCarry { Elapsed = clock?.elapsed ?? 0f, Paused = FindBehaviour<PauseMenuController>()?.isPaused == true };
        if (hero != null)
        {
            carry.HeroPosition = hero.Position;
            if (hero.Get<HeroBehaviour>() is { } h)
            {
                carry.FacingLeft = h.direction;
                carry.HeroSpeed = h.heroSpeed;
                carry.HeroSpeedX = h.heroSpeedX;
                carry.Lives = h.livesCurrent;
            }
            if (hero.Get<RigidBody>() is { } body) carry.Velocity = body.Velocity;
        }
        if (cameraObject != null) carry.CameraPosition = cameraObject.Position;
        if (backdrop != null)
            foreach (var child in backdrop.Children) carry.Backdrop.Add((child.Name, child.LocalPosition));
        return carry;
    }

}

/// <summary>Size and last write of a file a level was read from; a missing file has its own stamp.</summary>
internal static class FileStamp
{
    public static (long Length, long Ticks) Of(string? path)
    {
        if (path == null) return (0, 0);
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (-2, -2);
        }
    }
}
