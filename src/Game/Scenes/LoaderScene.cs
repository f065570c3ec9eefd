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
        // The menu's meadow under the seed-head, so the lower half is not bare sky.
        MainMenuScene.Backdrop(canvas);

        // The dandelion seed-head of the ui sheet, drawn at each step of a quarter of its turn.
        var sheet = scene.Engine.Assets.Sheet("ui");
        var turn = new List<Sprite>();
        for (int i = 0; sheet.Sprites.TryGetValue($"loader_seed_{i}", out var step); i++) turn.Add(step);
        var image = UiKit.Image(canvas, "LoaderImage", UiRect.At(0.5f, 0.5f, 0, -40, 192, 192),
            turn.Count > 0 ? turn[0] : Pictures.FromSheet(scene, "ui", "loader_seed_0"));
        image.PreserveAspect = true;
        image.TurnFrames = turn;
        // In the body's letters on a small paper plate under the seed-head, as the level's name is shown.
        var plate = UiKit.Group(canvas, "ProgressPlate", UiRect.At(0.5f, 0.5f, 0, 110, 176, 60));
        plate.Add(new UiImage { Sprite = UiKit.Skin(scene, "panel"), Border = 8, Colour = Colour.White });
        var text = UiKit.Text(plate, "ProgressText", UiRect.Fill(), "0 %", 28f, TextAlign.Centre, UiKit.DarkText);
        text.Shadow = null;

        canvas.Add(new LevelLoader { loaderImage = image, progressText = text });
        DiagnosticsFrame.Add(canvas);
        yield break;
    }
}
