namespace MeadowHop.Platform;

/// <summary>Frame time, time scale and the fixed physics step.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float speed = 1f;

    /// <summary>Scaled duration of this frame in seconds (time scale and speed); 0 while the time scale is 0.</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Real duration of this frame in seconds, whatever the time scale.</summary>
    public float UnscaledFrameTime { get; internal set; }
    /// <summary>Scaled seconds since the engine started.</summary>
    public double Elapsed { get; internal set; }
    public double UnscaledElapsed { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// How fast game time runs against real time, on top of the time scale (a slower game for players who want
    /// one). The time scale keeps its own values, so whatever freezes the game and lets it go on is unchanged.
    /// </summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? Math.Min(value, 1f) : 1f;
    }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;
    /// <summary>Most physics steps run in one frame, so a stall never spirals into ever longer frames.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>Longest real frame time the loop accepts; longer stalls are cut to this.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>Physics steps the last frame ran.</summary>
    public int LastFrameSteps { get; internal set; }
    /// <summary>
    /// Real seconds one physics step (its hooks and the world's step) took in the last frame that ran any, on
    /// average; 0 before the first. Measured for the host's step budget only: nothing in the game reads it.
    /// </summary>
    public double StepSeconds { get; internal set; }

    /// <summary>How far the world is between the last physics step and the next one, 0 to 1, for smooth drawing.</summary>
    public float StepBlend { get; internal set; }

    /// <summary>Frames per second the desktop loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool VerticalSync { get; set; } = true;

    internal float Accumulator;

    /// <summary>
    /// A real clock's frame time on a grid of 65536ths of a second (15 µs, far below anything felt): a replay then
    /// keeps each frame's step in a byte or two. Returns the step and how much of the real time it leaves over.
    /// </summary>
    public static float OnClockGrid(double seconds, out double leftOver)
    {
        double ticks = Math.Round(Math.Clamp(seconds, 0.0, 1.0) * 65536.0);
        float step = (float)(ticks / 65536.0);
        leftOver = seconds - ticks / 65536.0;
        return step;
    }
}
