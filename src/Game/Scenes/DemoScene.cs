/*
 * Builds the closing scene in a single pass, with the picture, message, two buttons and hidden
 * exit question under one canvas. The buttons call a DemoSceneController, which is made before
 * them, then given the objects it works with, and only then added to the canvas. Diagnostics and
 * the language hook come last, on the finished canvas.
 */
using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;
using MeadowHop.Platform;

namespace MeadowHop.Game.Scenes;

/// <summary>The scene after the last level: the first new sprout, the demo message, main menu or exit.</summary>
public static partial class DemoScene
{
    /// <summary>
    /// An iterator: nothing is built until the caller starts enumerating, and one MoveNext then
    /// does all the work.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.Create("Main Camera").Add<Camera>();
        var canvas = UiKit.Canvas(scene);
        canvas.Get<Canvas>()!.KeyboardNavigation = true;
        var picture = Pictures.Whole(scene, "Story/demo_end");
        // Without the picture a plain green fills the screen; with it, the white tint leaves its
        // colours unchanged.
        UiKit.Image(canvas, "DemoPicture", UiRect.Fill(), picture, picture == null ? Colour.Hex("#86c48c") : Colour.White);

        var message = UiKit.Panel(canvas, "DemoMessagePanel", UiRect.At(0.5f, 0f, 0, 130, 900, 200));
        UiKit.Text(message, "demoMessage", UiRect.Fill(16),
            "Pip has brought the first seeds home,\nand the meadow's first new sprout is up.\nThank you for playing!\nTo be continued…", 36f);

        // Made before the buttons, because their click handlers are its methods.
        var controller = new DemoSceneController();
        var mainMenu = LevelScene.CaptionedButton(canvas, "ButtonMainMenu", "mainMenuButton", UiRect.At(0.5f, 1f, -170, -70, 300, 72), "Main menu", controller.ButtonMainMenu);
        var exit = LevelScene.CaptionedButton(canvas, "ButtonExitGame", "exitGameButton", UiRect.At(0.5f, 1f, 170, -70, 300, 72), "Exit game", controller.ButtonExitGame);

        // Solid, so Pip and the sprout do not show through the question.
        var question = UiKit.Panel(canvas, "PanelExitGameQuestion", UiRect.At(0.5f, 0.5f, 0, 40, 620, 260), UiKit.PanelColour.WithAlpha(1f));
        UiKit.Text(question, "exitGameQuestion", UiRect.At(0.5f, 0f, 0, 70, 560, 90), "Quit the game?", 34f);
        LevelScene.CaptionedButton(question, "ButtonExitGameYes", "yesButton", UiRect.At(0.5f, 1f, -130, -60, 220, 68), "Yes", controller.ButtonExitGameYes);
        // The keys start on No, so pressing Enter twice on the exit button does not quit.
        LevelScene.CaptionedButton(question, "ButtonExitGameNo", "noButton", UiRect.At(0.5f, 1f, 130, -60, 220, 68), "No", controller.ButtonExitGameNo)
            .Get<UiButton>()!.TakesFocusFirst = true;
        question.SetActive(false);

        controller.buttonMainMenu = mainMenu;
        controller.buttonExitGame = exit;
        controller.panelExitGameQuestion = question;
        canvas.Add(new AudioSource { Loop = true, Clip = DemoTheme(scene) });
        canvas.Add(controller);

        DiagnosticsFrame.Add(canvas);
        // Runs after the captions and message exist, since it fills them by name.
        AddLanguage(canvas);
        // Yields no values; it only makes the method an iterator.
        yield break;
    }

    /// <summary>The language behaviour of the demo end and the texts it fills (named after the text table).</summary>
    static partial void AddLanguage(SceneObject canvas);

    private static AudioClip? DemoTheme(Scene scene) => scene.Engine.Assets.Clip("Music/demo_end_first_sprout.qoa", streamed: true);
}
