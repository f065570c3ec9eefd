/*
 * Plays a player's map from a temporary folder in a headless host and rewrites the map, its
 * tileset or the tileset's picture on disk while the level runs. The constructor starts the level.
 * Most tests then note the current scene, change a file, step frames with FramesUntilAnswer and
 * check whether the scene was replaced or the save refused. Writes over existing files share one
 * rising file time, so a rewrite with the same bytes still counts as a new save. Scene, hero and
 * watcher must be looked up again after a rebuild, because it makes a new scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.LevelMaking;

/// <summary>
/// A player's map played from a folder of its own (the game's tileset found by name), saved again and again while
/// it is played: good saves rebuild the level around the hero, damaged ones are refused over the running level.
/// </summary>
[Collection("Game state")]
public sealed class LiveReloadTests : GameKit, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("meadow-live-").FullName;
    private readonly string mapPath;
    private readonly string settingsFolder;
    private readonly CustomLevel level;
    /// <summary>
    /// File time in ticks given to the latest save. It is raised by one second per save instead of
    /// being read from the clock, because saves in a test can follow each other too quickly to
    /// differ.
    /// </summary>
    private long stamp = DateTime.UtcNow.Ticks;

    /// <summary>
    /// The order matters: the map must be in the folder before the level is made for it, and
    /// Register must add the scene before the host takes the list. The name Register returns is the
    /// one Engine.Start needs. The 30 frames let the level run before a test touches a file.
    /// </summary>
    public LiveReloadTests()
    {
        mapPath = Path.Combine(folder, "mine.tmj");
        settingsFolder = Path.Combine(folder, "settings");
        File.Copy(Path.Combine(Assets.DefaultRoot, "Levels", "TestMechanic.tmj"), mapPath);
        var scenes = MeadowHopGame.CreateScenes();
        level = new CustomLevel(mapPath);
        var name = CustomLevelScene.Register(scenes, level);
        Use(new HeadlessHost(scenes, settings: new SettingsStore(new Log(), settingsFolder)));
        Engine.Start(name);
        Host.Frames(30);
    }

    /// <summary>
    /// Takes the settings folder and whatever tilesets, pictures and further maps a test put in the
    /// folder along with it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Looked up in the current scene on each use, since the watcher of a replaced scene would show
    /// an old refusal.
    /// </summary>
    private LevelWatcher Watcher => Scene.FindComponent<LevelWatcher>()!;

    /// <summary>
    /// Parses the file anew on each call, so changes to the returned tree reach the level only
    /// through Save.
    /// </summary>
    private JsonObject Map() => JsonNode.Parse(File.ReadAllText(mapPath))!.AsObject();

    // Written as an editor writes in place, each save with a later time than the one before.
    private void Save(byte[] bytes)
    {
        // This write stamps the file with the present time, so the chosen time has to be set after
        // it.
        File.WriteAllBytes(mapPath, bytes);
        stamp += TimeSpan.TicksPerSecond;
        File.SetLastWriteTimeUtc(mapPath, new DateTime(stamp, DateTimeKind.Utc));
    }

    private void Save(JsonObject map) => Save(System.Text.Encoding.UTF8.GetBytes(map.ToJsonString()));

    /// <summary>
    /// Counts over the whole log, and the text may stand anywhere in a line. Counts therefore add
    /// up during a test, and a caller waiting for a new refusal must pass the number already
    /// logged.
    /// </summary>
    private int Lines(string start) => Engine.Log.Lines.Count(l => l.Contains(start, StringComparison.Ordinal));

    /// <summary>Frames until the scene changes or the watcher shows a refusal; -1 when neither happens.</summary>
    private int FramesUntilAnswer(Scene before, int refusalsBefore)
    {
        // Counts from 1, so the tests' range of 1 to 10 fails both on an answer that comes too
        // late and on the -1 of no answer.
        for (int i = 1; i <= 60; i++)
        {
            Host.Frame();
            if (Scene != before || Lines("Level refused:") > refusalsBefore) return i;
        }
        return -1;
    }

    /// <summary>
    /// Gives the array inside the map's own tree, not a copy: setting an element changes what a
    /// later Save of that map writes.
    /// </summary>
    private static JsonArray GroundData(JsonObject map)
    {
        foreach (var layer in map["layers"]!.AsArray())
            if ((string?)layer!["name"] == "Ground") return layer["data"]!.AsArray();
        throw new InvalidOperationException("no Ground layer");
    }

    [Fact]
    public void A_good_save_rebuilds_the_level_with_the_hero_where_it_was()
    {
        var before = Scene;
        // Place, lives and direction are all set by the test, so a level that merely began again
        // at the map's start would not pass.
        var spot = Position + new Vector3(2f, 0f, 0f);
        HeroObject.Position = spot;
        Hero.livesCurrent = 5;
        Hero.direction = true;
        var map = Map();
        map["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = "Mine" });
        Save(map);

        int frames = FramesUntilAnswer(before, 0);
        Assert.InRange(frames, 1, 10);
        Assert.NotSame(before, Scene);
        // The replaced scene can still be asked for its objects, which gives the camera's last
        // place before the rebuild.
        var camera = before.Find("Main Camera")!.Position;
        Host.Frame();
        Assert.Equal(spot.X, Position.X, 2);
        Assert.Equal(5, Hero.livesCurrent);
        // The bar belongs to the new scene, so it has to take up the carried lives as well as the
        // hero.
        Assert.Equal(5, Scene.FindComponent<MeadowHop.Game.Hero.LifeBar>()!.Shown);
        Assert.True(Hero.direction);
        Assert.True(Vector3.Distance(camera, Scene.Find("Main Camera")!.Position) < 0.3f, "the camera jumped");
        // Exactly one line: a single save must not rebuild the level twice.
        Assert.Equal(1, Lines("level reloaded: " + mapPath));
        Assert.Null(Watcher.RefusalShown);
        Assert.True(Scene.FindAny("ReloadNotice")!.ActiveInHierarchy);
    }

    // The rebuilt level goes on with the clock, lives and place it had, so its attempt does not begin at the map's
    // start: it is marked so (a playback refuses it) and never kept as the map's best.
    [Fact]
    public void An_attempt_that_goes_on_in_a_rebuilt_level_is_marked_as_continued()
    {
        // Subscribed before the save, because the rebuild itself ends the first attempt. EndNow
        // later ends the second, which gives the two entries: the first not continued, the second
        // continued.
        var attempts = new List<MeadowHop.Game.Replays.Replay>();
        MeadowHop.Game.Replays.ReplayDesk.Of(Engine).AttemptEnded += attempts.Add;
        var before = Scene;
        var map = Map();
        map["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = "Mine" });
        Save(map);
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Host.Frames(5);
        Scene.FindComponent<MeadowHop.Game.Replays.ReplayRecorder>()!.EndNow();
        Assert.Equal(2, attempts.Count);
        Assert.False(attempts[0].Continued);
        Assert.True(attempts[1].Continued);
    }

    [Fact]
    public void A_level_paused_when_the_map_is_saved_is_rebuilt_paused()
    {
        var before = Scene;
        Scene.FindComponent<MeadowHop.Game.Menus.PauseMenuController>()!.pauseButtonOn();
        Host.Frame();
        // The same bytes with a later time: the rebuild is asked for by the file's time, not by a
        // difference in its contents. It also has to happen while the game is paused.
        Save(File.ReadAllBytes(mapPath));
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Host.Frames(2);
        Assert.True(Scene.FindComponent<MeadowHop.Game.Menus.PauseMenuController>()!.isPaused);
        Assert.Equal(0f, Engine.Time.TimeScale);
    }

    [Fact]
    public void A_save_that_fills_the_heros_spot_sends_it_to_the_start()
    {
        var start = Position;
        var before = Scene;
        var map = Map();
        int width = (int)map["width"]!, height = (int)map["height"]!;
        var spot = new Vector2(start.X + 3f, start.Y);
        HeroObject.Position = new Vector3(spot, 0f);
        var data = GroundData(map);
        // World Y grows upwards while map rows count from the top, so the row is turned over. With
        // a height of 20 and Y at 3.2, the row is 20 - 1 - 3 = 16, as 3.7 is cut to 3. The data
        // lies row by row: in a map 100 wide, column 5 of that row is element 1605.
        int column = (int)spot.X, row = height - 1 - (int)(spot.Y + 0.5f);
        data[row * width + column] = 1;
        Save(map);

        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        // The hero stood 3 units to the right of the start when the map was saved, so keeping its
        // place would fail here.
        Assert.Equal(start.X, Position.X, 2);
    }

    /// <summary>
    /// Each name needs its own case in Damaged. A name without one would save an undamaged map, and
    /// the test would fail because the level is rebuilt.
    /// </summary>
    public static TheoryData<string> Damage => new() { "cut short", "bytes flipped", "class renamed", "bad property", "tileset gone", "empty file", "no hero start" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_is_refused_over_the_running_level_and_the_next_good_save_replaces_it(string damage)
    {
        // Read before the damaged save overwrites the file, since these bytes are the good save
        // further down.
        var good = File.ReadAllBytes(mapPath);
        var before = Scene;
        var hero = HeroObject;
        Save(Damaged(good, damage));

        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Assert.Same(before, Scene);
        Assert.Equal(1, Lines("Level refused: mine.tmj"));
        Assert.StartsWith("mine.tmj", Watcher.RefusalShown);
        Assert.True(Scene.FindAny("ReloadRefusal")!.ActiveInHierarchy);
        // The running level must go on after the refusal with the same hero and no failing hooks,
        // not just survive the frame that refused.
        Host.Frames(30);
        Assert.Same(hero, HeroObject);
        Assert.Empty(Engine.Log.HookFailures);

        Save(good);
        // One refusal is already in the log. Passing 0 would count that old line as the answer on
        // the first frame.
        Assert.InRange(FramesUntilAnswer(before, 1), 1, 10);
        Assert.NotSame(before, Scene);
        Host.Frame();
        Assert.False(Scene.FindAny("ReloadRefusal")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Damage to the bytes returns at once. Damage to the contents edits the parsed tree and leaves
    /// the switch, to be written out at the end as JSON that is still well formed.
    /// </summary>
    private byte[] Damaged(byte[] good, string damage)
    {
        var map = Map();
        // Tiled versions differ in whether an object's class is stored under "class" or "type", so
        // "class" is tried first and "type" when it is absent. Layers without objects are passed
        // over.
        JsonObject FirstObject(string cls)
        {
            foreach (var layer in map["layers"]!.AsArray())
                foreach (var o in layer!["objects"]?.AsArray() ?? [])
                    if (((string?)o!["class"] ?? (string?)o["type"]) == cls) return o.AsObject();
            throw new InvalidOperationException("no " + cls);
        }
        switch (damage)
        {
            case "cut short": return good[..(good.Length / 2)];
            case "bytes flipped":
                var flipped = (byte[])good.Clone();
                // Changes five bytes spread over the file: with 1000 bytes, those at 7, 207, 407,
                // 607 and 807. It works on a clone because the caller saves the good bytes again
                // later.
                for (int i = 7; i < flipped.Length; i += flipped.Length / 5) flipped[i] ^= 0x5a;
                return flipped;
            case "empty file": return [];
            case "class renamed":
                var bug = FirstObject("Bug");
                // The old key is removed so that the former class name cannot be found under it.
                bug.Remove("type");
                bug["class"] = "Bugg";
                break;
            case "bad property":
                FirstObject("Bug")["properties"] = new JsonArray(new JsonObject { ["name"] = "speed", ["type"] = "string", ["value"] = "fast" });
                break;
            case "tileset gone": map["tilesets"]![0]!["source"] = "gone.tsj"; break;
            case "no hero start":
                var start = FirstObject("HeroStart");
                start.Remove("type");
                start["class"] = "Flower";
                break;
        }
        return System.Text.Encoding.UTF8.GetBytes(map.ToJsonString());
    }

    [Fact]
    public void A_tileset_beside_the_map_is_used_and_a_save_of_it_rebuilds_the_level()
    {
        // The tileset as the levels folder gets it: its picture beside it.
        var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "meadow.tsj")))!.AsObject();
        tileset["image"] = "tiles.png";
        var tilesetPath = Path.Combine(folder, "meadow.tsj");
        File.WriteAllText(tilesetPath, tileset.ToJsonString());
        File.Copy(Path.Combine(Assets.DefaultRoot, "Art", "tiles.png"), Path.Combine(folder, "tiles.png"));
        var before = Scene;
        // The map is saved unchanged so that the level looks for its tileset again and finds the
        // one now beside it.
        Save(File.ReadAllBytes(mapPath));
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Host.Frame();
        Assert.Equal(tilesetPath, level.TilesetPath);

        // A save of the tileset alone rebuilds the level.
        before = Scene;
        tileset["name"] = "meadow, edited";
        File.WriteAllText(tilesetPath, tileset.ToJsonString());
        // The assignment raises the shared stamp and hands on the new value in one step, keeping
        // this save later than those before it.
        File.SetLastWriteTimeUtc(tilesetPath, new DateTime(stamp += TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Host.Frame();
        // Two in all: one for the save of the map, one for the save of the tileset.
        Assert.Equal(2, Lines("level reloaded: " + mapPath));

        // A tileset saved broken is refused like a broken map, naming the tileset.
        File.WriteAllText(tilesetPath, "{ \"type\": \"tileset\", ");
        File.SetLastWriteTimeUtc(tilesetPath, new DateTime(stamp += TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        Assert.InRange(FramesUntilAnswer(Scene, 0), 1, 10);
        Assert.Contains("meadow.tsj", Watcher.RefusalShown);
    }

    /// <summary>
    /// Asks the renderer in the current scene, so it tells what is drawn and not what the file
    /// holds.
    /// </summary>
    private Texture TilesDrawn => Scene.FindComponent<TileMapRenderer>()!.Tileset;

    // The picture with a note added before its end: other bytes, the same pixels, still a whole PNG.
    private static byte[] Noted(byte[] png, string note)
    {
        // A PNG chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC over
        // type and data. For the note "edited" the data is 14 bytes and the chunk 26, with the CRC
        // at offset 22 covering the 18 bytes from offset 4.
        var text = System.Text.Encoding.Latin1.GetBytes("Comment\0" + note);
        var chunk = new byte[12 + text.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, text.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        text.CopyTo(chunk, 8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + text.Length), PngCheck.Crc(chunk.AsSpan(4, 4 + text.Length)));
        // The closing IEND chunk has no data and so takes 12 bytes; the new chunk goes in just
        // before it. This needs a PNG with nothing after IEND.
        return [.. png[..^12], .. chunk, .. png[^12..]];
    }

    [Fact]
    public void A_save_of_the_tileset_picture_rebuilds_the_level_and_a_damaged_one_keeps_the_picture_drawn()
    {
        var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "meadow.tsj")))!.AsObject();
        tileset["image"] = "tiles.png";
        File.WriteAllText(Path.Combine(folder, "meadow.tsj"), tileset.ToJsonString());
        var picture = Path.Combine(folder, "tiles.png");
        var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Art", "tiles.png"));
        File.WriteAllBytes(picture, good);
        Save(File.ReadAllBytes(mapPath));
        Assert.InRange(FramesUntilAnswer(Scene, 0), 1, 10);
        Host.Frame();
        Assert.Equal(picture, level.PicturePath);
        Assert.Equal(good, TilesDrawn.Bytes);

        void SavePicture(byte[] bytes)
        {
            File.WriteAllBytes(picture, bytes);
            File.SetLastWriteTimeUtc(picture, new DateTime(stamp += TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        }
        var edited = Noted(good, "edited");
        var before = Scene;
        SavePicture(edited);
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Assert.NotSame(before, Scene);
        Host.Frame();
        Assert.Equal(2, Lines("level reloaded: " + mapPath));
        Assert.Equal(edited, TilesDrawn.Bytes);

        // Cut short as a painting program writing in place leaves it, or one byte of its pixels changed on the way.
        var flipped = (byte[])edited.Clone();
        flipped[flipped.Length / 2] ^= 0x21;
        int refusals = 0;
        // And a whole picture of another size than the tileset lays out (Tiled would count other columns in it).
        var otherSize = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Art", "icon.png"));
        // The four pictures are saved one after another with no good save between, so every
        // refusal must leave the level able to judge the next save.
        foreach (var damaged in (byte[][])[edited[..(edited.Length / 2)], flipped, [.. "not a picture"u8], otherSize])
        {
            before = Scene;
            var hero = HeroObject;
            SavePicture(damaged);
            Assert.InRange(FramesUntilAnswer(before, refusals), 1, 10);
            Assert.Same(before, Scene);
            Assert.Same(hero, HeroObject);
            // Raised before comparing: 1 on the first round, 4 on the last. The same count then
            // tells the next wait which refusals are old.
            Assert.Equal(++refusals, Lines("Level refused: mine.tmj: the tileset picture tiles.png "));
            // Compares the array references to pick out the picture that reads well but has the
            // wrong size. Its 64 pixels make 4 tiles of 16.
            Assert.Contains(damaged == otherSize ? "is 64x64 pixels (4 tiles across, 4 down)" : "cannot be read", Watcher.RefusalShown);
            Assert.Contains("tiles.png", Watcher.RefusalShown);
            Assert.True(Scene.FindAny("ReloadRefusal")!.ActiveInHierarchy);
            // The last accepted picture is the edited one, so that is what must stay on screen,
            // not the first.
            Assert.Equal(edited, TilesDrawn.Bytes);
        }

        before = Scene;
        SavePicture(good);
        Assert.InRange(FramesUntilAnswer(before, refusals), 1, 10);
        Assert.NotSame(before, Scene);
        Host.Frame();
        Assert.Equal(good, TilesDrawn.Bytes);
        Assert.Empty(Engine.Log.HookFailures);
    }

    // The tileset as the levels folder has it: the game's own, its picture beside it.
    private static void MakeTileset(string where, string name)
    {
        var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "meadow.tsj")))!.AsObject();
        tileset["image"] = "tiles.png";
        // No time is set here: neither file was in the folder before, so their appearing is the
        // change to be noticed.
        File.WriteAllText(Path.Combine(where, name), tileset.ToJsonString());
        File.Copy(Path.Combine(Assets.DefaultRoot, "Art", "tiles.png"), Path.Combine(where, "tiles.png"), overwrite: true);
    }

    [Fact]
    public void A_tileset_a_save_names_before_it_exists_is_watched_and_the_level_is_built_once_it_is_made()
    {
        var before = Scene;
        var map = Map();
        map["tilesets"]![0]!["source"] = "mine.tsj";
        Save(map);
        Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        Assert.Same(before, Scene);
        Assert.Contains("mine.tsj", Watcher.RefusalShown);
        // The missing file is watched although the running level was built with another tileset;
        // without that, making it would go unnoticed.
        Assert.Contains(Path.Combine(folder, "mine.tsj"), Watcher.Watched);

        // Made after the map was saved, as a level maker makes it in Tiled next: no new save of the map is needed.
        MakeTileset(folder, "mine.tsj");
        Assert.InRange(FramesUntilAnswer(before, 1), 1, 10);
        Assert.NotSame(before, Scene);
        Host.Frame();
        Assert.Equal(Path.Combine(folder, "mine.tsj"), level.TilesetPath);
        Assert.Null(Watcher.RefusalShown);
    }

    [Fact]
    public void A_map_refused_as_the_game_starts_is_played_once_the_tileset_it_lacks_is_made()
    {
        var other = Directory.CreateDirectory(Path.Combine(folder, "other")).FullName;
        var map = Map();
        map["tilesets"]![0]!["source"] = "mine.tsj";
        var path = Path.Combine(other, "first.tmj");
        File.WriteAllText(path, map.ToJsonString());
        var scenes = MeadowHopGame.CreateScenes();
        var name = CustomLevelScene.Register(scenes, new CustomLevel(path));
        // Puts a second game in place of the one the constructor started, so Scene, Engine and the
        // log lines below belong to the new one.
        Use(new HeadlessHost(scenes, settings: new SettingsStore(new Log(), settingsFolder)));
        Engine.Start(name);
        Host.Frames(5);
        var refused = Scene;
        Assert.NotNull(refused.FindAny("LevelError"));

        MakeTileset(other, "mine.tsj");
        // The count is taken before the first frame runs, so refusals logged at the start are not
        // mistaken for an answer.
        Assert.InRange(FramesUntilAnswer(refused, Lines("Level refused:")), 1, 10);
        Assert.NotSame(refused, Scene);
        Host.Frame();
        Assert.Null(Scene.FindAny("LevelError"));
        Assert.NotNull(Scene.FindAny("Terrain Ground"));
    }

    [Fact]
    public void Playing_and_reloading_a_players_map_stores_no_progress()
    {
        // Each round takes the current scene afresh, as the round before has replaced it.
        for (int i = 0; i < 3; i++)
        {
            var before = Scene;
            var map = Map();
            map["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = "Take " + i });
            Save(map);
            Assert.InRange(FramesUntilAnswer(before, 0), 1, 10);
        }
        Host.Frames(30);
        // Flushed before the keys are looked up, so the check comes after the settings had their
        // chance to be stored.
        Engine.Settings.Flush();
        Assert.False(Engine.Settings.HasKey(SettingKeys.Lives));
        Assert.False(Engine.Settings.HasKey(SettingKeys.Level));
    }
}
