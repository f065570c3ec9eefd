namespace MeadowHop.Game.Frame;

/// <summary>Names of the objects of the level frame that the language behaviours, the autoplay and the tests look for.</summary>
internal static class FrameNames
{
    /// <summary>The head-up display: the life bar, the pause button, the game-over root and its panel.</summary>
    public const string LifeBarName = "LifeBar", ButtonPauseName = "ButtonPause", GameOverName = "GameOver", PanelGameOverName = "PanelGameOver";

    /// <summary>The banner that shows the level's name as it starts, and its text.</summary>
    public const string BannerName = "textNameOfLevel", BannerTextName = "nameOfLevel";

    /// <summary>The level-complete objects.</summary>
    public const string WinOverlayName = "WinLevelLoader", WinBackgroundName = "WinLevelLoaderBackground",
        WinButtonsName = "WinPanelButtons", WinMainMenuPanelName = "PanelWinMainMenu",
        WinRestartPanelName = "PanelWinRestartLevel", WinExitPanelName = "PanelWinExitGame";
}
