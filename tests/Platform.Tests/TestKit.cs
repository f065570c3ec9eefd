/*
 * Provides what the other tests build on: a behaviour that records its hooks as "label:hook"
 * lines, a started headless host, and a box-shaped object.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Replaceable, so that several recorders can write to one list and their relative order can be
    /// checked.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";

    public override void OnCreate() => Journal.Add(Label + ":create");
    public override void OnFirstFrame() => Journal.Add(Label + ":first");
    public override void OnFrame() => Journal.Add(Label + ":frame");
    public override void OnPhysicsStep() => Journal.Add(Label + ":step");
    public override void OnTriggerEnter(Collider other) => Journal.Add(Label + ":enter:" + other.Object.Name);
    public override void OnTriggerStay(Collider other) => Journal.Add(Label + ":stay:" + other.Object.Name);
    public override void OnTriggerExit(Collider other) => Journal.Add(Label + ":exit:" + other.Object.Name);
}

/// <summary>
/// Differs from Recorder only in its hook order of -10.
/// </summary>
[HookOrder(-10)]
public sealed class EarlyRecorder : Recorder { }

public static class Kit
{
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        // The scene is built before this returns, so objects captured in build can be used at
        // once, without running a frame.
        host.Engine.StartWith("Test", build);
        return host;
    }

    public static SceneObject Box(Scene s, string name, float x, float y, float w, float h, BodyKind? body = null, bool trigger = false)
    {
        var o = s.Create(name, null, x, y);
        // Without a body kind the box is only a collider.
        if (body.HasValue) o.Add(new RigidBody { Kind = body.Value });
        o.Add(new BoxCollider { Size = new Vector2(w, h), IsTrigger = trigger });
        return o;
    }
}
