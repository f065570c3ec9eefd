using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The end of the demo: the message, back to the main menu, or leave after a yes/no question.</summary>
// The buttons and the operations they call share their names but for the first letter, as the scenes know them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Scene-bound names")]
internal sealed class DemoSceneController : Behaviour
{
    private AudioSource? music;
    public SceneObject? buttonMainMenu;
    public SceneObject? buttonExitGame;
    public SceneObject? panelExitGameQuestion;

    public override void OnFirstFrame()
    {
        Input.CursorVisible = true;
        music = Get<AudioSource>();
        music!.Volume = Settings.GetFloat(SettingKeys.MusicVolume);
        // The scene's theme starts with it.
        if (!music.IsPlaying) music.Play();
    }

    public void ButtonMainMenu() => Engine.LoadScene(SceneNames.MainMenu);

    public void ButtonExitGame()
    {
        buttonMainMenu!.SetActive(false);
        buttonExitGame!.SetActive(false);
        panelExitGameQuestion!.SetActive(true);
    }

    public void ButtonExitGameNo()
    {
        buttonMainMenu!.SetActive(true);
        buttonExitGame!.SetActive(true);
        panelExitGameQuestion!.SetActive(false);
    }

    public void ButtonExitGameYes() => Engine.Quit();
}
