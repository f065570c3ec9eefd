namespace MeadowHop.Game.Localisation;

/// <summary>Fills the demo end scene's words from Languages/LevelDemoMessage/&lt;code&gt;.json.</summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
internal sealed class LangCont_LevelDemoMessage() : LanguageGroup<Lang_DemoMessage>("Languages/LevelDemoMessage/")
{
    public UiText? demoMessage;
    public UiText? mainMenuButton;
    public UiText? exitGameButton;
    public UiText? exitGameQuestion;
    public UiText? yesButton;
    public UiText? noButton;

    /// <summary>Puts the demo end scene's language behaviour on its own object; it finds its texts by name.</summary>
    public static LangCont_LevelDemoMessage AttachTo(Scene scene) =>
        scene.Create("LanguageDemoMessage").Add(new LangCont_LevelDemoMessage());

    protected override void TextInitialization(Lang_DemoMessage lng)
    {
        LanguageFiles.Set(demoMessage, lng.textDemoMessage);
        LanguageFiles.Set(mainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(exitGameButton, lng.textExitGameButton);
        LanguageFiles.SetQuestion(exitGameQuestion, lng.textExitGameQuestion, yesButton, lng.textYesButton, noButton, lng.textNoButton);
    }
}
