/*
 * Steps through the story pictures and, after the last one or on Skip, stores the flag as 0 and
 * undoes the freeze made by the base class's OnFirstFrame. The inherited numberOfPicture is the
 * index of the picture on screen, or 5 once Next has gone past the end.
 */
namespace MeadowHop.Game.Story;

/// <summary>Level 1-1 opens with five pictures; Next steps through them and ends the story after the fifth.</summary>
public sealed class StoryController_Level1_1 : StoryController
{
    public const int LastPicture = 4;

    protected override string StoryFlag => SettingKeys.StoryLevel1_1;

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
        // Next on picture 4 leaves numberOfPicture at 5, which is no index, so LastPicture is
        // hidden instead.
        if (numberOfPicture == LastPicture + 1)
        {
            storyPanelPictures[LastPicture].SetActive(false);
            if (Global.isAndroid) touchControllPanel!.SetActive(true);
        }
    }
}
