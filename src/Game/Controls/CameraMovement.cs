using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Game.Controls;

/// <summary>Eases the camera towards the hero every frame, keeping its depth.</summary>
public sealed class CameraMovement : Behaviour
{
    private SceneObject? target;
    public float smoothing = 6.0f;
    /// <summary>World rectangle the view stays inside (min and max corner), so the void beyond the level never shows; none when unset.</summary>
    public (Vector2 Min, Vector2 Max)? bounds;

    public override void OnCreate() => target = Find("Hero");

    public override void OnFrame()
    {
        if (target == null) return;
        var p = Object.Position;
        var h = target.Position;
        var goal = Clamp(new Vector2(h.X, h.Y));
        float t = Math.Clamp(Time.FrameTime * smoothing, 0f, 1f);
        Object.Position = new Vector3(p.X + (goal.X - p.X) * t, p.Y + (goal.Y - p.Y) * t, p.Z);
    }

    /// <summary>The camera position that shows the point while keeping the view inside the bounds.</summary>
    public Vector2 Clamp(Vector2 goal)
    {
        if (bounds is not var (min, max)) return goal;
        var cam = Get<Camera>();
        if (cam == null) return goal;
        float hw = cam.HalfWidth, hh = cam.OrthographicSize;
        goal.X = max.X - min.X <= 2f * hw ? (min.X + max.X) / 2f : Math.Clamp(goal.X, min.X + hw, max.X - hw);
        goal.Y = max.Y - min.Y <= 2f * hh ? (min.Y + max.Y) / 2f : Math.Clamp(goal.Y, min.Y + hh, max.Y - hh);
        return goal;
    }
}
