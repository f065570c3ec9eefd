using MeadowHop.Game.Enemies;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Replays;

/// <summary>
/// Records every attempt at the level, from its first frame until the clock stops at the win point or the level
/// is left: the seed it draws its chances from, the settings and process state it began with, and the engine's
/// tape of the frames. A completed attempt in a new best time is kept as the level's best. In a playback it draws
/// the recorded seed instead and notes where the playback ended.
/// </summary>
// After the hero and the clock, so the frame's end is seen as they left it.
[HookOrder(100)]
internal sealed class ReplayRecorder : Behaviour
{
    public string mapHash = "";
    public LevelClock? clock;
    public HeroBehaviour? hero;
    /// <summary>The level-complete panel's line that says the run was kept as the best.</summary>
    public UiText? keptText;

    private Replay? attempt;
    private bool ended;
    private bool playback;
    private int checkpointsSeen;
    private readonly GhostTrack track = new();
    private readonly List<Enemy> enemies = new();

    public bool Ended => ended;

    /// <summary>Ends the attempt where the level stands: a playback whose tape is over (the recording ended with the game closing), or a measurement.</summary>
    public void EndNow() => Finish(ReplayEndKind.Left);

    private string KeptWords() => GroupWords.Word(Engine, GroupWords.Replays, "textBestRunKept", "New best run kept: race it in Assists");

    public override void OnCreate()
    {
        // The panel's words are read now, as the level starts, not in the frame that completes it.
        _ = KeptWords();
        var desk = ReplayDesk.Of(Engine);
        if (desk.Playback is { } replay)
        {
            playback = true;
            Random.Reseed(replay.Seed);
        }
        else
        {
            int seed = Random.Range(int.MinValue, int.MaxValue);
            Random.Reseed(seed);
            attempt = new Replay
            {
                GameVersion = Engine.Version,
                Scene = Scene.Name,
                MapHash = mapHash,
                Seed = seed,
                TouchBuild = Engine.TouchBuild,
                PlainPhysics = Engine.PlainPhysics,
                Settings = Settings.Serialize(),
                Start = ProcessState.Now(),
            };
            Engine.Recorder.Begin(Engine);
        }
        Scene.Unloading += () => Finish(ReplayEndKind.Left);
    }

    // A custom level rebuilt while played goes on with the clock, the lives and the place it had: such an attempt
    // does not begin at the map's start, so it is neither kept as a best nor playable.
    public override void OnFirstFrame()
    {
        if (attempt != null && clock != null && clock.elapsed != 0f) attempt.Continued = true;
    }

    public override void OnFrame()
    {
        if (ended || hero == null || clock == null) return;
        if (hero.numberOfCheckPoint > checkpointsSeen)
        {
            for (; checkpointsSeen < hero.numberOfCheckPoint; checkpointsSeen++) track.Checkpoint(clock.elapsed);
        }
        var p = hero.Object.Position;
        track.Sample(clock.elapsed, p.X, p.Y, hero.direction);
        if (clock.Stopped) Finish(ReplayEndKind.Completed);
    }

    private void Finish(ReplayEndKind kind)
    {
        if (ended) return;
        ended = true;
        var end = Snapshot(kind);
        if (playback)
        {
            ReplayDesk.Of(Engine).PlaybackEnd = end;
            return;
        }
        var run = attempt!;
        var recorder = Engine.Recorder;
        recorder.End();
        run.StartHeld = (bool[])recorder.StartHeld.Clone();
        run.StartPadHeld = (bool[])recorder.StartPadHeld.Clone();
        run.StartTimeScale = recorder.StartTimeScale;
        run.StartFocus = recorder.StartFocus;
        run.FrameCount = recorder.FrameCount;
        run.Frames = recorder.CopyFrames();
        run.End = end;
        run.Ghost = track;
        var desk = ReplayDesk.Of(Engine);
        if (kind == ReplayEndKind.Completed && clock != null && clock.NewBest && mapHash.Length > 0 && !run.Continued)
        {
            BestRuns.Keep(Engine, run);
            if (keptText != null)
            {
                keptText.Text = KeptWords();
                keptText.Object.SetActive(true);
            }
        }
        if (desk.RecordPath != null) desk.WriteLater(Log, desk.RecordPath, ReplayFile.Encode(run));
        desk.Ended(run);
    }

    /// <summary>The level as the attempt leaves it: the clock, the hero, the lives and every enemy still about.</summary>
    public ReplayEnd Snapshot(ReplayEndKind kind)
    {
        var end = new ReplayEnd { Kind = kind, LevelTime = clock?.elapsed ?? 0f };
        if (hero != null)
        {
            var p = hero.Object.Position;
            end.HeroX = p.X;
            end.HeroY = p.Y;
            end.Lives = hero.livesCurrent;
        }
        enemies.Clear();
        Scene.FindAll(enemies);
        var at = new List<float>(enemies.Count * 2);
        foreach (var e in enemies)
        {
            if (e.Object.IsDestroyed) continue;
            at.Add(e.Object.Position.X);
            at.Add(e.Object.Position.Y);
        }
        end.Enemies = at.ToArray();
        return end;
    }
}
