namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    private static void AddLevelBanner(LevelFrame frame)
    {
        // Only the levels with a name of their own in the language files; the test level has none.
        // The table's words stay when no language file can be read; the level's language file replaces them.
        if (frame.Level.Banner is not { } name) return;
        // On the row of the life bar and the pause button, so that below it the level's first things (the keys board
        // of level 1-1) show whole; wide enough for the longest name at every window size.
        var panel = UiKit.Group(frame.Canvas, FrameNames.BannerName, UiRect.At(0.5f, 0f, 0f, 58f, 744f, 88f));
        var image = panel.Add(new UiImage { Sprite = UiKit.Skin(frame.Scene, "panel"), Border = 8, Colour = Colour.White });
        var text = UiKit.Text(panel, FrameNames.BannerTextName, UiRect.Fill(18f), name, 40f, TextAlign.Centre, UiKit.DarkText);
        text.Shadow = null;
        // A board like the keys board under it, so its letters are the world's pixels as the board's are.
        text.WorldPixels = true;
        panel.Add(new LevelBanner { image = image, text = text });
        frame.Banner = panel;
    }

    /// <summary>Hands the banner the panels that cover the play, once the frame has built them.</summary>
    private static void CoverBanner(LevelFrame frame)
    {
        if (frame.Banner?.Get<LevelBanner>() is not { } banner) return;
        banner.keepRightOf = frame.LifePlate?.Get<UiRect>();
        foreach (var cover in (ReadOnlySpan<SceneObject?>)[frame.PausePanel, frame.StoryButtons, frame.WinPanel?.Overlay, frame.GameOverPanel])
            if (cover != null) banner.covers.Add(cover);
    }
}

/// <summary>Shows the level's name for a few seconds of play, then fades it out; waits while a story holds the time.</summary>
internal sealed class LevelBanner : Behaviour
{
    public float showSeconds = 3.0f;
    public float fadeSeconds = 0.7f;
    public UiImage? image;
    public UiText? text;
    private Colour imageColour, textColour;
    /// <summary>The panels that cover the play: the name steps aside while one is open.</summary>
    public List<SceneObject> covers = new();

    public override void OnFirstFrame()
    {
        imageColour = image?.Colour ?? Colour.White;
        textColour = text?.Colour ?? Colour.White;
        // Game time: a story panel holds the time at 0, so the name waits until play begins.
        Begin("Fade", Timed.Fade(Time, showSeconds, fadeSeconds, Show, () => Object.SetActive(false)));
    }

    /// <summary>The life bar's plate: with many lives it reaches under the middle, and the name moves right of it.</summary>
    public UiRect? keepRightOf;
    private float? centredLeft;
    private const float Clearance = 8f;

    public override void OnFrame()
    {
        if (keepRightOf != null && Object.Get<UiRect>() is { } rect)
        {
            centredLeft ??= rect.OffsetMin.X;
            float shift = keepRightOf.Object.ActiveInHierarchy
                ? Math.Max(0f, keepRightOf.Rect.Right + Clearance - (rect.Rect.X - rect.OffsetMin.X + centredLeft.Value)) : 0f;
            float width = rect.OffsetMax.X - rect.OffsetMin.X;
            rect.OffsetMin = new Vector2(centredLeft.Value + shift, rect.OffsetMin.Y);
            rect.OffsetMax = new Vector2(centredLeft.Value + shift + width, rect.OffsetMax.Y);
        }
        bool covered = false;
        foreach (var cover in covers) covered |= cover.ActiveInHierarchy;
        if (image != null) image.Enabled = !covered;
        if (text != null) text.Enabled = !covered;
    }

    private void Show(float gone)
    {
        float alpha = 1f - gone;
        if (image != null) image.Colour = imageColour with { A = imageColour.A * alpha };
        if (text != null) text.Colour = textColour with { A = textColour.A * alpha };
    }
}
