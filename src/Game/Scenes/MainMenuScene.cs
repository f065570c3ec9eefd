using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;

namespace MeadowHop.Game.Scenes;

/// <summary>Builds the main menu: the meadow backdrop, the logo, the main buttons and the three panels.</summary>
internal static class MainMenuScene
{
    public const string MusicClip = "Music/menu_old_dandelion.qoa";

    private static readonly Colour Accent = Colour.Hex("#d94f4f");
    // The menu's panels hide Pip and the meadow behind them completely, so nothing shows through the words.
    private static readonly Colour Solid = UiKit.PanelColour.WithAlpha(1f);

    // Panels open to the right of the button column.
    private const float PanelX = 160f;
    private const float PanelY = 100f;

    public static IEnumerable<float> Build(Scene scene)
    {
        scene.Create("Main Camera").Add<Camera>();

        var canvas = UiKit.Canvas(scene);
        canvas.Get<Canvas>()!.KeyboardNavigation = true;
        canvas.Add(new AudioSource { Loop = true, Clip = LoadMusic(scene) });
        var menu = canvas.Add(new MainMenuController { isAndroid = scene.Engine.TouchBuild });
        canvas.Add(new MainMenuMusic());
        var lang = canvas.Add(new LangCont_MainMenu());
        var common = LangCont_Common.AttachTo(scene);
        yield return 0.3f;

        Backdrop(canvas);
        Knoll(canvas);
        UiKit.Image(canvas, "Logo", UiRect.At(0.5f, 0f, 0f, 112f, 705f, 153f), UiKit.Skin(scene, "logo")).PreserveAspect = true;
        // A small red tag under the right end of the logo's letters.
        var badge = UiKit.Image(canvas, "DemoBadge", DemoBadgeRect, UiKit.Skin(scene, "dropdown_box"), Accent);
        badge.Border = 4;
        lang.demo = UiKit.Text(canvas, "Demo", DemoBadgeRect, "Demo", 24f, TextAlign.Centre, UiKit.TextColour);
        // Laid over the badge (a sibling, not its child), so it drops the shadow the way words on a box do.
        lang.demo.Shadow = null;

        // The main column.
        var column = UiKit.Group(canvas, "MainButtons", UiRect.At(0f, 0.5f, 250f, 60f, 320f, 320f));
        lang.playButton = Caption(UiKit.Button(column, "ButtonPlay", Row(0), "Play", menu.StartGame, 36f));
        lang.optionsButton = Caption(UiKit.Button(column, "ButtonOptions", Row(1), "Options", menu.Options, 36f));
        lang.aboutButton = Caption(UiKit.Button(column, "ButtonAbout", Row(2), "About", menu.About, 36f));
        lang.exitButton = Caption(UiKit.Button(column, "ButtonExit", Row(3), "Exit", menu.ExitGame, 36f));
        CommonWord.On(Caption(UiKit.Button(canvas, "ButtonTestLevel", UiRect.At(0f, 1f, 142f, -46f, 244f, 56f),
            "Test level", menu.DemoTechLevel, 24f)), l => l.textTestLevelButton);
        var customLevels = CustomLevelsMenu.AddButton(canvas);
        // Top right, clear of the window's edges; hidden while a panel is open (About shows its own).
        DiagnosticsFrame.VersionLabel(canvas, "TextVersion", UiRect.At(1f, 0f, -100f, 34f, 160f, 44f), underPanels: true);

        yield return 0.6f;
        BuildOptions(canvas, menu, lang, common);
        BuildAbout(canvas, menu, lang);
        BuildExit(canvas, menu, lang);
        // Over everything, so nothing else can be reached while one is open.
        menu.controlsPanel = SettingsPanels.AddControls(canvas, closesOnEscape: true);
        menu.assistsPanel = SettingsPanels.AddAssists(canvas, closesOnEscape: true);
        CustomLevelsMenu.AddList(canvas, customLevels);
        yield return 1f;
    }

