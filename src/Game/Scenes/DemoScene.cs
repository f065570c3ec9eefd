using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;

namespace MeadowHop.Game.Scenes;

/// <summary>The scene after the last level: the first new sprout, the demo message, main menu or exit.</summary>
internal static partial class DemoScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiKit.Screen(scene, "DemoPicture", Pictures.Whole(scene, "Story/demo_end"));

        var message = UiKit.Panel(canvas, "DemoMessagePanel", UiRect.At(0.5f, 0f, 0, 130, 900, 200));
        UiKit.Text(message, "demoMessage", UiRect.Fill(16),
            "Pip has brought the first seeds home,\nand the meadow's first new sprout is up.\nThank you for playing!\nTo be continued…", 36f);

        var controller = new DemoSceneController();
        var mainMenu = LevelScene.CaptionedButton(canvas, "ButtonMainMenu", "mainMenuButton", UiRect.At(0.5f, 1f, -170, -70, 300, 72), "Main menu", controller.ButtonMainMenu);
        var exit = LevelScene.CaptionedButton(canvas, "ButtonExitGame", "exitGameButton", UiRect.At(0.5f, 1f, 170, -70, 300, 72), "Exit game", controller.ButtonExitGame);

        // Solid, so Pip and the sprout do not show through the question.
        var question = UiKit.Question(canvas, "PanelExitGameQuestion", UiRect.At(0.5f, 0.5f, 0, 40, 620, 260),
            new UiKit.QuestionNames("exitGameQuestion", "ButtonExitGameYes", "ButtonExitGameNo", "yesButton", "noButton"), "Quit the game?", 34f,
            controller.ButtonExitGameYes, controller.ButtonExitGameNo, destroys: true, colour: UiKit.PanelColour.WithAlpha(1f)).Panel;
        question.SetActive(false);

        controller.buttonMainMenu = mainMenu;
        controller.buttonExitGame = exit;
        controller.panelExitGameQuestion = question;
        canvas.Add(new AudioSource { Loop = true, Clip = DemoTheme(scene) });
        canvas.Add(controller);

        DiagnosticsFrame.Add(canvas);
        AddLanguage(canvas);
        yield break;
    }

    /// <summary>The language behaviour of the demo end and the texts it fills (named after the text table).</summary>
    static partial void AddLanguage(SceneObject canvas);

    private static AudioClip? DemoTheme(Scene scene) => scene.Engine.Assets.Clip("Music/demo_end_first_sprout.qoa", streamed: true);
}
