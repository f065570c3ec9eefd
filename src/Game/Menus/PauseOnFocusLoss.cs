using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>When the window loses the player's attention, a running level pauses as if the pause button was pressed.</summary>
internal sealed class PauseOnFocusLoss : Behaviour
{
    public PauseMenuController? pauseMenu;

    public override void OnFrame()
    {
        if (!Engine.FocusLost || pauseMenu == null) return;
        // A story, a game over or a pause already stop the level; after the win there is nothing left to stop.
        if (pauseMenu.isPaused || Time.TimeScale == 0f || !pauseMenu.CanPause() || pauseMenu.IsLevelComplete()) return;
        pauseMenu.pauseButtonOn();
    }
}
