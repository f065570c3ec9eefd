using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Story;

/// <summary>
/// What the two story behaviours share: the panels, the stored flag and the start that freezes the level.
/// Runs its first frame after the pause menu's, so hiding the touch controls for the story is what stays.
/// </summary>
[HookOrder(10)]
internal abstract class StoryController : Behaviour
{
    public SceneObject? touchControllPanel;
    public SceneObject? storyPanelButtons;
    public SceneObject[] storyPanelPictures = [];
    protected int numberOfPicture = 0;

    /// <summary>The stored flag that says the story is still to be shown.</summary>
    protected abstract string StoryFlag { get; }

    public override void OnCreate()
    {
        if (!Settings.HasKey(StoryFlag)) Settings.SetInt(StoryFlag, 1);
    }

    public override void OnFirstFrame()
    {
        if (Settings.GetInt(SettingKeys.Story) != 1 || Settings.GetInt(StoryFlag) != 1) return;
        Time.TimeScale = 0f;
        SetHeroControl(false);
        if (Global.isAndroid) touchControllPanel!.SetActive(false);
        storyPanelButtons!.SetActive(true);
        storyPanelPictures[numberOfPicture].SetActive(true);
    }

    // The pause panel stands in the story's place while the game is paused over it.
    private bool covered;

    /// <summary>The story is on screen, or would be but for the pause panel over it; it holds the level frozen.</summary>
    public bool IsShowing => covered || (storyPanelButtons != null && storyPanelButtons.ActiveSelf);

    /// <summary>Steps aside for the pause panel (its page and buttons hidden, so none is pressed under it), or comes back.</summary>
    public void Cover(bool on)
    {
        if (on == covered || !IsShowing) return;
        covered = on;
        storyPanelButtons!.SetActive(!on);
        if (numberOfPicture < storyPanelPictures.Length) storyPanelPictures[numberOfPicture].SetActive(!on);
    }

    public abstract void ButtonNext();
    public abstract void ButtonSkip();

    protected void SetHeroControl(bool on)
    {
        var hero = Find("Hero")?.Get<HeroBehaviour>();
        if (hero != null) hero.isControll = on;
    }
}
