namespace MeadowHop.Game.Hero;

/// <summary>
/// Forgiving jumps: a press just after running off an edge still jumps, and a press just before landing jumps
/// on landing. Times are game seconds, so a pause stops them.
/// </summary>
internal sealed class JumpAssist
{
    public const float Window = 0.1f;

    private float sinceGround = float.PositiveInfinity;
    private float sincePress = float.PositiveInfinity;

    /// <summary>
    /// One frame: whether the hero should jump now. <paramref name="canJump"/> is false while hurt or without
    /// control; <paramref name="rising"/> tells a jump already under way from a walk off an edge.
    /// </summary>
    public bool Decide(bool grounded, bool pressed, bool canJump, bool rising, float dt)
    {
        sinceGround = grounded ? 0f : sinceGround + dt;
        sincePress = pressed ? 0f : sincePress + dt;
        if (!canJump) return false;
        bool jump = grounded ? sincePress <= Window : pressed && !rising && sinceGround <= Window;
        if (!jump) return false;
        // One press, one jump; and no second jump from the same bit of ground.
        sincePress = float.PositiveInfinity;
        if (!grounded) sinceGround = float.PositiveInfinity;
        return true;
    }
}
