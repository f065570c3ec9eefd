using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Hero;

/// <summary>
/// Eases the camera towards the hero every frame, keeping its depth. With the steady camera on (an option beside the
/// assists) the goal's height is where the hero last stood, moved only when he lands or leaves a band around it, so
/// the view does not bob with every hop.
/// </summary>
internal sealed class CameraMovement : Behaviour
{
    private SceneObject? target;
    public float smoothing = 6.0f;
    /// <summary>How far the hero may rise above, or drop below, the steady camera's height before the view follows.</summary>
    public float steadyBandUp = 3.2f, steadyBandDown = 2.0f;
    private HeroBehaviour? hero;
    private RigidBody? heroBody;
    private float? steadyY;

    public override void OnCreate()
    {
        target = Find("Hero");
        hero = target?.Get<HeroBehaviour>();
        heroBody = target?.Get<RigidBody>();
    }

    public override void OnFrame()
    {
        if (target == null) return;
        var p = Object.Position;
        var h = target.Position;
        bool steady = StoredSettings.SteadyCamera.IsOn(Settings);
        if (!steady) steadyY = null;
        float goalY = steady ? SteadyGoal(h.Y) : h.Y;
        float t = Math.Clamp(Time.FrameTime * smoothing, 0f, 1f);
        Object.Position = new Vector3(p.X + (h.X - p.X) * t, p.Y + (goalY - p.Y) * t, p.Z);
    }

    private float SteadyGoal(float heroY)
    {
        float y = steadyY ?? heroY;
        // Standing (or landed) on ground, not taking off: that height is the view's; in the air only leaving the band moves it.
        if (hero == null || (hero.isGrounded && (heroBody == null || heroBody.Velocity.Y <= 0.1f))) y = heroY;
        else if (heroY > y + steadyBandUp) y = heroY - steadyBandUp;
        else if (heroY < y - steadyBandDown) y = heroY + steadyBandDown;
        steadyY = y;
        return y;
    }
}
