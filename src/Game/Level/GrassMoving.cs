namespace MeadowHop.Game.Level;

/// <summary>A grass tuft swaying a little to one side and back around where it started.</summary>
internal sealed class GrassMoving : Behaviour
{
    /// <summary>Signed world units per physics step along the tuft's own x axis.</summary>
    public float speedMoving = 0.001f;
    /// <summary>How far from its start the tuft may go before it turns, in world units.</summary>
    public float distanse = 0.05f;
    private float xStartPosition = 0f;

    public float XStartPosition => xStartPosition;

    public override void OnFirstFrame()
    {
        xStartPosition = Object.Position.X;
    }

    public override void OnPhysicsStep()
    {
        Object.Translate(speedMoving, 0f);
        if (MathF.Abs(Object.Position.X - xStartPosition) > distanse) speedMoving = -speedMoving;
    }
}
