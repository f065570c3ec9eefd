/*
 * Finds the hero once, on creation, then closes a fraction of the remaining distance each frame.
 */
namespace MeadowHop.Game.Controls;

/// <summary>Eases the camera towards the hero every frame, keeping its depth.</summary>
public sealed class CameraMovement : Behaviour
{
    private SceneObject? target;
    public float smoothing = 6.0f;

    public override void OnCreate() => target = Find("Hero");

    public override void OnFrame()
    {
        if (target == null) return;
        var p = Object.Position;
        var h = target.Position;
        // A 0.02 s frame gives 0.02 * 6 = 0.12; the cap at 1 keeps a long frame from overshooting.
        float t = Math.Clamp(Time.FrameTime * smoothing, 0f, 1f);
        Object.Position = new Vector3(p.X + (h.X - p.X) * t, p.Y + (h.Y - p.Y) * t, p.Z);
    }
}
