using System.Diagnostics;
using System.Globalization;
using MeadowHop.Game.Enemies;
using MeadowHop.Game;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// How the cost grows with the length of a level: Level1-2 laid out 1, 5, 10 and 20 times along x, each loaded
/// through the loader scene and the real map reader, played headless with the frame split into its parts, and
/// (with a display) drawn in a real window in a process of its own.
/// </summary>
internal static class Scale
{
    public const string Level = "Level1-2";
    private static readonly int[] DefaultCopies = [1, 5, 10, 20];
    // Each map is loaded, and drawn in a window, this many times in alternating order, and its best round kept: one
    // round disturbed by the rest of the machine would otherwise decide a ratio on its own.
    private const int Rounds = 3;

    private sealed class Row(int copies, string root, bool warmUp = false)
    {
        public string Label => (warmUp ? "warm-up, " : "") + "x" + Copies;
        public readonly int Copies = copies;
        public readonly string Root = root;
        public int Objects, Bodies, Moving, Enemies, Clouds, Grass;
        public double LoadMs, LiveMB;
        public int LoadFrames;
        public List<string> Percentages = new();
        public double FrameUs, StepUs, HooksUs, ProbesUs, EnemyUs, BytesPerFrame, LibraryBytesPerFrame, StepsPerFrame;
        // Finding what to draw each frame: through the draw index, and by walking every object as drawing once did.
        // The index's upkeep (sorting again what moved) is timed apart, with how many moved drawables it looked at.
        public double IndexUs, UpkeepUs, WalkUs, Handed, Restless;
        public long ProbeCount;
        public WindowFigures? Window;
    }