    /// <summary>The meadow under the sky: hills, bushes and tall stalks (the loader stands on it too).</summary>
    internal static void Backdrop(SceneObject canvas)
    {
        var back = UiKit.Group(canvas, "Backdrop", UiRect.Fill());
        Layer(back, "Sky", "bg_sky", UiRect.Fill());
        Layer(back, "Hills", "bg_hills", Bottom(360f));
        Layer(back, "Bushes", "bg_bushes", Bottom(240f));
        Layer(back, "Stalks", "bg_stalks", Bottom(320f));
    }

    // Pip on a grassy knoll at the right, drawn in big art pixels in front of the meadow.
    private const float Px = 7f;
    /// <summary>
    /// Canvas units from the top-left corner. KnollTop is the crest of the turf, so the ellipse's
    /// centre lies at 566 + 230 = 796.
    /// </summary>
    private const float KnollX = 960f, KnollTop = 566f, KnollRx = 430f, KnollRy = 230f;

    private static void Knoll(SceneObject canvas)
    {
        var scene = canvas.Scene;
        var knoll = UiKit.Group(canvas, "Knoll", UiRect.Fill());
        float cy = KnollTop + KnollRy;
        // Three mounds stacked back to front. The rim is one art pixel larger than the turf all
        // round and shows as an outline. The earth is one pixel smaller and its centre two pixels
        // lower, so at the crest it starts at 587 against the turf's 566, leaving a turf band
        // three pixels deep.
        Mound(knoll, "Rim", KnollRx + Px, KnollRy + Px, cy, Colour.Hex("#2f6b3a"));
        Mound(knoll, "Turf", KnollRx, KnollRy, cy, Colour.Hex("#8fd45a"));
        Mound(knoll, "Earth", KnollRx - Px, KnollRy - Px, cy + 2f * Px, Colour.Hex("#4fa34a"));

        // Tufts and flowers in the same art pixels as Pip.
        Prop(knoll, "Tuft1", Pictures.FromSheet(scene, "props", "grass_2"), KnollX - 250f);
        Prop(knoll, "Tuft2", Pictures.FromSheet(scene, "props", "grass_1"), KnollX + 200f);

        var idle = HeroIdle(scene);
        // Without an idle animation the knoll stays empty; the check also protects the read of the
        // first frame below.
        if (idle == null || idle.Frames.Length == 0) return;
        var first = idle.Frames[0];
        // The rectangle is placed by its centre, so half the drawn height is taken off to stand
        // the feet at 566 + 14 = 580, two art pixels into the turf. The size comes from the first
        // frame, and the later frames are shown in the same rectangle.
        var pip = UiKit.Image(knoll, "MenuHero", UiRect.At(0f, 0f, KnollX, KnollTop + 2f * Px - first.Height * Px / 2f,
            first.Width * Px, first.Height * Px), first);
        pip.PreserveAspect = true;
        pip.Object.Add(new MainMenuHeroIdle { image = pip, frames = idle.Frames, fps = idle.Fps });
    }

    // A half ellipse standing on the bottom edge, in rows one art pixel high, cut at the canvas's right edge.
    private static void Mound(SceneObject parent, string name, float rx, float ry, float cy, Colour colour)
    {
        var group = UiKit.Group(parent, name, UiRect.Fill());
        float reference = UiKit.Reference.X, bottom = UiKit.Reference.Y;
        int row = 0;
        // Starts at the crest and steps down to the canvas's bottom edge. The ellipse must reach
        // that edge: for rows below its lowest point the square root further down would be taken
        // of a negative number.
        for (float y = cy - ry; y < bottom; y += Px, row++)
        {
            // The row's middle as a fraction of the vertical radius, 1 at the crest and 0 at the
            // centre line. The turf's first row has its middle at 569.5, giving 226.5 / 230, about
            // 0.985.
            float dy = (cy - (y + Px / 2f)) / ry;
            if (dy >= 1f) continue;
            // The half width from the ellipse equation, rounded to whole art pixels so the edge
            // steps like pixel art. For the turf's first row 430 × 0.174 is about 74.7, which
            // rounds to 11 pixels, or 77.
            float half = MathF.Round(rx * MathF.Sqrt(1f - dy * dy) / Px) * Px;
            float left = KnollX - half, right = Math.Min(reference, KnollX + half);
            // A row whose width rounds to zero, or that lies wholly past the right edge, gets no
            // image.
            if (right <= left) continue;
            UiKit.Image(group, "Row" + row, UiRect.At(0f, 0f, (left + right) / 2f, y + Px / 2f, right - left, Px), null, colour);
        }
    }

