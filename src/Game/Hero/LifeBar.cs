namespace MeadowHop.Game.Hero;

/// <summary>The row of life icons: one per life, up to the hero's maximum. Its children are the icons.</summary>
internal sealed class LifeBar : Behaviour
{
    // Written as the lives are read and never read back: the life bar's record of what it last saw.
#pragma warning disable IDE0052
    private int tempLivesCurrent1;
#pragma warning restore IDE0052
    private int tempLivesCurrent2;
    private int tempLivesMax;
    private SceneObject?[] livesBar = [];

    public override void OnCreate()
    {
        var hero = FindWithTag("Player")?.Get<Hero>();
        if (hero == null) return;
        // Built before the hero's first frame: the stored lives are what the hero is about to take.
        int lives = Settings.HasKey(SettingKeys.Lives) ? Hero.StoredLives(Settings) : hero.livesCurrent;
        tempLivesCurrent1 = tempLivesCurrent2 = lives;
        tempLivesMax = Math.Max(0, hero.livesMax);
        livesBar = new SceneObject?[tempLivesMax];
        for (int i = 0; i < tempLivesMax; i++)
            livesBar[i] = i < Object.ChildCount ? Object.GetChild(i) : null;
        for (int i = 0; i < tempLivesMax; i++) SetIcon(i, false);
        // The icons are walked, not the lives: a tampered count of two billion costs no more than three.
        for (int i = 0; i < Math.Min(lives, tempLivesMax); i++) SetIcon(i, true);
    }

    /// <summary>Brings the icons in line with the hero's lives after a change of one life.</summary>
    public void Refresh()
    {
        var hero = FindWithTag("Player")?.Get<Hero>();
        if (hero == null) return;
        int shown = tempLivesCurrent2;
        int lives = hero.livesCurrent;
        tempLivesCurrent1 = lives;
        if (lives >= 0 && lives < shown) SetIcon(shown - 1, false);
        if (lives > shown) SetIcon(lives - 1, true);
        tempLivesCurrent2 = lives;
    }

    /// <summary>Lives the icons show now.</summary>
    public int Shown => tempLivesCurrent2;

    // Icons past the end of the row (or not there at all) are left alone.
    private void SetIcon(int index, bool visible)
    {
        if (index < 0 || index >= livesBar.Length) return;
        livesBar[index]?.SetActive(visible);
    }
}
