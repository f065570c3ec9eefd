using MeadowHop.Game.Controls;
using MeadowHop.Game.Level;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    /// <summary>Reads the map and places its layers and objects; adds progress points as it goes.</summary>
    private static void LoadMap(LevelFrame frame, List<float> progress)
    {
        var file = frame.Level.MapFile;
        var built = new List<SceneObject>();
        try
        {
            var map = frame.MapFiles is { } files ? MapReader.Read(files, file) : MapReader.Read(frame.Scene.Engine.Assets, file);
            foreach (var w in map.Warnings) frame.Scene.Engine.Log.WarnOnce(w);
            progress.Add(0.2f);
            frame.MapHash = map.ContentHash;
            CheckHeroStart(map);
            MapBuilder.Build(frame, map, built, progress);
            frame.Map = map;
        }
        catch (LevelFormatException e) when (!frame.RefusalThrows)
        {
            Refuse(frame, built, e.Message);
        }
        var camera = frame.Camera;
        var goal = new Vector2(frame.Hero.Position.X, frame.Hero.Position.Y);
        // The level opens with the camera on the hero, not easing in from the origin.
        camera.Position = new Vector3(goal.X, goal.Y, camera.Position.Z);
        PlaceBackdrop(frame, goal);
        progress.Add(1f);
    }

    private static void CheckHeroStart(MapData map)
    {
        MapObject? first = null;
        foreach (var o in map.Objects)
        {
            if (o.Class != HeroStartClass) continue;
            if (first != null) throw o.Problem($"a second {HeroStartClass}; the map may have only one (the first is object {first.Id})");
            first = o;
        }
        if (first == null) throw new LevelFormatException($"{map.File}: the map has no {HeroStartClass} object; place one point of class {HeroStartClass} where the hero begins");
    }

    /// <summary>A map that cannot be played: nothing of it stays, the hero waits, and the canvas says why.</summary>
    private static void Refuse(LevelFrame frame, List<SceneObject> built, string message)
    {
        var scene = frame.Scene;
        scene.Engine.Log.Error("Level refused: " + message);
        frame.DropLinks();
        foreach (var o in built)
        {
            o.SetActive(false);
            scene.Destroy(o);
        }
        frame.Hero.Get<RigidBody>()!.Kind = BodyKind.Static;
        // On a canvas of its own beneath the level's, so the pause menu stays on top of it and keeps the way out.
        var under = UiKit.Canvas(scene, "LevelErrorCanvas", -1);
        var panel = UiKit.Panel(under, "LevelError", UiRect.At(0.5f, 0.5f, 0f, 0f, 1000f, 420f));
        UiKit.Text(panel, "Title", UiRect.At(0.5f, 0f, 0f, 60f, 900f, 60f), "This level cannot be loaded", 40f);
        var text = UiKit.Text(panel, "Message", UiRect.At(0.5f, 0f, 0f, 230f, 900f, 260f), message, 24f);
        text.Wrap = true;
    }
}