    /// <summary>The maps of <paramref name="copies"/> (1x, 5x, 10x and 20x when none are given); the first is the base of the ratios.</summary>
    public static void Run(int frames, bool window, int[]? copies = null)
    {
        var sizes = copies ?? DefaultCopies;
        var work = Directory.CreateTempSubdirectory("meadowhop-scale-").FullName;
        try
        {
            var rows = sizes.Select(k => new Row(k, StressAssets.Make(work, Level, k))).ToList();
            // One pass unmeasured, so the first map is not the one that pays for compiling the code.
            var warm = new Row(1, rows[0].Root, warmUp: true);
            Load(warm);
            PlayAll([warm], frames);
            // A load is one short burst of work: each map is loaded in turns with the others and its fastest load kept.
            foreach (var row in Alternating(rows)) Load(row);
            PlayAll(rows, frames);
            if (window) Windowed(rows, Math.Max(600, frames / 4));
            Print(rows);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The maps <see cref="Rounds"/> times over, in rising then falling order.</summary>
    private static IEnumerable<Row> Alternating(List<Row> rows) =>
        Enumerable.Range(0, Rounds).SelectMany(r => r % 2 == 0 ? rows : Enumerable.Reverse(rows));

    // ---- headless ----

    /// <summary>From the loader scene to the level's first frame, and what the loaded level holds.</summary>
    private static void Load(Row row)
    {
        // What the loaded level holds: the live heap with it, less the live heap once it is let go.
        long with = LoadAndWeigh(row);
        MeadowHopGame.ResetProcessState();
        row.LiveMB = (with - GC.GetTotalMemory(forceFullCollection: true)) / (1024.0 * 1024.0);
        PrintLoad(row);
    }

    // Apart, so nothing of the level is left on the caller's stack once it returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long LoadAndWeigh(Row row)
    {
        var host = Headless.NewHost(row.Root);
        Global.level = host.Engine.Scenes.IndexOf(Level);
        host.Engine.Start(SceneNames.LevelLoader);
        var load = Headless.WatchLoad(host.Engine, Level, () => host.Frame());
        if (row.LoadMs == 0 || load.Milliseconds < row.LoadMs) row.LoadMs = load.Milliseconds;
        row.LoadFrames = load.Frames;
        row.Percentages = load.Percentages;
        var scene = host.Scene;
        row.Objects = scene.ObjectCount;
        row.Bodies = scene.Physics.BodyCount;
        row.Moving = Count<RigidBody>(scene, b => b.Kind != BodyKind.Static);
        row.Enemies = Count<EnemyBug>(scene) + Count<EnemyBlackAnt>(scene) + Count<EnemyFlower>(scene);
        row.Clouds = Count<Game.Level.CloudMoving>(scene);
        row.Grass = Count<Game.Level.GrassMoving>(scene);
        long with = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(host);
        return with;
    }

    private static void PrintLoad(Row row)
    {
        Program.Note($"{row.Label}: loaded in {row.LoadFrames} frames, {row.LoadMs:0} ms; {row.Objects} objects, {row.Bodies} bodies ({row.Moving} moving), " +
            $"{row.Enemies} enemies, {row.Clouds} clouds, {row.Grass} grass tufts; {row.LiveMB:0.0} MB live after the load; loader showed {string.Join(", ", row.Percentages)}");
    }

    private static int Count<T>(Scene scene, Func<T, bool>? where = null) where T : class
    {
        var all = new List<T>();
        scene.FindAll(all);
        return where == null ? all.Count : all.Count(where);
    }

    /// <summary>
    /// The bench's scripted player on every map, twice: once plain for the frame time, the world step and the
    /// allocations, once with the hooks and probes timed (which costs a little) for how the rest divides. The maps
    /// take turns in short stretches, in alternating order, so the machine's quiet moments fall on all of them alike;
    /// each figure is that of a map's fastest stretch (the enemies' cost and the look-ups their lowest).
    /// </summary>
    private static void PlayAll(List<Row> rows, int frames)
    {
        int length = Math.Max(100, frames / 8);
        var plain = rows.Select(r => new Player(r, null)).ToList();
        foreach (var (p, _) in Turns(plain))
        {
            long step0 = p.Physics.WorldStepTicks, steps0 = p.Time.PhysicsStepCount, library0 = p.Physics.WorldStepAllocatedBytes;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            p.Play(length);
            p.Stretches.Add(new Stretch(Stopwatch.GetTimestamp() - t0, p.Physics.WorldStepTicks - step0,
                GC.GetAllocatedBytesForCurrentThread() - bytes0, p.Time.PhysicsStepCount - steps0, LibraryBytes: p.Physics.WorldStepAllocatedBytes - library0));
        }
        var timed = rows.Select(r => new Player(r, new FrameProfile())).ToList();
        foreach (var (p, s) in Turns(timed))
        {
            var profile = p.Profile!;
            profile.Reset();
            long step0 = p.Physics.WorldStepTicks;
            long t0 = Stopwatch.GetTimestamp();
            p.Play(length);
            long ticks = Stopwatch.GetTimestamp() - t0;
            long enemy = profile.HookTicksByClass.Where(c => c.Key.Namespace == typeof(EnemyBug).Namespace).Sum(c => c.Value);
            p.Stretches.Add(new Stretch(ticks, p.Physics.WorldStepTicks - step0, 0, 0, profile.HookTicks, profile.ProbeTicks, enemy, profile.ProbeCount));
            // The stretch's look-ups, its hooks untimed, after the timed frames.
            profile.Reset();
            p.Host.Engine.Profile = null;
            p.Enter();
            LookUps(p.Row, p.Host, p.NextFrame, length / 4, first: s == 0);
            p.NextFrame += length / 4;
            p.Leave();
            p.Host.Engine.Profile = profile;
        }
        for (int i = 0; i < rows.Count; i++) Sum(rows[i], plain[i], timed[i], length);
    }

    private static void Sum(Row row, Player plain, Player timed, int length)
    {
        double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency / length;
        var p = plain.Stretches;
        var t = timed.Stretches;
        // A slow moment of the machine only ever slows a stretch down: the fastest one is the map's own cost.
        var fast = p.MinBy(s => s.Ticks);
        var fastTimed = t.MinBy(s => s.Ticks);
        row.FrameUs = Us(fast.Ticks);
        row.StepUs = Us(fast.StepTicks);
        row.BytesPerFrame = p.Sum(s => s.Bytes) / (double)(length * p.Count);
        row.LibraryBytesPerFrame = p.Sum(s => s.LibraryBytes) / (double)(length * p.Count);
        row.StepsPerFrame = p.Sum(s => s.Steps) / (double)(length * p.Count);
        // The timed stretch's hooks and probes, in proportion to its own frame, carried over to the plain frame.
        double scale = (fast.Ticks - fast.StepTicks) / (double)Math.Max(1, fastTimed.Ticks - fastTimed.StepTicks);
        row.ProbesUs = Us(fastTimed.ProbeTicks * scale);
        row.HooksUs = Us(fastTimed.HookTicks * scale) - row.ProbesUs;
        row.EnemyUs = Us(t.Min(s => s.EnemyTicks) * scale) / Math.Max(1, row.Enemies);
        double median = Us(p.Select(s => s.Ticks).Order().ElementAt(p.Count / 2));
        row.ProbeCount = t.Sum(s => s.Probes) / (length * t.Count);
        Program.Note($"{row.Label}: {row.FrameUs:0.0} us per frame (median {median:0.0}, slowest {Us(p.Max(s => s.Ticks)):0.0}), " +
            $"{row.EnemyUs:0.00} us per enemy ({row.StepsPerFrame:0.00} steps, {row.ProbeCount} probes)");
    }

    /// <summary>Every player, a stretch at a time: the maps in rising order, then falling, and so on.</summary>
    private static IEnumerable<(Player Player, int Stretch)> Turns(List<Player> players)
    {
        for (int s = 0; s < Stretches; s++)
            foreach (var p in s % 2 == 0 ? players : Enumerable.Reverse(players))
            {
                p.Enter();
                yield return (p, s);
                p.Leave();
            }
    }

    // Stretches each map plays in each pass.
    private const int Stretches = 16;

    private readonly record struct Stretch(long Ticks, long StepTicks, long Bytes, long Steps,
        long HookTicks = 0, long ProbeTicks = 0, long EnemyTicks = 0, long Probes = 0, long LibraryBytes = 0);

    /// <summary>
    /// One map's level, kept running while the other maps take their turns. The hero's ground and hit flags are
    /// shared by every hero in the process, so each player keeps its own across the turns of the others.
    /// </summary>
    private sealed class Player
    {
        public readonly Row Row;
        public readonly HeadlessHost Host;
        public readonly FrameProfile? Profile;
        public readonly List<Stretch> Stretches = new();
        public int NextFrame;
        private bool onGround, hitEnemy;

        public Player(Row row, FrameProfile? profile)
        {
            Row = row;
            Profile = profile;
            Host = Headless.LevelHost(Level, row.Root);
            Host.Engine.Profile = profile;
            Enter();
            Play(600);
            Leave();
        }

        public PhysicsWorld Physics => Host.Scene.Physics;
        public GameTime Time => Host.Engine.Time;

        public void Play(int frames)
        {
            for (int i = 0; i < frames; i++) { Program.Drive(Host.Input, NextFrame++); Host.Frame(); }
        }

        public void Enter()
        {
            ScriptHeroCheckGround.heroCheckGround = onGround;
            ScriptHeroCheckGround.heroHitEnemy = hitEnemy;
        }

        public void Leave()
        {
            onGround = ScriptHeroCheckGround.heroCheckGround;
            hitEnemy = ScriptHeroCheckGround.heroHitEnemy;
        }
    }

    /// <summary>
    /// Finding the drawables for the camera's view, as the renderer does before drawing: through the draw index (its
    /// upkeep, sorting again what moved, timed apart), and by the walk over every object and component the renderer
    /// made before it (both sorted by drawing order). The lowest of the stretches is kept.
    /// </summary>
    private static void LookUps(Row row, HeadlessHost host, int from, int frames, bool first)
    {
        var scene = host.Scene;
        var camera = scene.FindComponent<Camera>()!;
        var near = new List<Drawable>();
        var items = new List<(int Order, long Seq, Component Item)>();
        long index = 0, upkeep = 0, walk = 0, handed = 0, restless = 0;
        for (int i = 0; i < frames; i++)
        {
            Program.Drive(host.Input, from + i);
            host.Frame();
            float x = camera.Object.Position.X, half = camera.HalfWidth;
            long tu = Stopwatch.GetTimestamp();
            restless += scene.Drawables.Refresh();
            long t0 = Stopwatch.GetTimestamp();
            near.Clear();
            items.Clear();
            scene.Drawables.Near(x - half, x + half, near);
            foreach (var (c, seq) in near) if (c.Object.ActiveInHierarchy && Order(c) is int o) items.Add((o, seq, c));
            items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            long t1 = Stopwatch.GetTimestamp();
            handed += items.Count;
            items.Clear();
            var objects = scene.Objects;
            for (int k = 0; k < objects.Count; k++)
            {
                if (!objects[k].ActiveInHierarchy) continue;
                var comps = objects[k].Components;
                for (int j = 0; j < comps.Count; j++)
                    if (Order(comps[j]) is int o) items.Add((o, k * 16 + j, comps[j]));
            }
            items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            long t2 = Stopwatch.GetTimestamp();
            index += t1 - t0;
            upkeep += t0 - tu;
            walk += t2 - t1;
        }
        double Us(long t) => t * 1e6 / Stopwatch.Frequency / frames;
        if (first || Us(index) < row.IndexUs) row.IndexUs = Us(index);
        if (first || Us(upkeep) < row.UpkeepUs) row.UpkeepUs = Us(upkeep);
        if (first || Us(walk) < row.WalkUs) row.WalkUs = Us(walk);
        row.Restless = restless / (double)frames;
        row.Handed = handed / (double)frames;
    }

    private static int? Order(Component c) => c switch
    {
        SpriteRenderer { Enabled: true, Sprite: not null } sr => sr.SortingOrder,
        TileMapRenderer { Enabled: true } tm => tm.SortingOrder,
        WorldText { Enabled: true } wt when wt.Text.Length > 0 => wt.SortingOrder,
        _ => null,
    };

    // ---- windowed, one process per map ----

    public const string WindowMode = "--scale-window";

    public sealed record WindowFigures(double WallMs, double CpuMs, double RunMs, double DrawMs, double PresentMs, int Quads, long PeakKb);

    /// <summary>Each map in a window of its own process, twice, in rising then falling order; the lower figure of the two counts.</summary>
    private static void Windowed(List<Row> rows, int frames)
    {
        foreach (var row in Alternating(rows))
        {
            var f = Processes.ScaleWindow(row.Root, frames);
            if (row.Window == null || f.WallMs < row.Window.WallMs) row.Window = f with { PeakKb = Math.Max(f.PeakKb, row.Window?.PeakKb ?? 0) };
            else row.Window = row.Window with { PeakKb = Math.Max(f.PeakKb, row.Window.PeakKb) };
        }
    }

    // ---- the table ----

    private static void Print(List<Row> rows)
    {
        string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
        Console.WriteLine();
        Console.WriteLine("scale table (Level1-2 repeated along x):");
        var header = new[] { "copies", "objects", "bodies", "moving", "enemies", "load ms", "loader %s", "live MB", "frame us", "step us", "hooks us",
            "probes us", "rest us", "enemy us", "bytes/f", "index us", "upkeep us", "moved", "walk us", "handed", "window ms", "run ms", "draw ms", "present ms", "quads", "peak MB" };
        Console.WriteLine(string.Join(" | ", header));
        foreach (var r in rows)
        {
            double rest = r.FrameUs - r.StepUs - r.HooksUs - r.ProbesUs;
            var w = r.Window;
            Console.WriteLine(string.Join(" | ", new[]
            {
                r.Copies + "x", r.Objects.ToString(), r.Bodies.ToString(), r.Moving.ToString(), r.Enemies.ToString(), F(r.LoadMs, "0"),
                r.Percentages.Count.ToString(), F(r.LiveMB), F(r.FrameUs), F(r.StepUs), F(r.HooksUs), F(r.ProbesUs), F(rest), F(r.EnemyUs, "0.00"),
                F(r.BytesPerFrame), F(r.IndexUs), F(r.UpkeepUs), F(r.Restless, "0"), F(r.WalkUs), F(r.Handed, "0"), w == null ? "-" : F(w.WallMs, "0.000"), w == null ? "-" : F(w.RunMs, "0.000"), w == null ? "-" : F(w.DrawMs, "0.000"),
                w == null ? "-" : F(w.PresentMs, "0.000"), w == null ? "-" : w.Quads.ToString(), w == null ? "-" : F(w.PeakKb / 1024.0),
            }));
        }
        var one = rows[0];
        var last = rows[^1];
        string k = $"{last.Copies}x";
        // The frame grows with what the level holds: per copy of it, per enemy and per moving body (the hero is
        // not repeated, so the moving bodies grow a little slower than the clouds and tufts that also move).
        Program.Report($"{k} headless frame time vs 1x, per copy", F(last.FrameUs / one.FrameUs / (last.Copies / (double)one.Copies), "0.00") + " x", "<= 1 x");
        Program.Report($"{k} headless frame time vs 1x, per enemy", F(last.FrameUs / one.FrameUs / (last.Enemies / (double)one.Enemies), "0.00") + " x", "<= 1.2 x");
        Program.Report($"{k} headless frame time vs 1x, per moving body", F(last.FrameUs / one.FrameUs / (last.Moving / (double)one.Moving), "0.00") + " x", "<= 1.2 x");
        Program.Report($"{k} enemies' own cost per enemy vs 1x", F(last.EnemyUs / one.EnemyUs, "0.00") + " x", "<= 1.2 x");
        Program.Report($"{k} load time vs 1x, per copy", F(last.LoadMs / one.LoadMs / (last.Copies / (double)one.Copies), "0.00") + " x", "<= 1 x");
        Program.Report($"{k} distinct loader percentages", last.Percentages.Count.ToString(), ">= 5");
        Program.Report($"{k} live memory vs 1x, per copy", F(last.LiveMB / one.LiveMB / (last.Copies / (double)one.Copies), "0.00") + " x", "<= 1 x");
        Program.Report($"{k} drawables handed for the view vs 1x", F(last.Handed / Math.Max(1, one.Handed), "0.00") + " x", "<= 1 x");
        // The same few columns read at every size; the 20x level's are colder in the cache after its longer frame.
        Program.Note($"finding them through the draw index: {F(last.IndexUs / one.IndexUs, "0.00")} x ({F(one.IndexUs)} -> {F(last.IndexUs)} us)");
        // Sorting again what moved grows with what moves, as the rules keep every cloud and tuft moving everywhere.
        Program.Note($"the index's upkeep per moved drawable: {F(last.UpkeepUs / Math.Max(1, last.Restless) / (one.UpkeepUs / Math.Max(1, one.Restless)), "0.00")} x " +
            $"({F(one.UpkeepUs)} us for {F(one.Restless, "0")} -> {F(last.UpkeepUs)} us for {F(last.Restless, "0")})");
        Program.Note($"walking every object instead, as drawing did before the index: {F(last.WalkUs / one.WalkUs, "0.00")} x ({F(one.WalkUs)} -> {F(last.WalkUs)} us)");
        // What the physics library's impact pass allocates at real impacts, which come more often on a longer level.
        Program.Report($"{k} allocated bytes per frame outside the physics library (headless)", F(last.BytesPerFrame - last.LibraryBytesPerFrame), "0");
        Program.Note($"allocated bytes per frame inside the physics library's world step: {F(one.LibraryBytesPerFrame)} at 1x, {F(last.LibraryBytesPerFrame)} at {k}");
        if (one.Window != null && last.Window != null)
        {
            Program.Report($"{k} windowed frame time vs 1x", F(last.Window.WallMs / one.Window.WallMs, "0.00") + " x", "<= 1.3 x");
            // Presenting is the software rasteriser's work on the same quads: these two show what the engine adds.
            Program.Report($"{k} windowed drawing (building the picture) vs 1x", F(last.Window.DrawMs / one.Window.DrawMs, "0.00") + " x", "<= 1.3 x");
            Program.Report($"{k} windowed frame before presenting vs 1x", F((last.Window.RunMs + last.Window.DrawMs) / (one.Window.RunMs + one.Window.DrawMs), "0.00") + " x", "as headless");
            Program.Report($"{k} peak memory vs 1x, per copy", F(last.Window.PeakKb / (double)one.Window.PeakKb / (last.Copies / (double)one.Copies), "0.00") + " x", "<= 1 x");
        }
    }
}
