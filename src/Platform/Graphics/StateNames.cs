namespace MeadowHop.Platform;

/// <summary>
/// Animation state names made of a prefix and the name of a state ("Bug" and Walk make "BugWalk"), each made
/// once, so a behaviour that asks for its state every frame makes no new text. Copies of a behaviour may share
/// one: the names are kept per prefix.
/// </summary>
public sealed class StateNames<TState> where TState : struct, Enum
{
    private readonly Dictionary<string, Dictionary<TState, string>> byPrefix = new(StringComparer.Ordinal);
    private string? lastPrefix;
    private Dictionary<TState, string>? last;

    public string Of(string prefix, TState state)
    {
        if (!ReferenceEquals(prefix, lastPrefix) || last == null)
        {
            if (!byPrefix.TryGetValue(prefix, out last)) byPrefix[prefix] = last = new Dictionary<TState, string>();
            lastPrefix = prefix;
        }
        if (!last.TryGetValue(state, out var name)) last[state] = name = prefix + Enum.GetName(state);
        return name;
    }
}
