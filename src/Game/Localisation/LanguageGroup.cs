using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// What every screen's language behaviour does: read its group's file in the stored language and, when that reads,
/// keep the words and hand them to the screen's texts. A broken or missing file leaves the texts as built.
/// </summary>
internal abstract class LanguageGroup<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] TWords>(string folder, bool findTextsByName = true)
    : Behaviour where TWords : class, new()
{
    /// <summary>The words last read; shared by every instance of the group's behaviour in the process.</summary>
    public static TWords lng = new();

    private string json = "";
    // Each text of the scene with its words as the scene built them (English), for members whose value is not text.
    private Dictionary<Component, string> built = new();

    /// <summary>The text of the language file last read.</summary>
    public string Json => json;

    /// <summary>The words last read by this behaviour, by member name.</summary>
    protected Words Words { get; private set; } = new();

    public override void OnCreate()
    {
        if (findTextsByName) SceneTexts.FindUnset(this, Scene);
        foreach (var t in SceneTexts.All(Scene)) built[t] = SceneTexts.TextOf(t);
        LanguageFiles.ChooseOnFirstRun(Engine);
        LangLoad();
    }

    /// <summary>Reads the stored language's file again and rewrites the texts.</summary>
    protected void LangLoad()
    {
        var words = LanguageFiles.Load(Engine, folder, out var text);
        if (text != null) json = text;
        if (words == null) return;
        var keep = words.NotText.Count > 0 ? KeepBuiltWords(ref words) : [];
        Words = words;
        lng = words.As<TWords>();
        TextInitialization(lng);
        foreach (var t in keep) SceneTexts.SetText(t, built[t]);
    }

    /// <summary>
    /// The texts fed by members that were not text, which keep their built words; each such member takes the words
    /// of its first text, for whoever reads the words later. Which texts those are only the group's text table knows:
    /// words holding a mark in each such member are put on the texts and taken off again.
    /// </summary>
    private List<Component> KeepBuiltWords(ref Words words)
    {
        var marks = words.NotText.ToDictionary(n => n, n => "\u0001" + n, StringComparer.Ordinal);
        var shown = SceneTexts.All(Scene).ToDictionary(t => t, SceneTexts.TextOf);
        var (wordsBefore, lngBefore) = (Words, lng);
        Words = Words.Of(marks);
        lng = Words.As<TWords>();
        TextInitialization(lng);
        var fed = new List<Component>();
        var firstWords = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (t, before) in shown)
        {
            var now = SceneTexts.TextOf(t);
            if (now.StartsWith('\u0001') && marks.ContainsKey(now[1..]))
            {
                built.TryAdd(t, before);
                fed.Add(t);
                firstWords.TryAdd(now[1..], built[t]);
            }
            SceneTexts.SetText(t, before);
        }
        (Words, lng) = (wordsBefore, lngBefore);
        words = words.With(firstWords);
        return fed;
    }

    /// <summary>Puts each word on its text; a text the scene left unset is skipped.</summary>
    protected abstract void TextInitialization(TWords lng);
}
