using System.Reflection;

namespace MeadowHop.Platform;

/// <summary>
/// Plays named animation states on the sprite renderer of its object. Asking for the state that already plays
/// leaves it running; frame events call a named operation on the object's behaviours.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private double time;
    private long shown;
    private int frame = -1;
    private SpriteRenderer? renderer;

    public AnimationClip? Current { get; private set; }
    public string CurrentState => Current?.Name ?? "";
    public int Frame => frame;
    /// <summary>How many times a state was started (not merely requested again).</summary>
    public int StartCount { get; private set; }
    public IReadOnlyDictionary<string, AnimationClip> States => states;
    public float Speed { get; set; } = 1f;

    public void AddState(AnimationClip clip) => states[clip.Name] = clip;

    // A stand-in sheet answers every state asked for with its stand-in picture.
    private SpriteSheet? standIn;

    public void AddStates(SpriteSheet sheet)
    {
        if (sheet.IsStandIn) standIn = sheet;
        foreach (var a in sheet.Animations.Values) states[a.Name] = a;
    }

    public bool HasState(string name) => states.ContainsKey(name) || standIn != null;

    /// <summary>Plays the named state from its start, unless it is already the one playing.</summary>
    public void Play(string name)
    {
        if (Current != null && Current.Name == name) return;
        if (!states.TryGetValue(name, out var clip))
        {
            if (standIn == null) throw new KeyNotFoundException($"{Object.Path} has no animation state \"{name}\".");
            states[name] = clip = standIn.Animation(name);
        }
        Current = clip;
        StartCount++;
        time = 0;
        shown = 0;
        frame = -1;
        ShowFrame(0);
    }

    /// <summary>Moves the animation on by game time; called by the engine once per frame.</summary>
    internal void Advance(float dt)
    {
        var clip = Current;
        if (clip == null || dt <= 0f) return;
        time += dt * Speed;
        long reached = (long)(time * clip.Fps);
        int n = clip.Frames.Length;
        if (clip.Loop)
        {
            // Step through every frame boundary so events on passed frames still fire, at most one lap per call.
            if (reached - shown > n) shown = reached - n;
            while (shown < reached && Current == clip)
            {
                shown++;
                ShowFrame((int)(shown % n));
            }
        }
        else
        {
            int target = (int)Math.Min(reached, n - 1);
            while (frame < target && Current == clip) ShowFrame(frame + 1);
        }
    }

    private void ShowFrame(int index)
    {
        var clip = Current!;
        frame = index;
        renderer ??= Object.Get<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = clip.Frames[index];
        foreach (var e in clip.Events)
            if (e.Frame == index) CallEvent(e.Call);
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    private void CallEvent(string name)
    {
        foreach (var c in Object.Components)
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            MethodInfo? m;
            lock (methods)
            {
                var key = (b.GetType(), name);
                if (!methods.TryGetValue(key, out m))
                {
                    m = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    methods[key] = m;
                }
            }
            if (m == null) continue;
            var call = m;
            Scene.Engine.Guard(b, "animation event " + name, () => call.Invoke(b, null));
        }
    }

    protected internal override void OnCopied()
    {
        renderer = null;
    }
}
