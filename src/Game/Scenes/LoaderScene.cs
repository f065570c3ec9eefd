using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;
using MeadowHop.Platform;

namespace MeadowHop.Game.Scenes;

/// <summary>The scene between two others: a turning seed and the percentage of the next scene built so far.</summary>
public static class LoaderScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.Create("Main Camera").Add<Camera>();
        var canvas = UiKit.Canvas(scene);
        canvas.Get<Canvas>()!.KeyboardNavigation = true;
        var sky = Pictures.Whole(scene, "bg_sky");
        UiKit.Image(canvas, "Background", UiRect.Fill(), sky, sky == null ? Colour.Hex("#2f6b3a") : Colour.White);

        // The dandelion seed of the ui sheet; before that art exists, the win point's flower stands in.
        var seed = Pictures.FromSheet(scene, "ui", "loader_seed") ?? Pictures.FromSheet(scene, "props", "win_00");
        var image = UiKit.Image(canvas, "LoaderImage", UiRect.At(0.5f, 0.5f, 0, -40, 192, 192), seed);
        image.PreserveAspect = true;
        // Dark figures on the pale sky read better than light ones.
        var text = UiKit.Text(canvas, "ProgressText", UiRect.At(0.5f, 0.5f, 0, 110, 400, 64), "0 %", 48f, TextAlign.Centre, UiKit.DarkText);
        text.Shadow = null;

        canvas.Add(new LevelLoader { loaderImage = image, progressText = text });
        DiagnosticsFrame.Add(canvas);
        yield break;
    }
}
