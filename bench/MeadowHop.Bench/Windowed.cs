using System.Diagnostics;
using System.Numerics;
using MeadowHop.Game;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Bench;

/// <summary>
/// The game's frame loop in a real window through the desktop backend's own classes, against a bare Raylib-cs
/// loop that draws exactly the quads the game drew (same textures, same rectangles, same glyphs of text) in
/// the same window, the two alternating in blocks so the machine's noise falls on both alike.
/// </summary>
internal static class Windowed
{
    private const int Width = 1280, Height = 720, Blocks = 10;

    public static void Run(string level, int frames)
    {
        var settingsDir = Directory.CreateTempSubdirectory("meadowhop-bench-").FullName;
        var log = new Log(TextWriter.Null);
        using var window = new GameWindow(new WindowOptions { Width = Width, Height = Height, Uncapped = true }, log);
        var input = new ScriptedInput();
        var engine = NewEngine(window, log, input, settingsDir, null);
        // Every frame is a 1/60 s frame of game time, as at the usual refresh rate, however fast it is drawn.
        const float dt = 1f / 60f;
        void GameFrame(List<DrawnQuad>? record = null)
        {
            engine.RunFrame(dt);
            Rl.BeginDrawing();
            window.DrawFrame(engine, record);
            Rl.EndDrawing();
        }

        // The level arrives through the loader, as from the main menu.
        Global.level = engine.Scenes.IndexOf(level);
        engine.Start(SceneNames.LevelLoader);
        var load = Headless.WatchLoad(engine, level, () => GameFrame());
        Program.Report($"{level} level load (windowed)", $"{load.Frames} frames, {load.Milliseconds:0} ms", "shows progress");
        Program.Report($"{level} distinct percentages shown (windowed)", $"{load.Percentages.Count}: {string.Join(", ", load.Percentages)}", ">= 3");

        int step = 0;
        for (int i = 0; i < 600; i++) { Program.Drive(input, step++); GameFrame(); }

        int perBlock = Math.Max(1, frames / Blocks);
        var recorded = new List<DrawnQuad>();
        double gameCpu = 0, bareCpu = 0, gameWall = 0, bareWall = 0;
        long allocated = 0, libraryBefore = 0;
        int gen2 = GC.CollectionCount(2);
        long stepsBefore = engine.Time.PhysicsStepCount;
        long libraryBytes = 0;
        using var self = Process.GetCurrentProcess();
        for (int b = 0; b < Blocks; b++)
        {
            // The first frame of each game block is written down; the bare block that follows replays it.
            recorded.Clear();
            Program.Drive(input, step++);
            GameFrame(recorded);

            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            libraryBefore = engine.ActiveScene!.Physics.WorldStepAllocatedBytes;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < perBlock; i++) { Program.Drive(input, step++); GameFrame(); }
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            libraryBytes += engine.ActiveScene!.Physics.WorldStepAllocatedBytes - libraryBefore;
            self.Refresh();
            gameCpu += (self.TotalProcessorTime - cpu0).TotalSeconds;
            gameWall += sw.Elapsed.TotalSeconds;

            var quads = recorded.ToArray();
            self.Refresh();
            cpu0 = self.TotalProcessorTime;
            sw.Restart();
            for (int i = 0; i < perBlock; i++) BareFrame(quads);
            sw.Stop();
            self.Refresh();
            bareCpu += (self.TotalProcessorTime - cpu0).TotalSeconds;
            bareWall += sw.Elapsed.TotalSeconds;
        }
        int measured = perBlock * Blocks;
        int textured = recorded.Count(q => q.Textured);
        Program.Note($"windowed {Width}x{Height}, {measured} game frames and {measured} bare frames in {Blocks} alternating blocks; " +
            $"the last recorded frame had {textured} textured quads (sprites, tiles, glyphs) and {recorded.Count - textured} rectangles; " +
            $"{(engine.Time.PhysicsStepCount - stepsBefore) / (double)measured:0.00} physics steps per game frame");
        Program.Note($"game frame {gameCpu / measured * 1000:0.000} ms CPU, {gameWall / measured * 1000:0.000} ms wall; " +
            $"bare frame {bareCpu / measured * 1000:0.000} ms CPU, {bareWall / measured * 1000:0.000} ms wall");
        Program.Report($"{level} frame cost vs bare loop (CPU)", (gameCpu / bareCpu).ToString("0.00") + " x", "<= 1.25 x");
        Program.Report($"{level} frame cost vs bare loop (wall)", (gameWall / bareWall).ToString("0.00") + " x", "<= 1.25 x");
        Program.Report($"{level} allocated bytes per frame (windowed)", (allocated / (double)measured).ToString("0.0"), "0");
        Program.Note($"of those, {libraryBytes / (double)measured:0.0} bytes per frame inside the physics library's world step");
        Program.Report($"{level} gen 2 collections (windowed)", (GC.CollectionCount(2) - gen2).ToString(), "0");
        engine.Shutdown();
        try { Directory.Delete(settingsDir, true); } catch (IOException) { }
    }

    /// <summary>The game's engine on the window, uncapped, with lives enough for any run.</summary>
    public static Engine NewEngine(GameWindow window, Log log, ScriptedInput input, string settingsDir, string? assetsRoot)
    {
        MeadowHopGame.ResetProcessState();
        var engine = new Engine(new EngineOptions
        {
            Scenes = MeadowHopGame.CreateScenes(),
            Settings = new SettingsStore(log, settingsDir),
            Audio = window.Audio,
            Input = input,
            UrlOpener = new RecordingUrlOpener(),
            LogSink = TextWriter.Null,
            PrepareScene = window.PrepareScene,
            AssetsRoot = assetsRoot,
        });
        MeadowHopGame.Configure(engine);
        window.Attach(engine);
        Program.EndlessLives(engine);
        Rl.SetTargetFPS(0);
        return engine;
    }

    /// <summary>A bare Raylib-cs frame: the same quads, drawn straight.</summary>
    private static void BareFrame(DrawnQuad[] quads)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        foreach (var q in quads)
        {
            if (q.Textured) Rl.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Colour);
            else Rl.DrawRectanglePro(q.Dest, q.Origin, q.Rotation, q.Colour);
        }
        Rl.EndDrawing();
    }
}
