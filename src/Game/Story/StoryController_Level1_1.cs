namespace MeadowHop.Game.Story;

/// <summary>Level 1-1 opens with five pictures; Next steps through them and ends the story after the fifth.</summary>
internal sealed class StoryController_Level1_1() : PagedStory(SettingKeys.StoryLevel1_1)
{
    protected override int LastPicture => 4;
}
