using MeadowHop.Game.Level;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Menus;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Scenes;

/// <summary>
/// A player's own map as a level: the frame every level has, the test level's rules (nothing stored, next level
/// plays it again), and a watcher that builds it again whenever the map or its tileset is saved.
/// </summary>
public static class CustomLevelScene
{
    /// <summary>Adds the map's scene to the list, once; returns its name.</summary>
    public static string Register(SceneList scenes, CustomLevel level)
    {
        if (!scenes.Contains(level.SceneName)) scenes.AddByName(level.SceneName, s => Build(s, level));
        return level.SceneName;
    }

    public static IEnumerable<float> Build(Scene scene, CustomLevel level)
    {
        // Each file is stamped as it is first looked for, before it is read: a save made during the build is then seen as a new one.
        var seen = new Dictionary<string, (long Length, long Ticks)>(StringComparer.Ordinal) { [level.MapPath] = FileStamp.Of(level.MapPath) };
        level.LastRead = seen;
        var test = LevelTable.Find(SceneNames.TestMechanic);
        var carry = level.Carry;
        var descriptor = new LevelDescriptor
        {
            SceneName = scene.Name,
            MapPath = level.MapFile,
            LanguageGroup = test.LanguageGroup,
            Tracks = test.Tracks,
        };
        var source = new LevelSource(new FolderMapFiles(level.Folder, scene.Engine.Assets) { Seen = seen }, level.Rebuilding, frame => Finish(frame, level, carry, seen));
        return LevelScene.Build(scene, descriptor, source);
    }

    private static void Finish(LevelFrame frame, CustomLevel level, LevelCarry? carry, Dictionary<string, (long Length, long Ticks)> seen)
    {
        var scene = frame.Scene;
        var objects = scene.Objects;
        LevelClock? clock = null;
        for (int i = 0; i < objects.Count; i++)
        {
            foreach (var c in objects[i].Components)
            {
                switch (c)
                {
                    case WinLevel win:
                        win.storesProgress = false;
                        win.returnScene = level.ReturnScene;
                        break;
                    case HeroBehaviour hero:
                        hero.storesLives = false;
                        break;
                    case LevelClock lc:
                        clock = lc;
                        lc.bestTime = level.BestTime ?? LevelsFolder.BestTimes(scene.Engine)?.For(level.MapPath) ?? new NoBestTime();
                        break;
                }
            }
        }
        if (carry != null && frame.Map != null) Carry(frame, frame.Map, carry);
        var watcher = AddWatcher(frame, level);
        watcher.clock = clock;
        watcher.playable = frame.Map != null;
        watcher.builtFrom = seen;
        if (frame.Map != null)
        {
            level.MapTitle = LevelsFolder.TitleOf(frame.Map);
            level.TilesetPath = frame.Map.Tileset.SourcePath;
            level.PicturePath = frame.Map.Tileset.ImagePath;
        }
        if (carry != null)
        {
            watcher.rebuilt = true;
            watcher.carriedLives = carry.Lives;
            watcher.carriedElapsed = carry.Elapsed;
            watcher.carriedPaused = carry.Paused;
        }
    }

    // The hero goes on where it was, if the new map leaves room there; the camera and backdrop stay put.
    private static void Carry(LevelFrame frame, MapData map, LevelCarry carry)
    {
        if (HeroRoom.IsFree(map, new Vector2(carry.HeroPosition.X, carry.HeroPosition.Y)))
        {
            frame.Hero.Position = carry.HeroPosition;
            if (frame.Hero.Get<HeroBehaviour>() is { } hero)
            {
                hero.direction = carry.FacingLeft;
                hero.heroSpeed = carry.HeroSpeed;
                hero.heroSpeedX = carry.HeroSpeedX;
            }
            if (frame.Hero.Get<SpriteRenderer>() is { } sprite) sprite.FlipX = carry.FacingLeft;
            if (frame.Hero.Get<RigidBody>() is { } body) body.Velocity = carry.Velocity;
        }
        frame.Camera.Position = carry.CameraPosition;
        if (frame.Backdrop is { } root)
            foreach (var child in root.Children)
                foreach (var (name, at) in carry.Backdrop)
                    if (child.Name == name) child.LocalPosition = at;
    }

    private static LevelWatcher AddWatcher(LevelFrame frame, CustomLevel level)
    {
        var scene = frame.Scene;
        // Over the world and beneath the level's own canvas, so the pause menu stays on top; it never takes the pointer.
        var canvas = UiKit.Canvas(scene, "LevelMakingCanvas", -1);
        var notice = UiKit.Panel(canvas, "ReloadNotice", UiRect.At(0.5f, 0f, 0f, 118f, 260f, 56f));
        var noticeText = UiKit.Text(notice, "ReloadNoticeText", UiRect.Fill(), "reloaded", 30f, TextAlign.Centre, UiKit.ButtonColour);
        // Low on the screen, so the hero in the middle of the view stays in sight.
        // The title may take two lines (it does in English), the reason three or four (how to save the map as the game reads it).
        var refusal = UiKit.Panel(canvas, "ReloadRefusal", UiRect.At(0.5f, 1f, 0f, -136f, 1100f, 240f));
        var title = UiKit.Text(refusal, "ReloadRefusalTitle", UiRect.At(0.5f, 0f, 0f, 48f, 1040f, 72f), "", 26f, TextAlign.Centre, UiKit.ButtonColour);
        var text = UiKit.Text(refusal, "ReloadRefusalText", UiRect.At(0.5f, 0f, 0f, 162f, 1040f, 140f), "", 22f);
        text.Wrap = true;
        notice.SetActive(false);
        refusal.SetActive(false);
        var watcher = scene.Create("LevelWatcher").Add(new LevelWatcher
        {
            level = level,
            notice = notice, noticeText = noticeText,
            refusal = refusal, refusalTitle = title, refusalText = text,
            hero = frame.Hero, cameraObject = frame.Camera, backdrop = frame.Backdrop,
        });
        return watcher;
    }

    // A map played from anywhere keeps no best time; the level-complete panel shows only this run's.
    private sealed class NoBestTime : IBestTime
    {
        public float? Best => null;
        public void Keep(float seconds) { }
    }
}
