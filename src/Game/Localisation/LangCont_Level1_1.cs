namespace MeadowHop.Game.Localisation;

/// <summary>Fills level 1-1's words (signs, pause, game over, level complete, story) from Languages/Level1-1/&lt;code&gt;.json.</summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
internal sealed class LangCont_Level1_1() : LevelLanguageGroup<Lang_Level1_1>("Languages/Level1-1/")
{
    // The tutorial signs, drawn in the level itself.
    public WorldText? tutorialCheckPoint;
    public WorldText? tutorialLifeItem;
    public WorldText? tutorialEndLevel;
    // The story pages after the first.
    public UiText? storyPanelPicture2;
    public UiText? storyPanelPicture3;
    public UiText? storyPanelPicture4;
    public UiText? storyPanelPicture5;

    protected override void TextInitialization(Lang_Level1_1 lng)
    {
        LanguageFiles.Set(nameOfLevel, lng.textNameOfLevel);
        LanguageFiles.Set(tutorialCheckPoint, lng.textTutorialCheckpoint);
        LanguageFiles.Set(tutorialLifeItem, lng.textTutorialLifeItem);
        LanguageFiles.Set(tutorialEndLevel, lng.textTutorialEndLevel);
        SetFrameWords();
        LanguageFiles.Set(storyPanelPicture2, lng.textStoryPanelPicture2);
        LanguageFiles.Set(storyPanelPicture3, lng.textStoryPanelPicture3);
        LanguageFiles.Set(storyPanelPicture4, lng.textStoryPanelPicture4);
        LanguageFiles.Set(storyPanelPicture5, lng.textStoryPanelPicture5);
    }
}
