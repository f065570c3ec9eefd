/*
 * Closes level 1-2's single story page, with ButtonSkip undoing the freeze that the inherited
 * OnFirstFrame began.
 */
namespace MeadowHop.Game.Story;

/// <summary>Level 1-2 opens with one picture; Next and Skip both end it.</summary>
internal sealed class StoryController_Level1_2 : StoryController
{
    protected override string StoryFlag => SettingKeys.StoryLevel1_2;

    public override void ButtonNext() => ButtonSkip();

    public override void ButtonSkip()
    {
        // Once this is 0, OnFirstFrame returns before freezing the level again.
        Settings.SetInt(StoryFlag, 0);
        Time.TimeScale = 1f;
        SetHeroControl(true);
        if (Global.isAndroid) touchControllPanel!.SetActive(true);
        storyPanelButtons!.SetActive(false);
        // Still index 0, since ButtonNext here never advances it.
        storyPanelPictures[numberOfPicture].SetActive(false);
    }
}
