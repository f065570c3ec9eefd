using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// Fills the words that are ours rather than the four screen records' from Languages/Common/&lt;code&gt;.json,
/// in every scene: each text tagged with a <see cref="CommonWord"/>, hidden panels included.
/// </summary>
internal sealed class LangCont_Common : Behaviour
{
    private const string Folder = "Languages/Common/";

    /// <summary>The words last read; an empty record (every word English) when the file is missing or broken.</summary>
    public static Lang_Common lng = new();

    // The same file's members by name, for the words that have no field of their own (an option's).
    private static Words byName = new();

    private string json = "";

    /// <summary>The text of the language file last read.</summary>
    public string Json => json;

    public override void OnCreate()
    {
        LanguageFiles.ChooseOnFirstRun(Engine);
        LangLoad();
    }

    /// <summary>Reads the stored language's file again and rewrites every tagged text (a pick in the language list).</summary>
    public void LangLoad()
    {
        var record = LanguageFiles.Load<Lang_Common>(Engine, Folder, out var text);
        json = text ?? "";
        lng = record ?? new Lang_Common();
        byName = record != null && text != null ? Words.Parse(text) ?? new Words() : new Words();
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++) objects[i].Get<CommonWord>()?.Apply();
    }

    /// <summary>The word of the current language, or the English one when the file has none.</summary>
    public static string Word(Func<Lang_Common, string?> pick, string english) => pick(lng) ?? english;

    /// <summary>The word of the current language under a member name, or the English one when the file has none.</summary>
    public static string Word(string member, string english) => byName[member] ?? english;

    /// <summary>Puts the behaviour into a scene on an object of its own.</summary>
    public static LangCont_Common AttachTo(Scene scene) => scene.Create("LanguageCommon").Add(new LangCont_Common());
}
