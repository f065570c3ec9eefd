using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// The words of one language file, by member name. Every group's file is read this way; a group whose words have a
/// record of their own sees them through it (<see cref="As{T}"/>), a level without one reads them here by name.
/// </summary>
internal sealed class Words
{
    private static readonly IReadOnlyDictionary<string, string> NoMembers = new Dictionary<string, string>();
    private readonly IReadOnlyDictionary<string, string> members;

    /// <summary>No words: every member reads as null.</summary>
    public Words() : this(NoMembers) { }

    private Words(IReadOnlyDictionary<string, string> members, IReadOnlyList<string>? notText = null)
    {
        this.members = members;
        NotText = notText ?? [];
    }

    /// <summary>The words of a language file's text; null when it is not one JSON object.</summary>
    public static Words? Parse(string json)
    {
        var notText = new List<string>();
        return JsonRecord.TryRead(json, notText) is { } members ? new Words(members, notText) : null;
    }

    /// <summary>Words of these members only.</summary>
    public static Words Of(IReadOnlyDictionary<string, string> members) => new(members);

    /// <summary>Members the file has whose value is not text (a number, a list, true): they give no word.</summary>
    public IReadOnlyList<string> NotText { get; }

    /// <summary>These words with more members (members they have already keep their word).</summary>
    public Words With(IReadOnlyDictionary<string, string> more)
    {
        var all = new Dictionary<string, string>(more, StringComparer.Ordinal);
        foreach (var (k, v) in members) all[k] = v;
        return new Words(all, NotText);
    }

    /// <summary>The member's word, or null when the file lacks it.</summary>
    public string? this[string member] => members.TryGetValue(member, out var word) ? word : null;

    /// <summary>The words as a record whose string fields are named like the members.</summary>
    public T As<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>() where T : class, new()
    {
        if (this is T self) return self;
        var record = new T();
        JsonRecord.Fill(members, record);
        return record;
    }
}
