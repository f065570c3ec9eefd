namespace MeadowHop.Game.Hero;

/// <summary>
/// Hands a frame's walk to the physics at most one physics step's worth at a time. The walk moves the hero's
/// position, and the physics pushes him back out of a slope he was moved into: a frame longer than a step would
/// press him in deeper than any frame at 60 a second does, so deep that his frictionless upper body takes his
/// weight and he slides back down. The part of a long frame's walk beyond one step's worth goes on in the next
/// frame's later steps. A frame no longer than a step is walked at once, exactly as before.
/// </summary>
internal sealed class WalkShare
{
    private float ahead;
    private float perStep;
    // The frame's own share waits for the first step of the next frame; the rest rides on the steps after it.
    private bool firstStepTaken = true;

    /// <summary>Distance still to be walked in coming physics steps.</summary>
    public float Ahead => ahead;

    /// <summary>The part of this frame's move (plus what was still ahead) to walk now, at the given speed.</summary>
    public float ForFrame(float move, float speed, float fixedStep)
    {
        float total = ahead + move;
        float cap = MathF.Abs(speed) * fixedStep;
        ahead = 0f;
        if (MathF.Abs(total) <= cap) return total;
        float now = MathF.CopySign(cap, total);
        ahead = total - now;
        perStep = cap;
        firstStepTaken = false;
        return now;
    }

    /// <summary>The part to walk just before a physics step; 0 when nothing is ahead.</summary>
    public float ForStep()
    {
        if (ahead == 0f) return 0f;
        if (!firstStepTaken) { firstStepTaken = true; return 0f; }
        float share = Math.Clamp(ahead, -perStep, perStep);
        ahead -= share;
        return share;
    }

    /// <summary>Forgets what was still ahead (the hero was hurt or put somewhere else).</summary>
    public void Drop()
    {
        ahead = 0f;
        firstStepTaken = true;
    }
}
