using MeadowHop.Game.Menus;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    private const float IconSize = 44f, IconGap = 6f, BarMargin = 20f, PlatePad = 6f;

    /// <summary>The life bar, the pause button and the game-over panel on the frame's canvas.</summary>
    public static void AddHud(LevelFrame frame)
    {
        var canvas = frame.Canvas;
        if (canvas == null) return;
        int icons = frame.Hero?.Get<Hero.Hero>()?.livesMax ?? 7;
        frame.LifePlate = AddLifeBar(canvas, icons);
        frame.PauseButton = AddPauseButton(canvas);
        frame.GameOverPanel = AddGameOver(canvas);
    }

    /// <summary>One icon per possible life along the top-left corner; the bar shows as many as the hero has.</summary>
    private static SceneObject AddLifeBar(SceneObject canvas, int icons)
    {
        icons = Math.Max(0, icons);
        float width = icons * IconSize + Math.Max(0, icons - 1) * IconGap;
        // A dark plate under the hearts shown sets the bar apart from the level behind it, so no red mushroom or
        // pebble of the scenery reads as one more life; the bar fits it to its hearts in the heart's own pixels.
        var plate = UiKit.Image(canvas, "LifeBarPlate", new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero,
            OffsetMin = new(BarMargin - PlatePad, BarMargin - PlatePad), OffsetMax = new(BarMargin + width + PlatePad, BarMargin + IconSize + PlatePad),
        }, null, Colour.Hex("#1a1426"));
        var bar = UiKit.Group(canvas, FrameNames.LifeBarName, new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero,
            OffsetMin = new(BarMargin, BarMargin), OffsetMax = new(BarMargin + width, BarMargin + IconSize),
        });
        var sprite = UiKit.Skin(canvas.Scene, "life_icon");
        for (int i = 0; i < icons; i++)
        {
            var rect = new UiRect
            {
                AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero,
                OffsetMin = new(i * (IconSize + IconGap), 0f), OffsetMax = new(i * (IconSize + IconGap) + IconSize, IconSize),
            };
            var icon = UiKit.Image(bar, "Life" + (i + 1), rect, sprite, Colour.White);
            icon.PreserveAspect = true;
        }
        bar.Add(new Hero.LifeBar { plate = plate.Object, iconBox = IconSize, corner = BarMargin - PlatePad });
        return plate.Object;
    }

    /// <summary>The on-screen pause button; the pause menu binds its click.</summary>
    private static SceneObject AddPauseButton(SceneObject canvas)
    {
        var o = UiKit.Group(canvas, FrameNames.ButtonPauseName, UiRect.At(1f, 0f, -50f, 50f, 64f, 64f));
        var sprite = UiKit.Skin(canvas.Scene, "pause_button");
        o.Add(new UiImage { Sprite = sprite, Colour = Colour.White, PreserveAspect = true });
        o.Add(new UiButton { NormalSprite = sprite, HoverSprite = sprite, PressedSprite = sprite });
        return o;
    }

    /// <summary>The object "GameOver" with its panel, hidden until the hero's lives run out.</summary>
    private static SceneObject AddGameOver(SceneObject canvas)
    {
        var root = UiKit.Group(canvas, FrameNames.GameOverName, UiRect.Fill());
        var controller = root.Add(new GameOverController());

        var panel = UiKit.Group(root, FrameNames.PanelGameOverName, UiRect.Fill());
        panel.Add(new UiImage { Colour = new Colour(0.08f, 0.06f, 0.12f, 0.55f), BlocksPointer = true });
        var box = UiKit.Panel(panel, "Box", UiRect.At(0.5f, 0.5f, 0f, 0f, 560f, 448f));
        // The captions' objects carry the names the level's language behaviour looks for.
        UiKit.Text(box, "gameOver", UiRect.At(0.5f, 0f, 0f, 80f, 500f, 80f), "Game over", 64f);
        // Our Try again comes first and takes the keys: a lost life is most often tried again at once.
        SettingsPanels.Button(box, "ButtonTryAgain", UiRect.At(0.5f, 0f, 0f, 188f, 380f, 72f), l => l.textTryAgainButton, "Try again", controller.buttonTryAgain);
        UiKit.Button(box, "ButtonMainMenu", UiRect.At(0.5f, 0f, 0f, 278f, 380f, 72f), "Main menu", controller.buttonMainMenu, UiKit.CaptionSize, "gameOverMainMenuButton");
        UiKit.Button(box, "ButtonExitGame", UiRect.At(0.5f, 0f, 0f, 368f, 380f, 72f), "Exit game", controller.buttonExitGame, UiKit.CaptionSize, "gameOverExitGameButton");
        panel.SetActive(false);

        controller.panelGameOver = panel;
        return panel;
    }
}
