using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>Fills the demo end scene's words from Languages/LevelDemoMessage/&lt;code&gt;.json.</summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
public sealed class LangCont_LevelDemoMessage : Behaviour
{
    private const string Folder = "Languages/LevelDemoMessage/";

    /// <summary>The words last read; shared by every instance of this class in the process.</summary>
    public static Lang_DemoMessage lng = new();

    private string json = "";

    public UiText? demoMessage;
    public UiText? mainMenuButton;
    public UiText? exitGameButton;
    public UiText? exitGameQuestion;
    public UiText? yesButton;
    public UiText? noButton;

    /// <summary>The text of the language file last read.</summary>
    public string Json => json;

    /// <summary>Puts the demo end scene's language behaviour on its own object; it finds its texts by name.</summary>
    public static LangCont_LevelDemoMessage AttachTo(Scene scene) =>
        scene.Create("LanguageDemoMessage").Add(new LangCont_LevelDemoMessage());

    public override void OnCreate()
    {
        SceneTexts.FindUnset(this, Scene);
        LanguageFiles.ChooseOnFirstRun(Engine);
        LangLoad();
    }

    private void LangLoad()
    {
        var record = LanguageFiles.Load<Lang_DemoMessage>(Engine, Folder, out var text);
        if (text != null) json = text;
        if (record == null) return;
        lng = record;
        TextInitialization();
    }

    private void TextInitialization()
    {
        LanguageFiles.Set(demoMessage, lng.textDemoMessage);
        LanguageFiles.Set(mainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(exitGameButton, lng.textExitGameButton);
        LanguageFiles.Set(exitGameQuestion, lng.textExitGameQuestion);
        LanguageFiles.Set(yesButton, lng.textYesButton);
        LanguageFiles.Set(noButton, lng.textNoButton);
    }
}
