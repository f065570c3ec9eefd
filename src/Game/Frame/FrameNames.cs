namespace MeadowHop.Game.Frame;

/// <summary>Names of the objects of the level frame that the language behaviours, the autoplay and the tests look for.</summary>
public static class FrameNames
{
    public const string LifeBarName = "LifeBar";
    public const string GameOverName = "GameOver";
    public const string PanelGameOverName = "PanelGameOver";
    public const string ButtonPauseName = "ButtonPause";

    /// <summary>The banner that shows the level's name as it starts; its text is "nameOfLevel".</summary>
    public const string BannerName = "textNameOfLevel";
    public const string BannerTextName = "nameOfLevel";

    /// <summary>The level-complete objects.</summary>
    public const string WinOverlayName = "WinLevelLoader", WinBackgroundName = "WinLevelLoaderBackground",
        WinButtonsName = "WinPanelButtons", WinMainMenuPanelName = "PanelWinMainMenu",
        WinRestartPanelName = "PanelWinRestartLevel", WinExitPanelName = "PanelWinExitGame";
}
