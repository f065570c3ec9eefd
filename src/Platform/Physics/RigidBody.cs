using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body; colliders on this object and its descendants (without a body of their own) attach to it.</summary>
public sealed class RigidBody : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private float gravityScale = 1f;
    private bool fixedRotation = true;
    private float? mass;
    private Vector2 pendingVelocity;
    private float linearDamping;

    internal Body? Body;
    // Displacement produced by the last physics step, so drawing can blend between steps.
    internal Vector2 StepDelta;
    // Where the last physics step began (centre of mass and angle), for ruling out impacts.
    internal AVec StepStartCentre;
    internal float StepStartAngle;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (Body == null) return;
            Body.BodyType = ToAether(value);
            Scene.Physics.MarkKindChanged();
        }
    }

    /// <summary>1 is normal gravity, 0 floats; applied by the physics world each step.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (Body != null) Body.IgnoreGravity = value != 1f; }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; if (Body != null) Body.FixedRotation = value; }
    }

    /// <summary>Mass in kilograms; when unset, it follows from the colliders' density.</summary>
    public float Mass
    {
        get => Body?.Mass ?? mass ?? 1f;
        set { mass = value; if (Body != null && kind == BodyKind.Dynamic) Body.Mass = value; }
    }

    /// <summary>
    /// Below this speed on both axes, while a solid contact holds it, the body comes to rest exactly after a step
    /// (0: never). Without sleeping, the solver's rounding can leave a body standing on a slope trembling by a few
    /// hundred-millionths of a unit a second for good.
    /// </summary>
    public float RestSpeed { get; set; }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; if (Body != null) Body.LinearDamping = value; }
    }

    public Vector2 Velocity
    {
        get => Body == null ? pendingVelocity : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            pendingVelocity = value;
            if (Body != null) Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (Body == null) { pendingVelocity += impulse / (mass ?? 1f); return; }
        Body.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
    }

    internal static BodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    internal void Realized(Body body)
    {
        Body = body;
        body.BodyType = ToAether(kind);
        body.FixedRotation = fixedRotation;
        body.IgnoreGravity = gravityScale != 1f;
        body.LinearDamping = linearDamping;
        // Code moves bodies by position; a sleeping body would miss its trigger contacts.
        body.SleepingAllowed = false;
        if (mass.HasValue && kind == BodyKind.Dynamic) body.Mass = mass.Value;
        body.LinearVelocity = new AVec(pendingVelocity.X, pendingVelocity.Y);
    }

    internal float? ConfiguredMass => mass;

    protected internal override void OnCopied()
    {
        Body = null;
        StepDelta = default;
    }

    protected override void OnEnabledChanged()
    {
        if (Object != null) Scene.Physics.MarkDirty();
    }
}