    // Stands a prop on the knoll's turf at x.
    private static void Prop(SceneObject parent, string name, Sprite sprite, float x)
    {
        float dx = (x - KnollX) / KnollRx;
        float footY = KnollTop + KnollRy - KnollRy * MathF.Sqrt(Math.Max(0f, 1f - dx * dx)) + 2f * Px;
        UiKit.Image(parent, name, UiRect.At(0f, 0f, x, footY - sprite.Height * Px / 2f, sprite.Width * Px, sprite.Height * Px), sprite);
    }

    private static AnimationClip? HeroIdle(Scene scene)
    {
        var hero = scene.Engine.Assets.Sheet("hero");
        return hero.IsStandIn ? hero.Animation("Idle") : hero.Animations.GetValueOrDefault("Idle");
    }

    private static void Layer(SceneObject parent, string name, string picture, UiRect rect)
    {
        // The picture name is given bare, so "bg_hills" is loaded from "Art/bg_hills.png".
        var sprite = Picture(parent.Scene, "Art/" + picture + ".png");
        if (sprite != null) UiKit.Image(parent, name, rect, sprite);
    }

    // Rows under the badge, growing downwards as rows are added; each row a label and its control.
    private static readonly OptionRowsBuilder.Look OptionsLook = new(LabelWidth: 280f, RowHeight: 44f, TextSize: 24f, ChoiceWidth: 300f);
    private const float OptionsTop = 212f, OptionsHeight = 428f, OverWidth = 688f;

