/*
 * Puts the main menu's words onto its texts and keeps the language drop-down and the stored
 * language code in step. On the first frame the stored code selects the drop-down's row; a pick
 * goes the other way, from row to stored code, and then reloads the words. Both directions rely on
 * the rows standing in the order of LanguageFiles.Codes.
 */
namespace MeadowHop.Game.Localisation;

/// <summary>Fills the main menu's words from Languages/MainMenu/&lt;code&gt;.json and switches the language on a pick.</summary>
internal sealed class LangCont_MainMenu() : LanguageGroup<Lang>("Languages/MainMenu/", findTextsByName: false)
{
    /// <summary>
    /// The object that carries the UiDropdown; if it is null or has none, both the first-frame
    /// selection and a pick do nothing.
    /// </summary>
    public SceneObject? dropdownLanguage;

    /// <summary>
    /// A reference left null is skipped by LanguageFiles.Set, and the other texts are still filled.
    /// </summary>
    public UiText? nameOfGame;
    public UiText? demo;
    public UiText? playButton;
    public UiText? optionsButton;
    public UiText? aboutButton;
    public UiText? exitButton;
    public UiText? music;
    public UiText? sounds;
    public UiText? story;
    public UiText? resetGameProgressButton;
    public UiText? resetGameQuestion;
    public UiText? resetGameYesButton;
    public UiText? resetGameNoButton;
    public UiText? resetGameAnswer;
    public UiText? resetGameOkayButton;
    public UiText? language;
    public UiText? exitQuestion;
    public UiText? exitYesButton;
    public UiText? exitNoButton;
    public UiText? otherGames;

    public override void OnFirstFrame()
    {
        var dropdown = dropdownLanguage?.Get<UiDropdown>();
        if (dropdown == null) return;
        // An unknown stored code leaves the drop-down where the scene put it.
        int index = LanguageFiles.IndexOf(Settings.GetString(SettingKeys.Language));
        // With "ru_RU" stored the index is 1, the second row.
        if (index >= 0) dropdown.Value = index;
    }

    /// <summary>The language drop-down's pick: store the language and rewrite every text of the menu.</summary>
    public void LanguageSelection()
    {
        var dropdown = dropdownLanguage?.Get<UiDropdown>();
        if (dropdown == null) return;
        // Row 2 stores "uk_UK"; a row outside the list leaves the stored code as it was.
        if (dropdown.Value >= 0 && dropdown.Value < LanguageFiles.Codes.Length)
            Settings.SetString(SettingKeys.Language, LanguageFiles.Codes[dropdown.Value]);
        // Must follow the store, because LanguageFiles.Load takes its language from the settings.
        LangLoad();
    }

    /// <summary>
    /// A word that is null here empties its text, since LanguageFiles.Set writes null as "".
    /// </summary>
    protected override void TextInitialization(Lang lng)
    {
        LanguageFiles.Set(nameOfGame, lng.textNameOfGame);
        LanguageFiles.Set(demo, lng.textDemo);
        LanguageFiles.Set(playButton, lng.textPlayButton);
        LanguageFiles.Set(optionsButton, lng.textOptionsButton);
        LanguageFiles.Set(aboutButton, lng.textAboutButton);
        LanguageFiles.Set(exitButton, lng.textExitButton);
        LanguageFiles.Set(music, lng.textMusic);
        LanguageFiles.Set(sounds, lng.textSounds);
        LanguageFiles.Set(resetGameProgressButton, lng.textResetGameProcessButton);
        LanguageFiles.SetQuestion(resetGameQuestion, lng.textResetGameQuestion, resetGameYesButton, lng.textYesButton, resetGameNoButton, lng.textNoButton);
        LanguageFiles.Set(resetGameAnswer, lng.textResetGameAnswer);
        LanguageFiles.Set(resetGameOkayButton, lng.textOkayButton);
        LanguageFiles.Set(language, lng.textLanguage);
        LanguageFiles.SetQuestion(exitQuestion, lng.textExitQuestion, exitYesButton, lng.textYesButton, exitNoButton, lng.textNoButton);
        LanguageFiles.Set(otherGames, lng.textOtherGames);
        LanguageFiles.Set(story, lng.textStory);
    }
}
