using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>Fills the main menu's words from Languages/MainMenu/&lt;code&gt;.json and switches the language on a pick.</summary>
public sealed class LangCont_MainMenu : Behaviour
{
    private const string Folder = "Languages/MainMenu/";

    /// <summary>The words last read; shared by every main menu of the process.</summary>
    public static Lang lng = new();

    private string json = "";

    public SceneObject? dropdownLanguage;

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

    /// <summary>The text of the language file last read.</summary>
    public string Json => json;

    public override void OnCreate()
    {
        LanguageFiles.ChooseOnFirstRun(Engine);
        LangLoad();
    }

    public override void OnFirstFrame()
    {
        var dropdown = dropdownLanguage?.Get<UiDropdown>();
        if (dropdown == null) return;
        // An unknown stored code leaves the drop-down where the scene put it.
        int index = LanguageFiles.IndexOf(Settings.GetString(SettingKeys.Language));
        if (index >= 0) dropdown.Value = index;
    }

    /// <summary>The language drop-down's pick: store the language and rewrite every text of the menu.</summary>
    public void LanguageSelection()
    {
        var dropdown = dropdownLanguage?.Get<UiDropdown>();
        if (dropdown == null) return;
        if (dropdown.Value >= 0 && dropdown.Value < LanguageFiles.Codes.Length)
            Settings.SetString(SettingKeys.Language, LanguageFiles.Codes[dropdown.Value]);
        LangLoad();
    }

    private void LangLoad()
    {
        var record = LanguageFiles.Load<Lang>(Engine, Folder, out var text);
        if (text != null) json = text;
        if (record == null) return;
        lng = record;
        TextInitialization();
    }

    private void TextInitialization()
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
        LanguageFiles.Set(resetGameQuestion, lng.textResetGameQuestion);
        LanguageFiles.Set(resetGameYesButton, lng.textYesButton);
        LanguageFiles.Set(resetGameNoButton, lng.textNoButton);
        LanguageFiles.Set(resetGameAnswer, lng.textResetGameAnswer);
        LanguageFiles.Set(resetGameOkayButton, lng.textOkayButton);
        LanguageFiles.Set(language, lng.textLanguage);
        LanguageFiles.Set(exitQuestion, lng.textExitQuestion);
        LanguageFiles.Set(exitYesButton, lng.textYesButton);
        LanguageFiles.Set(exitNoButton, lng.textNoButton);
        LanguageFiles.Set(otherGames, lng.textOtherGames);
        LanguageFiles.Set(story, lng.textStory);
    }
}
