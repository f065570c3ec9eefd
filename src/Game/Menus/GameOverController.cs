using MeadowHop.Game.Audio;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The game-over panel: freezes the level, takes control away and offers the level again, the main menu or the exit.</summary>
internal sealed class GameOverController : Behaviour
{
    public SceneObject? panelGameOver;

    /// <summary>The hero ran out of lives.</summary>
    public void GameOver()
    {
        Input.CursorVisible = true;
        var hero = Find("Hero")?.Get<Hero.Hero>();
        if (hero != null) hero.isControll = false;
        if (Global.isAndroid) Find("TouchControll")?.SetActive(false);
        Time.TimeScale = 0f;
        panelGameOver?.SetActive(true);
        Find("ButtonPause")?.SetActive(false);
        PlaySoundGameOver();
    }

    /// <summary>The panel's main-menu button: unfreeze and go straight to scene 0.</summary>
    public void buttonMainMenu()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(0);
    }

    /// <summary>
    /// Our Try again: the lost level once more, begun as Play begins it (through the loader, with the lives stored
    /// when the level began); nothing is stored.
    /// </summary>
    public void buttonTryAgain()
    {
        Time.TimeScale = 1f;
        var scene = Engine.ActiveScene!;
        // The test level and a player's own map stand outside the run of levels, which the loader finds by number.
        if (scene.Index < 0) { Engine.LoadScene(scene.Name); return; }
        Global.level = scene.Index;
        Engine.LoadScene(SceneNames.LevelLoader);
    }

    /// <summary>The panel's exit button: quit at once, no question.</summary>
    public void buttonExitGame() => Engine.Quit();

    // The game-over sound plays and the music stops through the level's sound-effects controller.
    private void PlaySoundGameOver() => Find("Canvas")?.Get<SoundEffectsController>()?.playSoundGameOver();
}
