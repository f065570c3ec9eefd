using System.Globalization;
using MeadowHop.Game.Menus;

namespace MeadowHop.Game.Replays;

/// <summary>How an attempt ended: the level completed (the clock stopped), or the level left (another scene, or the game closed).</summary>
internal enum ReplayEndKind : byte { Completed = 1, Left = 2 }

/// <summary>Where an attempt ended, to the last bit: what a playback must end with too.</summary>
internal sealed class ReplayEnd
{
    public ReplayEndKind Kind;
    public float LevelTime;
    public float HeroX, HeroY;
    public int Lives;
    public float[] Enemies = [];

    /// <summary>The line a script compares: <c>replay Level1-1: time 0:42.17, hero at 103.52 4.0150003</c>.</summary>
    public string Line(string prefix, string scene) => string.Create(CultureInfo.InvariantCulture,
        $"{prefix} {scene}: time {LevelClock.Format(LevelTime)}, hero at {HeroX:R} {HeroY:R}");

    /// <summary>The rest of the end, for the reliability checks: the clock's bits, the lives and every enemy.</summary>
    public string StateLine(string prefix, string scene)
    {
        var ci = CultureInfo.InvariantCulture;
        var enemies = new System.Text.StringBuilder();
        for (int i = 0; i + 1 < Enemies.Length; i += 2)
            enemies.Append(ci, $" {Enemies[i]:R},{Enemies[i + 1]:R}");
        return string.Create(ci, $"{prefix} {scene} state: clock {LevelTime:R}, lives {Lives}, enemies {Enemies.Length / 2}:{enemies}");
    }

    public bool SameAs(ReplayEnd other) =>
        Kind == other.Kind && Bits(LevelTime) == Bits(other.LevelTime) && Bits(HeroX) == Bits(other.HeroX)
        && Bits(HeroY) == Bits(other.HeroY) && Lives == other.Lives && Enemies.Length == other.Enemies.Length
        && Enemies.AsSpan().SequenceEqual(other.Enemies);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>
/// One attempt at a level, everything its playback needs: which level and map, the game that recorded it, the
/// settings and process state it began with (assists, bindings, lives, checkpoint flags), the random seed, the
/// frames, and where it ended. The ghost's track of the hero rides along.
/// </summary>
internal sealed class Replay
{
    /// <summary>
    /// Raised whenever a change to the game makes the same input play differently (hero, enemies, physics, the
    /// frame's order): replays of another revision are refused rather than shown going astray.
    /// </summary>
    public const int SimulationRevision = 3;

    public int Revision = SimulationRevision;
    public string GameVersion = "";
    public string Scene = "";
    public string MapHash = "";
    public int Seed;
    public bool TouchBuild;
    /// <summary>The attempt went on from a rebuilt level (a custom map saved while played), not from the map's start.</summary>
    public bool Continued;
    /// <summary>The attempt ran on the plain physics library (<c>--plain-physics</c>), which a playback must run on too.</summary>
    public bool PlainPhysics;
    /// <summary>The settings file's bytes as the attempt began.</summary>
    public byte[] Settings = [];
    public ProcessState Start = new();
    public bool[] StartHeld = new bool[InputState.KeyCount];
    public bool[] StartPadHeld = new bool[InputState.PadButtonCount];
    public float StartTimeScale = 1f;
    public bool StartFocus = true;
    public int FrameCount;
    public byte[] Frames = [];
    public ReplayEnd End = new();
    public GhostTrack Ghost = new();

    /// <summary>The player that plays the frames back; a damaged tape throws <see cref="TapeFormatException"/>.</summary>
    public InputPlayer Player() => new(Frames, FrameCount, StartHeld, StartPadHeld, StartTimeScale, StartFocus);
}

/// <summary>The process-wide values a level starts from (they outlive scenes, so a fresh process must be given them).</summary>
internal sealed class ProcessState
{
    public bool IsAndroid, IsTutorial, IsPressedLeft, IsPressedRight, IsPressedJump, HeroCheckGround, HeroHitEnemy;
    public int Level;

    public static ProcessState Now() => new()
    {
        IsAndroid = Global.isAndroid, IsTutorial = Global.isTutorial, IsPressedLeft = Global.isPressedLeft,
        IsPressedRight = Global.isPressedRight, IsPressedJump = Global.isPressedJump,
        HeroCheckGround = Hero.ScriptHeroCheckGround.heroCheckGround, HeroHitEnemy = Hero.ScriptHeroCheckGround.heroHitEnemy,
        Level = Global.level,
    };

    public void Apply()
    {
        Global.isAndroid = IsAndroid;
        Global.isTutorial = IsTutorial;
        Global.isPressedLeft = IsPressedLeft;
        Global.isPressedRight = IsPressedRight;
        Global.isPressedJump = IsPressedJump;
        Hero.ScriptHeroCheckGround.heroCheckGround = HeroCheckGround;
        Hero.ScriptHeroCheckGround.heroHitEnemy = HeroHitEnemy;
        Global.level = Level;
    }

    public int Flags => (IsAndroid ? 1 : 0) | (IsTutorial ? 2 : 0) | (IsPressedLeft ? 4 : 0) | (IsPressedRight ? 8 : 0)
        | (IsPressedJump ? 16 : 0) | (HeroCheckGround ? 32 : 0) | (HeroHitEnemy ? 64 : 0);

    public static ProcessState FromFlags(int flags, int level) => new()
    {
        IsAndroid = (flags & 1) != 0, IsTutorial = (flags & 2) != 0, IsPressedLeft = (flags & 4) != 0, IsPressedRight = (flags & 8) != 0,
        IsPressedJump = (flags & 16) != 0, HeroCheckGround = (flags & 32) != 0, HeroHitEnemy = (flags & 64) != 0, Level = level,
    };
}
