namespace MeadowHop.Game.Hero;

/// <summary>
/// The row of life icons: one per life, up to the hero's maximum. Its children are the icons. The dark plate under
/// them is fitted to the hearts shown, its edges and the gaps counted in the heart's own pixels.
/// </summary>
internal sealed class LifeBar : Behaviour
{
    /// <summary>The dark plate under the hearts.</summary>
    public SceneObject? plate;
    /// <summary>The box an icon was laid out in, in canvas pixels: its pixels are as large as fit in it.</summary>
    public float iconBox = 44f;
    /// <summary>The plate's top-left corner, in canvas pixels from the picture's.</summary>
    public float corner = 14f;
    // In the heart's pixels: the plate's margin around what is drawn of a heart, the gap between two hearts, and the
    // clear rows the heart's art leaves at its top and at its bottom.
    private const int Margin = 3, Gap = 3, ClearRows = 1;
    private int laidFor = -1;
    private Vector4 laidIn;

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
        Layout();
    }

    public override void OnFrame()
    {
        if (ShownIcons() != laidFor || Engine.Screen.Viewport != laidIn) Layout();
    }

    // The icons shown are the first ones, so the plate runs from the first to the last of them.
    private int ShownIcons()
    {
        int n = 0;
        while (n < livesBar.Length && livesBar[n] is { ActiveSelf: true }) n++;
        return n;
    }

    /// <summary>Lays the hearts and the plate out on the UI's pixel grid, the plate just round the hearts shown.</summary>
    private void Layout()
    {
        laidFor = ShownIcons();
        laidIn = Engine.Screen.Viewport;
        var grid = UiGrid.Of(Engine.Screen, Canvas.DefaultReference);
        int u = grid.ArtPixel;
        float s = grid.Scale;
        var sprite = livesBar.Length > 0 ? livesBar[0]?.Get<UiImage>()?.Sprite : null;
        int w = sprite?.Width ?? 12, h = sprite?.Height ?? 12;
        // The heart's pixel as the renderer draws an icon in its box: whole UI art pixels, as many as fit.
        float texel = Math.Max(1f, MathF.Floor(Math.Min(iconBox * s / w, iconBox * s / h) / u + 0.01f)) * u;
        float x0 = MathF.Round(corner * s / u) * u, y0 = x0;
        float left = x0 + Margin * texel, top = y0 + (Margin - ClearRows) * texel;
        for (int i = 0; i < livesBar.Length; i++)
            if (livesBar[i]?.Get<UiRect>() is { } icon)
                Place(icon, i * (w + Gap) * texel, 0f, w * texel, h * texel, s);
        if (Object.Get<UiRect>() is { } row) Place(row, left, top, Math.Max(1, livesBar.Length) * (w + Gap) * texel, h * texel, s);
        if (plate == null) return;
        plate.SetActive(laidFor > 0);
        if (plate.Get<UiRect>() is { } p)
            Place(p, x0, y0, (2 * Margin + laidFor * w + (laidFor - 1) * Gap) * texel, (2 * Margin + h - 2 * ClearRows) * texel, s);
    }

    // A box at window pixels from its parent's corner, given in canvas pixels.
    private static void Place(UiRect rect, float x, float y, float width, float height, float scale)
    {
        rect.OffsetMin = new Vector2(x, y) / scale;
        rect.OffsetMax = new Vector2(x + width, y + height) / scale;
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
