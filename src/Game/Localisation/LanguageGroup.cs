using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// What every screen's language behaviour does: read its group's file in the stored language and, when that reads,
/// keep the words and hand them to the screen's texts. A broken or missing file leaves the texts as built.
/// </summary>
public abstract class LanguageGroup<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] TWords>(string folder, bool findTextsByName = true)
    : Behaviour where TWords : class, new()
{
    /// <summary>The words last read; shared by every instance of the group's behaviour in the process.</summary>
    public static TWords lng = new();

    private string json = "";

    /// <summary>The text of the language file last read.</summary>
    public string Json => json;

    /// <summary>The words last read by this behaviour, by member name.</summary>
    protected Words Words { get; private set; } = new();

    public override void OnCreate()
    {
        if (findTextsByName) SceneTexts.FindUnset(this, Scene);
        LanguageFiles.ChooseOnFirstRun(Engine);
        LangLoad();
    }

    /// <summary>Reads the stored language's file again and rewrites the texts.</summary>
    protected void LangLoad()
    {
        var words = LanguageFiles.Load(Engine, folder, out var text);
        if (text != null) json = text;
        if (words == null) return;
        Words = words;
        lng = words.As<TWords>();
        TextInitialization(lng);
    }

    /// <summary>Puts each word on its text; a text the scene left unset is skipped.</summary>
    protected abstract void TextInitialization(TWords lng);
}