    private static void BuildOptions(SceneObject canvas, MainMenuController menu, LangCont_MainMenu lang, LangCont_Common common)
    {
        var panel = UiKit.MenuPanel(canvas, "OptionsPanel", UiRect.At(0.5f, 0f, PanelX, OptionsTop + OptionsHeight / 2f, 720f, OptionsHeight),
            menu.Options, colour: Solid);
        menu.optionsPanel = panel;
        var column = OptionRowsBuilder.Column(panel, paddingX: 36f, paddingY: 26f, spacing: 10f);
        column.KeepsTop = true;
        column.BottomLimit = UiKit.Reference.Y - 8f;
        menu.optionRows = panel.Add(new OptionRowsBehaviour());
        var rows = OptionRowsBuilder.Add(panel, OptionRows.Options, OptionPlace.MainMenu, menu.optionRows, OptionsLook);

        // The game's own rows: their words come from the menu's record and their changes go to the menu's handlers.
        lang.music = rows.Labels["MusicVolume"];
        var musicSlider = rows.Control<UiSlider>("MusicVolume");
        musicSlider.Changed.Add(menu.setMusic);
        menu.sliderMusicVolume = musicSlider.Object;
        lang.sounds = rows.Labels["SoundVolume"];
        var soundSlider = rows.Control<UiSlider>("SoundVolume");
        soundSlider.Changed.Add(menu.setSounds);
        menu.sliderSoundVolume = soundSlider.Object;
        lang.story = rows.Labels["Story"];
        var toggle = rows.Control<UiToggle>("Story");
        toggle.SetWithoutNotify(true);
        toggle.Changed.Add(_ => menu.story());
        menu.toggleStory = toggle.Object;
        menu.languagePanel = rows.Rows["Language"];
        lang.language = rows.Labels["Language"];
        var dropdown = rows.Control<UiDropdown>("Language");
        dropdown.Changed.Add(_ =>
        {
            lang.LanguageSelection();
            common.LangLoad();
        });
        lang.dropdownLanguage = dropdown.Object;

        var reset = UiKit.Button(panel, "ButtonResetProgress", UiRect.At(0.5f, 0f, 0f, 0f, 360f, 60f), "Reset progress",
            menu.ButtonGameReset, UiKit.CaptionSize);
        menu.resetGameButton = reset.Object;
        lang.resetGameProgressButton = Caption(reset);

        // The bottom row: our two panels and Back.
        var bottom = UiKit.Group(panel, "OptionsButtons", UiRect.At(0.5f, 0f, 0f, 0f, 680f, 56f));
        // A touch player has no keys to bind: there the row is Assists and Back.
        bool keys = !canvas.Scene.Engine.TouchBuild;
        if (keys) SettingsPanels.Button(bottom, "ButtonControls", BottomRow(-1), l => l.textControlsButton, "Controls", menu.Controls, 28f);
        SettingsPanels.Button(bottom, "ButtonAssists", BottomRow(keys ? 0f : -0.5f), l => l.textAssistsButton, "Assists", menu.Assists, 28f);
        SettingsPanels.Back(bottom, "ButtonOptionsBack", BottomRow(keys ? 1f : 0.5f), menu.Options, 28f);

        // The panel keeps one size whatever it shows, clear of the logo's badge and of the buttons in the corner;
        // the reset question and the notice after it lie over everything under the story row, on solid backs.
        column.MinHeight = OptionsHeight;
        column.Arrange();
        float overTop = menu.languagePanel.Get<UiRect>()!.OffsetMin.Y;
        float overHeight = OptionsHeight - overTop - 14f;
        var over = UiRect.At(0.5f, 0f, 0f, overTop + overHeight / 2f, OverWidth, overHeight);

        // A reset cannot be undone, so the keys start on No.
        var question = UiKit.Question(panel, "ResetGameQuestionPanel", over,
            new UiKit.QuestionNames("TextResetQuestion", "ButtonResetYes", "ButtonResetNo"), "Reset your progress?", 26f,
            menu.ButtonGameResetYes, menu.ButtonGameResetNo, destroys: true, colour: Solid);
        column.Free.Add(question.Panel);
        menu.resetGameQuestionPanel = question.Panel;
        lang.resetGameQuestion = question.Text;
        // The kept best runs go with the best times.
        question.Yes.Click.Add(() => Replays.BestRuns.Forget(panel.Scene.Engine));
        lang.resetGameYesButton = Caption(question.Yes);
        lang.resetGameNoButton = Caption(question.No);
        question.Panel.SetActive(false);

        // The notice: two lines and OK under them. Reopening the options beside a notice still up shows the
        // language row and the reset button again, under it.
        var answer = UiKit.Panel(panel, "ResetGameAnswerPanel", UiRect.At(0.5f, 0f, 0f, overTop + overHeight / 2f, OverWidth, overHeight), Solid);
        column.Free.Add(answer);
        UiKit.GoesBack(answer, menu.ButtonGemeResetOk);
        menu.resetGameAnswerPanel = answer;
        lang.resetGameAnswer = Message(answer, "TextResetAnswer", "Progress reset.", UiRect.At(0.5f, 0f, 0f, 70f, 600f, 108f));
        lang.resetGameOkayButton = Caption(UiKit.Button(answer, "ButtonResetOk", UiRect.At(0.5f, 1f, 0f, -54f, 200f, 64f),
            "OK", menu.ButtonGemeResetOk, 36f));
        answer.SetActive(false);
        column.Arrange();
        panel.SetActive(false);
    }

