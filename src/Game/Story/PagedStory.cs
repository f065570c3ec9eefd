namespace MeadowHop.Game.Story;

/// <summary>
/// A story of any number of pages: Next steps to the following page and ends the story after the last, Skip ends it
/// at once. Levels without a story behaviour of their own get this one.
/// </summary>
internal class PagedStory(string flag) : StoryController
{
    protected override string StoryFlag => flag;

    /// <summary>Index of the last page.</summary>
    protected virtual int LastPicture => storyPanelPictures.Length - 1;

    /// <summary>The story behaviour of the level whose stored flag that is.</summary>
    public static StoryController For(string flag) => flag switch
    {
        SettingKeys.StoryLevel1_1 => new StoryController_Level1_1(),
        SettingKeys.StoryLevel1_2 => new StoryController_Level1_2(),
        _ => new PagedStory(flag),
    };

    public override void ButtonNext()
    {
        int previous = numberOfPicture;
        numberOfPicture++;
        if (numberOfPicture <= LastPicture)
        {
            storyPanelPictures[previous].SetActive(false);
            storyPanelPictures[numberOfPicture].SetActive(true);
        }
        else if (numberOfPicture == LastPicture + 1) ButtonSkip();
    }

    public override void ButtonSkip()
    {
        Settings.SetInt(StoryFlag, 0);
        Time.TimeScale = 1f;
        SetHeroControl(true);
        storyPanelButtons!.SetActive(false);
        if (numberOfPicture <= LastPicture)
        {
            storyPanelPictures[numberOfPicture].SetActive(false);
            if (Global.isAndroid) touchControllPanel!.SetActive(true);
        }
        if (numberOfPicture == LastPicture + 1)
        {
            storyPanelPictures[LastPicture].SetActive(false);
            if (Global.isAndroid) touchControllPanel!.SetActive(true);
        }
    }
}
