using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;

namespace MeadowHop.Game.Scenes;

// The pause menu, the level-complete overlay, the story panels and the diagnostics of every level.
// Captions are in English here; the language work rewrites the objects named after the text table.
internal static partial class LevelScene
{
    /// <summary>Adds the flow's part of the frame to the frame's canvas (also used by tests on small fixtures).</summary>
    public static void AddFlow(LevelFrame frame)
    {
        var canvas = frame.Canvas;
        if (canvas == null) return;
        // Drawing order: the pause button under the level-complete overlay, the pause panel above it (a pause
        // during the fade shows), the story above everything it freezes.
        var pause = AddPauseMenu(frame, canvas);
        frame.WinPanel = AddWinOverlay(canvas);
        frame.PausePanel = AddPausePanel(canvas, pause);
        if (frame.Level.Story is { } story) AddStory(frame, canvas, story, frame.Level.StoryFlag!);
        // The counter, when switched on, sits under the life bar instead of over it.
        var fps = DiagnosticsFrame.Add(canvas);
        if (fps.GO_panelFPS?.Get<UiRect>() is { } counter)
        {
            counter.OffsetMin = new System.Numerics.Vector2(20, 78);
            counter.OffsetMax = new System.Numerics.Vector2(160, 112);
        }
    }

    /// <summary>A panel button whose caption object carries the given name, so the language work can fill it.</summary>
    internal static SceneObject CaptionedButton(SceneObject parent, string name, string captionName, UiRect rect, string caption,
        Action? onClick, float textSize = UiKit.CaptionSize) =>
        UiKit.Button(parent, name, rect, caption, onClick, textSize, captionName).Object;

    // ---- pause ----

    private static PauseMenuController AddPauseMenu(LevelFrame frame, SceneObject canvas)
    {
        var scene = frame.Scene;
        var pause = new PauseMenuController { touchControllPanel = frame.TouchControls };
        // The head-up display placed the button; the pause menu takes its click.
        var button = frame.PauseButton ?? throw new InvalidOperationException("the pause menu needs the head-up display's pause button");
        button.Get<UiButton>()!.Click.Add(pause.pauseButtonOn);
        pause.pauseButton = button;
        var holder = scene.Create("PauseMenu", canvas);
        holder.Add(pause);
        holder.Add(new PauseOnFocusLoss { pauseMenu = pause });
        return pause;
    }