    private static void BuildAbout(SceneObject canvas, MainMenuController menu, LangCont_MainMenu lang)
    {
        var panel = UiKit.MenuPanel(canvas, "AboutPanel", UiRect.At(0.5f, 0f, AboutX, OptionsTop + OptionsHeight / 2f, AboutWidth, OptionsHeight), menu.About, colour: Solid);
        menu.aboutPanel = panel;
        lang.nameOfGame = UiKit.Text(panel, "TextNameOfGame", UiRect.At(0.5f, 0f, 0f, 32f, 600f, 44f), "Meadow Hop", 36f,
            TextAlign.Centre, UiKit.ButtonColour);
        // On the title's row, at its right end, where the credits begin.
        DiagnosticsFrame.VersionLabel(panel, "TextVersionAbout", UiRect.At(1f, 0f, -104f, 32f, 160f, 44f));

        // The body scrolls inside a masked view, driven by the scroll bar; a darker well frames where lines are cut.
        UiKit.Image(panel, "AboutWell", UiRect.At(0f, 0f, AboutWidth / 2f, WellY, AboutWidth - 60f, 220f), null, Colour.Hex("#1a142680"));
        var view = UiKit.Group(panel, "AboutView", UiRect.At(0f, 0f, 360f, WellY, AboutWidth - 124f, 216f));
        view.Add(new UiMask());
        var bodyObject = UiKit.Group(view, "TextAbout", new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), OffsetMin = Vector2.Zero, OffsetMax = new Vector2(0f, 240f),
        });
        var body = bodyObject.Add(new UiText
        {
            Text = "A small game made with love by a small team.", Size = 24f, Align = TextAlign.Left,
            VAlign = TextVAlign.Top, Colour = UiKit.TextColour,
        });
        CommonWord.On(body, l => l.textAboutBody);

        var barObject = UiKit.Group(panel, "ScrollbarAboutPanel", UiRect.At(0f, 0f, AboutWidth - 50f, WellY, 24f, 204f));
        var bar = barObject.Add(new UiScrollBar { Content = bodyObject });
        // The text itself scrolls too: the wheel over it, and the arrows or D-pad when it has the focus.
        view.Add(new UiScrollArea { Bar = bar });
        menu.scrollbarAboutPanel = barObject;
        canvas.Add(new MainMenuAboutLayout { body = body, scrollbar = bar });

        // Room for the longest caption in every language with two font pixels to spare on each side.
        lang.otherGames = Caption(UiKit.Button(panel, "ButtonOtherGames", LinkRect(-1), "Other games", menu.OtherGames, 24f));
        CommonWord.On(Caption(UiKit.Button(panel, "ButtonSite", LinkRect(0), "Our website", menu.Button_SiteOfTarnwick, 24f)),
            l => l.textSiteButton);
        CommonWord.On(Caption(UiKit.Button(panel, "ButtonPrivacyPolicy", LinkRect(1), "Privacy", menu.Button_PrivacyPolicy, 24f)),
            l => l.textPrivacyButton);
        menu.linkNotice = AddLinkNotice(panel);
        SettingsPanels.Back(panel, "ButtonAboutBack", BackRect, menu.About, 28f);

        panel.SetActive(false);
    }

    // Over the text's well while shown: that the browser could not be opened, and the address to type.
    private static LinkNotice AddLinkNotice(SceneObject panel)
    {
        var box = UiKit.Image(panel, "LinkNotice", UiRect.At(0f, 0f, AboutWidth / 2f, WellY, AboutWidth - 60f, 220f), UiKit.Skin(panel.Scene, "dropdown_box"),
            Colour.Hex("#3a2a4e")).Object;
        box.Get<UiImage>()!.Border = 4;
        CommonWord.On(UiKit.Text(box, "TextLinkFailed", UiRect.At(0.5f, 0f, 0f, 58f, AboutWidth - 110f, 96f),
            "No browser could open the page. Its address:", 24f, TextAlign.Centre, UiKit.TextColour), l => l.textLinkFailed);
        var address = UiKit.Text(box, "TextLinkAddress", UiRect.At(0.5f, 0f, 0f, 160f, AboutWidth - 110f, 96f), "", 24f,
            TextAlign.Centre, UiKit.ButtonColour);
        box.SetActive(false);
        return panel.Add(new LinkNotice { box = box, address = address });
    }

    private static void BuildExit(SceneObject canvas, MainMenuController menu, LangCont_MainMenu lang)
    {
        var question = UiKit.Question(canvas, "ExitPanel", UiRect.At(0.5f, 0.5f, PanelX, PanelY, 560f, 240f),
            new UiKit.QuestionNames("TextExitQuestion", "ButtonExitYes", "ButtonExitNo"), "Quit the game?", 36f,
            menu.fullExitGame, menu.ExitGame, destroys: true, colour: Solid);
        menu.exitPanel = question.Panel;
        lang.exitQuestion = question.Text;
        lang.exitYesButton = Caption(question.Yes);
        lang.exitNoButton = Caption(question.No);
        question.Panel.SetActive(false);
    }

    // ---- layout helpers ----

    // The about panel is as tall as the options, so it too stays clear of the corner's buttons; six lines show.
    private const float AboutX = 195f, AboutWidth = 760f, WellY = 160f;

    private static UiRect LinkRect(int column) => UiRect.At(0.5f, 0f, column * 246f, 308f, 236f, 56f);

    private static UiRect BackRect => UiRect.At(0.5f, 0f, 0f, 372f, 220f, 56f);

    private static UiRect BottomRow(float column) => UiRect.At(0.5f, 0.5f, column * 228f, 0f, 220f, 56f);

    private static UiRect DemoBadgeRect => UiRect.At(0.5f, 0f, 172f, 174f, 204f, 42f);

    /// <summary>
    /// Rows are 82 apart and 66 high, leaving gaps of 16. Row 3 is centred at 282 and ends at 315,
    /// just inside the column's 320, so a fifth row needs a taller group.
    /// </summary>
    private static UiRect Row(int i) => UiRect.At(0.5f, 0f, 0f, 36f + i * 82f, 320f, 66f);

    /// <summary>
    /// Full canvas width, standing on the bottom edge: y grows downwards, so the top is a negative
    /// offset from the bottom anchor.
    /// </summary>
    private static UiRect Bottom(float height) => new()
    {
        AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, OffsetMin = new Vector2(0f, -height), OffsetMax = Vector2.Zero,
    };

    private static UiText Message(SceneObject parent, string name, string text, UiRect rect) =>
        UiKit.Text(parent, name, rect, text, 26f);

    /// <summary>
    /// Relies on the button having a child named "Text" with a UiText on it; without one this
    /// throws while the menu is being built.
    /// </summary>
    private static UiText Caption(UiButton button) => button.Object.FindChild("Text")!.Get<UiText>()!;

    // ---- content ----

    private static AudioClip? LoadMusic(Scene scene) => scene.Engine.Assets.Clip(MusicClip, streamed: true);

    /// <summary>A whole picture of the art folder as one sprite.</summary>
    private static Sprite? Picture(Scene scene, string relative)
    {
        // The sprite covers the whole texture, has its pivot in the middle and is named after the
        // file, so "Art/bg_sky.png" becomes "bg_sky".
        var texture = scene.Engine.Assets.Picture(relative);
        return new Sprite(Path.GetFileNameWithoutExtension(relative), texture, 0, 0, texture.Width, texture.Height,
            new Vector2(0.5f, 0.5f), 16f);
    }
}

/// <summary>Plays Pip's idle breathing on the menu picture; the menu has no world to animate it in.</summary>
internal sealed class MainMenuHeroIdle : Behaviour
{
    public UiImage? image;
    public Sprite[] frames = [];
    public float fps = 6f;
    private float clock;

    public override void OnFrame()
    {
        // The empty check also guards the remainder below, which would otherwise divide by zero.
        if (image == null || frames.Length == 0) return;
        // Unscaled time keeps the breathing going at the same pace whatever the game's time scale
        // is.
        clock += Time.UnscaledFrameTime;
        // Whole frames elapsed, wrapped round. At 6 frames a second with 4 frames, 0.75 s gives
        // 4.5, cut to 4, which wraps to frame 0.
        image.Sprite = frames[(int)(clock * fps) % frames.Length];
    }
}
