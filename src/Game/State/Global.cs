namespace MeadowHop.Game.State;

/// <summary>Process-wide game state: survives every scene load, lost when the game closes.</summary>
internal static class Global
{
    /// <summary>The touch build: on-screen buttons steer the hero.</summary>
    public static bool isAndroid = false;
    /// <summary>Tutorial boards react to the hero.</summary>
    public static bool isTutorial = true;
    /// <summary>Kept for save compatibility; the story switches live in the stored settings.</summary>
    public static bool isStory = false;
    /// <summary>Scene index that the loader scene loads next.</summary>
    public static int level = 0;
    /// <summary>Kept for compatibility; the music volume lives in the stored setting "musicVolume".</summary>
    public static float musicVolume = 0f;
    /// <summary>Kept for compatibility; the effects volume lives in the stored setting "soundVolume".</summary>
    public static float soundsVolume = 0f;
    /// <summary>Kept for compatibility; the touch jump button acts on the hero directly.</summary>
    public static bool isPressedJump = false;
    public static bool isPressedLeft = false;
    public static bool isPressedRight = false;

    /// <summary>Back to the start values, as at a fresh start of the process (tests run many games in one process).</summary>
    public static void ResetForNewProcess()
    {
        isAndroid = false;
        isTutorial = true;
        isStory = false;
        level = 0;
        musicVolume = 0f;
        soundsVolume = 0f;
        isPressedJump = false;
        isPressedLeft = false;
        isPressedRight = false;
    }
}
