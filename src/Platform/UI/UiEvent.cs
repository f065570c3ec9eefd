/*
 * Keeps handlers in the order they were added and raises them one by one through the guard of the
 * owner's engine, with or without a value.
 */
namespace MeadowHop.Platform;

/// <summary>Handlers bound to a control; each runs guarded, so one failing handler does not stop the others.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action handler) => handlers.Add(handler);
    public void Remove(Action handler) => handlers.Remove(handler);

    internal void Raise(Component owner, string what)
    {
        // Count is read afresh each pass; a foreach would throw once a handler added or removed
        // one.
        for (int i = 0; i < handlers.Count; i++) owner.Scene.Engine.Guard(owner, what, handlers[i]);
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action<T> handler) => handlers.Add(handler);
    public void Remove(Action<T> handler) => handlers.Remove(handler);

    internal void Raise(Component owner, string what, T value)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            // Taken out before the lambda, which would otherwise look up the list by the shared
            // loop variable when run.
            var h = handlers[i];
            owner.Scene.Engine.Guard(owner, what, () => h(value));
        }
    }
}
