using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;

namespace MeadowHop.Game.Scenes;

/// <summary>The scene between two others: a turning seed and the percentage of the next scene built so far.</summary>
internal static class LoaderScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiKit.Screen(scene, "Background", Pictures.Whole(scene, "bg_sky"));

        // The dandelion seed of the ui sheet.
        var seed = Pictures.FromSheet(scene, "ui", "loader_seed");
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