    private static SceneObject AddPausePanel(SceneObject canvas, PauseMenuController pause)
    {
        var panel = UiKit.Group(canvas, "PausePanel", UiRect.Fill());
        panel.Add(new UiImage { Colour = Colour.Hex("#1a142699"), BlocksPointer = true });
        // In a level Escape keeps its own meaning, the pause; the gamepad's back button closes the innermost panel, then resumes.
        UiKit.GoesBack(panel, pause.pauseButtonResume, escapeGoesBack: false);
        // Left of the middle from the start, where it stays while a panel opens beside it: no button moves under the pointer.
        var menu = UiKit.Panel(panel, "PauseMenuBox", UiRect.At(0.5f, 0.5f, PauseBoxX, 0, 380, 480));
        UiKit.Text(menu, "menuPause", UiRect.At(0.5f, 0f, 0, 68, 320, 84), "Pause", 48f);
        CaptionedButton(menu, "ButtonPauseResume", "resumeButton", UiRect.At(0.5f, 0f, 0, 150, 300, 64), "Resume", pause.pauseButtonResume);
        CaptionedButton(menu, "ButtonPauseOptions", "optionsButton", UiRect.At(0.5f, 0f, 0, 230, 300, 64), "Options", pause.pauseButtonOptions);
        CaptionedButton(menu, "ButtonPauseMainMenu", "mainMenuButton", UiRect.At(0.5f, 0f, 0, 310, 300, 64), "Main menu", pause.pauseButtonMainMenu);
        CaptionedButton(menu, "ButtonPauseExitGame", "exitGameButton", UiRect.At(0.5f, 0f, 0, 390, 300, 64), "Exit game", pause.pauseButtonExitGame);
        pause.pausePanel = panel;

        static UiRect Side() => UiRect.At(0.5f, 0.5f, 250, 0, 600, 300);
        // The options' rows shown in a level, the same rows as the main menu's; the volume controller takes the sliders.
        var options = UiKit.MenuPanel(panel, "PauseOptionsPanel", UiRect.At(0.5f, 0.5f, 250, 0, 600, 300), pause.pauseButtonOptions, escapeGoesBack: false);
        var column = OptionRowsBuilder.Column(options, paddingX: 36f, paddingY: 34f, spacing: 14f);
        pause.optionRows = options.Add(new OptionRowsBehaviour());
        var rows = OptionRowsBuilder.Add(options, OptionRows.Options, OptionPlace.Pause, pause.optionRows, PauseOptionsLook);
        pause.sliderMusicVolume = rows.Controls["MusicVolume"].Object;
        pause.sliderSoundVolume = rows.Controls["SoundVolume"].Object;
        var buttons = UiKit.Group(options, "PauseOptionsButtons", UiRect.At(0.5f, 0f, 0, 0, 460, 56));
        // A touch player has no keys to bind: there Assists stands alone.
        bool keys = !canvas.Scene.Engine.TouchBuild;
        if (keys)
            SettingsPanels.Button(buttons, "ButtonPauseControls", UiRect.At(0.5f, 0.5f, -120, 0, 220, 56), l => l.textControlsButton, "Controls",
                pause.pauseButtonControls, 28f);
        SettingsPanels.Button(buttons, "ButtonPauseAssists", UiRect.At(0.5f, 0.5f, keys ? 120 : 0, 0, 220, 56), l => l.textAssistsButton, "Assists",
            pause.pauseButtonAssists, 28f);
        var back = UiKit.Group(options, "PauseOptionsBack", UiRect.At(0.5f, 0f, 0, 0, 220, 56));
        SettingsPanels.Back(back, "ButtonPauseOptionsBack", UiRect.Fill(), pause.pauseButtonOptions);
        column.Arrange();
        pause.pauseOptionsPanel = options;

        // Leaving loses the run through the level: the keys start on No, so Enter twice never does it by accident.
        pause.pauseMainMenuPanel = UiKit.Question(panel, "PauseMainMenuPanel", Side(),
            new UiKit.QuestionNames("mainMenuQuestion", "ButtonPauseMainMenuYes", "ButtonPauseMainMenuNo", "mainMenuYesButton", "mainMenuNoButton"),
            "Go back to the main menu?\nYour run through this level will be lost.", 32f,
            pause.buttonPauseMainMenuYes, pause.buttonPauseMainMenuNo, destroys: true, escapeGoesBack: false).Panel;
        pause.pauseExitGamePanel = UiKit.Question(panel, "PauseExitGamePanel", Side(),
            new UiKit.QuestionNames("exitQuestion", "ButtonPauseExitGameYes", "ButtonPauseExitGameNo", "exitYesButton", "exitNoButton"),
            "Quit the game?\nYour run through this level will be lost.", 32f,
            pause.buttonPauseExitGameYes, pause.buttonPauseExitGameNo, destroys: true, escapeGoesBack: false).Panel;

        // Over the whole pause panel, so only their own controls can be reached; Escape still resumes.
        pause.controlsPanel = SettingsPanels.AddControls(panel, closesOnEscape: false);
        pause.assistsPanel = SettingsPanels.AddAssists(panel, closesOnEscape: false);

        options.SetActive(false);
        pause.pauseMainMenuPanel.SetActive(false);
        pause.pauseExitGamePanel.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    // The pause box and the panels beside it (at +250, 600 wide) together fill the middle of the screen.
    private const float PauseBoxX = -290f;

    private static readonly OptionRowsBuilder.Look PauseOptionsLook = new(LabelWidth: 250f, RowHeight: 48f, TextSize: 32f, ChoiceWidth: 240f);

    // ---- level complete ----

    // The first win point of the level binds the buttons when it is built (Prefabs.Flow), so they have no handlers yet.
    private static WinPanelParts AddWinOverlay(SceneObject canvas)
    {
        var scene = canvas.Scene;
        var overlay = UiKit.Group(canvas, FrameNames.WinOverlayName, UiRect.Fill());
        var picture = Pictures.Whole(scene, "level_complete_bg");
        var background = UiKit.Image(overlay, FrameNames.WinBackgroundName, UiRect.Fill(), picture, Colour.White);
        // From the win on, the overlay keeps the pointer off the level and its pause button.
        background.BlocksPointer = true;

        var buttons = UiKit.Panel(overlay, FrameNames.WinButtonsName, UiRect.At(0.5f, 0.5f, 0, 10, 680, 540));
        // Wide enough for the title at twice the body's letters in every language, clear of the panel's frame.
        UiKit.Text(buttons, "levelComplete", UiRect.At(0.5f, 0f, 0, 60, 620, 80), "Level complete!", 48f);
        // The level's time and the best one, written by the clock when the hero reaches the win point.
        var time = UiKit.Text(buttons, "TextLevelTime", UiRect.At(0.5f, 0f, 0, 122, 600, 42), "", 26f, TextAlign.Centre, UiKit.ButtonColour);
        UiButton Listed(string name, string captionName, float top, string words) =>
            UiKit.Button(buttons, name, UiRect.At(0.5f, 0f, 0, top, 340, 68), words, null, UiKit.CaptionSize, captionName);
        var next = Listed("ButtonNextLevel", "levCompleteNextLevel", 196, "Next level");
        var restart = Listed("ButtonRestartLevel", "levCompleteRestartLevel", 280, "Play again");
        var mainMenu = Listed("ButtonWinMainMenu", "levCompleteMainMenuButton", 364, "Main menu");
        var exit = Listed("ButtonWinExitGame", "levCompleteExitGame", 448, "Exit game");
        buttons.SetActive(false);
        var clock = scene.Create("LevelClock", canvas);
        var levelClock = clock.Add(new LevelClock { timeText = time });
        clock.Add(new Controls.LevelSpeed());

        static UiRect Centre() => UiRect.At(0.5f, 0.5f, 0, 10, 560, 300);
        UiKit.QuestionParts WinQuestion(string name, string stem, string textName, string text, bool destroys) =>
            UiKit.Question(overlay, name, Centre(),
                new UiKit.QuestionNames(textName, $"Button{stem}Yes", $"Button{stem}No", textName + "YesButton", textName + "NoButton"), text, 32f,
                null, null, destroys, escapeGoesBack: false);
        var mainMenuQuestion = WinQuestion(FrameNames.WinMainMenuPanelName, "WinMainMenu", "winPanelMainMenu", "Go to the main menu?\nYour progress is saved.", false);
        // Playing the level again does not keep the run just finished.
        var restartQuestion = WinQuestion(FrameNames.WinRestartPanelName, "WinRestartLevel", "winPanelRestartLevel", "Play this level again?", true);
        var exitQuestion = WinQuestion(FrameNames.WinExitPanelName, "WinExitGame", "winPanelExitGame", "Quit the game?\nYour progress is saved.", false);
        mainMenuQuestion.Panel.SetActive(false);
        restartQuestion.Panel.SetActive(false);
        exitQuestion.Panel.SetActive(false);
        overlay.SetActive(false);
        return new WinPanelParts
        {
            Overlay = overlay, Background = background, Buttons = buttons, Clock = levelClock,
            MainMenuPanel = mainMenuQuestion.Panel, RestartPanel = restartQuestion.Panel, ExitPanel = exitQuestion.Panel,
            NextLevel = next, RestartLevel = restart, MainMenu = mainMenu, ExitGame = exit,
            MainMenuYes = mainMenuQuestion.Yes, MainMenuNo = mainMenuQuestion.No,
            RestartYes = restartQuestion.Yes, RestartNo = restartQuestion.No,
            ExitYes = exitQuestion.Yes, ExitNo = exitQuestion.No,
        };
    }

    /// <summary>Binds the level-complete buttons to a win point; the first win point of a level takes them.</summary>
    public static void BindWinPanel(WinPanelParts panel, WinLevel win)
    {
        if (panel.Bound) return;
        panel.Bound = true;
        panel.NextLevel.Click.Add(win.ButtonNextLevel);
        panel.RestartLevel.Click.Add(win.ButtonRestartLevel);
        panel.MainMenu.Click.Add(win.ButtonMainMenu);
        panel.ExitGame.Click.Add(win.ButtonExitGame);
        panel.MainMenuYes.Click.Add(win.ButtonMainMenuYes);
        panel.MainMenuNo.Click.Add(win.ButtonMainMenuNo);
        panel.RestartYes.Click.Add(win.ButtonRestartLevelYes);
        panel.RestartNo.Click.Add(win.ButtonRestartLevelNo);
        panel.ExitYes.Click.Add(win.ButtonExitGameYes);
        panel.ExitNo.Click.Add(win.ButtonExitGameNo);
    }

    // ---- story ----

    private static void AddStory(LevelFrame frame, SceneObject canvas, LevelStory level, string flag)
    {
        var scene = frame.Scene;
        var story = PagedStory.For(flag);
        var (picturePrefix, captions) = (level.PicturePrefix, level.Captions);
        var pictures = new SceneObject[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            var page = UiKit.Group(canvas, "StoryPicture" + (i + 1), UiRect.Fill());
            var art = Pictures.Whole(scene, picturePrefix + (i + 1));
            page.Add(new UiImage { Sprite = art, Colour = Colour.White, BlocksPointer = true });
            // Opaque, low along the bottom: the pictures keep their figures above it.
            var box = UiKit.Panel(page, "StoryCaption" + (i + 1), UiRect.At(0f, 1f, 476, -100, 912, 148), UiKit.PanelColour.WithAlpha(1f));
            UiKit.Text(box, "storyPanelPicture" + (i + 1), UiRect.Fill(14), captions[i], 32f);
            page.SetActive(false);
            pictures[i] = page;
        }
        // Beside the caption box, top and bottom edges in line with it, clear of the version label in the corner.
        var buttons = UiKit.Group(canvas, "StoryPanelButtons", UiRect.At(1f, 1f, -170, -100, 300, 148));
        CaptionedButton(buttons, "ButtonStoryNext", "storyPanelButtonNext", UiRect.At(0.5f, 0f, 0, 32, 280, 64), "Next", story.ButtonNext);
        CaptionedButton(buttons, "ButtonStorySkip", "storyPanelButtonSkip", UiRect.At(0.5f, 1f, 0, -32, 280, 64), "Skip", story.ButtonSkip);
        buttons.SetActive(false);

        story.touchControllPanel = frame.TouchControls;
        story.storyPanelButtons = buttons;
        frame.StoryButtons = buttons;
        story.storyPanelPictures = pictures;
        scene.Create("StoryPanel", canvas).Add(story);
    }
}
