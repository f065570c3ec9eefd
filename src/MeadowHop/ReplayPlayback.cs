using MeadowHop.Game;
using MeadowHop.Game.Level;
using MeadowHop.Game.Replays;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop;

/// <summary>
/// <c>--replay FILE</c>: the file is checked before any window opens (one line says why one is refused), then the
/// recorded frames run in the window with their own time steps, whatever the real clock says. Space pauses, 1, 2
/// and 4 set the speed, Escape stops; at the end one line says where the run ended.
/// </summary>
internal sealed class ReplayPlayback
{
    private readonly Replay replay;
    private readonly string name;
    private readonly InputPlayer player;
    private readonly bool logState;
    private readonly InputState keys = new();
    private readonly bool[] keysBefore = new bool[InputState.KeyCount];
    private ReplayRecorder? recorder;
    private bool paused;
    private int speed = 1;
    private bool titled;
    private bool done;

    private ReplayPlayback(Replay replay, string name, InputPlayer player, bool logState)
    {
        this.replay = replay;
        this.name = name;
        this.player = player;
        this.logState = logState;
    }

    public Replay Replay => replay;
    public int ExitCode { get; private set; }

    /// <summary>
    /// Reads and checks the file against this game and the physics asked for; a refusal is one line naming the file
    /// and the reason. A recording on the plain physics library plays on it whether asked or not.
    /// </summary>
    public static ReplayPlayback Open(string path, SceneList scenes, string? assetsDir, bool logState, bool plainPhysics = false)
    {
        var replay = ReplayFile.Read(path);
        string Refuse(string why) => throw new ReplayRefusedException($"replay {path} {why}");
        if (replay.Revision != Replay.SimulationRevision)
            Refuse($"was recorded by Meadow Hop {replay.GameVersion}, whose game plays differently from this one's (its revision {replay.Revision}, this game's {Replay.SimulationRevision})");
        if (plainPhysics && !replay.PlainPhysics)
            Refuse("was recorded on the game's own physics, not on the plain library --plain-physics asks for, so it would play another way");
        if (replay.Continued)
            Refuse($"goes on from level {replay.Scene} rebuilt while it was played, not from the map's start, so it cannot be played again");
        if (!scenes.Contains(replay.Scene))
            Refuse($"is of a level this game does not have (\"{replay.Scene}\"; a replay of your own map needs --level with the map)");
        // The game's own levels are checked before any window opens; a map of the player's once it is built.
        if (LevelTable.All.Any(l => l.SceneName == replay.Scene))
        {
            var assets = new Assets(assetsDir != null ? Path.GetFullPath(assetsDir) : Assets.DefaultRoot);
            string hash;
            try { hash = MapReader.Read(assets, LevelTable.Find(replay.Scene).MapFile).ContentHash; }
            catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
            {
                throw new ReplayRefusedException($"replay {path} is of level {replay.Scene}, whose map cannot be read ({e.Message})");
            }
            if (hash != replay.MapHash) Refuse(ChangedMap(replay));
        }
        if (SettingsStore.FromSnapshot(new Log(TextWriter.Null), replay.Settings) == null) Refuse("is damaged (the settings it began with cannot be read)");
        InputPlayer player;
        try { player = replay.Player(); }
        catch (TapeFormatException e) { throw new ReplayRefusedException($"replay {path} is damaged ({e.Message})"); }
        return new ReplayPlayback(replay, path, player, logState);
    }

    private static string ChangedMap(Replay replay) => $"is of level {replay.Scene} as its map was before it changed (the map's content differs)";

    /// <summary>Refuses the replay when the level as built is not the one it was recorded on (a map of the player's that changed since).</summary>
    public void CheckBuilt(Scene first)
    {
        if (first.FindComponent<ReplayRecorder>() is { } recorder && recorder.mapHash != replay.MapHash)
            throw new ReplayRefusedException($"replay {name} {ChangedMap(replay)}");
    }

    /// <summary>The settings the attempt began with, in memory: a playback never touches the player's own.</summary>
    public SettingsStore Settings(Log log) => SettingsStore.FromSnapshot(log, replay.Settings)!;

    /// <summary>Readies the engine just before the level starts: the process state, the input held, the time scale.</summary>
    public void Prime(Engine engine)
    {
        var desk = ReplayDesk.Of(engine);
        desk.Playback = replay;
        replay.Start.Apply();
        player.Prime(engine);
    }

    /// <summary>The window's frame: as many recorded frames as the speed asks, none while paused.</summary>
    public void RunFrames(Engine engine, GameWindow window)
    {
        recorder ??= engine.ActiveScene?.FindComponent<ReplayRecorder>();
        ReadKeys(window);
        if (done) return;
        if (!paused)
        {
            var desk = ReplayDesk.Of(engine);
            for (int i = 0; i < speed && desk.PlaybackEnd == null; i++)
                if (!player.PlayFrame(engine)) break;
            if (desk.PlaybackEnd == null && !player.Finished) return;
        }
        else return;
        Finish(engine);
    }

    /// <summary>The playback stops before its end (Escape, the window closed or its frame limit): one line says where, and the exit code is 1.</summary>
    public void StopEarly()
    {
        if (done) return;
        done = true;
        ExitCode = 1;
        Console.Error.WriteLine($"replay {name} stopped at frame {player.FramesPlayed} of {player.FrameCount}");
    }

    private void ReadKeys(GameWindow window)
    {
        Array.Copy(keys.Held, keysBefore, keysBefore.Length);
        keys.ClearEdges();
        window.Input.Sample(keys);
        bool Down(Key k) => keys.Pressed[(int)k] || (keys.Held[(int)k] && !keysBefore[(int)k]);
        bool before = paused;
        int was = speed;
        if (Down(Key.Space) || Down(Key.P)) paused = !paused;
        if (Down(Key.Digit1)) speed = 1;
        if (Down(Key.Digit2)) speed = 2;
        if (Down(Key.Digit4)) speed = 4;
        // The title says what the playback does; symbols, so no language is needed.
        if (paused != before || speed != was || !titled) window.ShowInTitle(paused ? "❚❚" : "▶ ×" + speed);
        titled = true;
        if (Down(Key.Escape)) StopEarly();
        if (done) window.Stop();
    }

    private void Finish(Engine engine)
    {
        done = true;
        var desk = ReplayDesk.Of(engine);
        // A tape that ends with the game closing ends with the level still on: it ends where the last frame left it.
        if (desk.PlaybackEnd == null) recorder?.EndNow();
        var end = desk.PlaybackEnd ?? new ReplayEnd();
        Console.WriteLine(end.Line("replay", replay.Scene));
        if (logState) Console.WriteLine(end.StateLine("replay", replay.Scene));
        if (!end.SameAs(replay.End))
        {
            Console.Error.WriteLine($"replay {name} went another way than recorded: it was to end with \"{replay.End.Line("replay", replay.Scene)}\"");
            if (logState) Console.Error.WriteLine("recorded: " + replay.End.StateLine("replay", replay.Scene));
            ExitCode = 1;
        }
        engine.Quit();
    }
}
