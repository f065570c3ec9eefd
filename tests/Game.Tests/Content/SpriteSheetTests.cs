/*
 * Checks that each sprite sheet's JSON agrees with its PNG and holds the names expected of it. A
 * sheet is a pair of files with one base name; its JSON lists sprites as rectangles with pivots,
 * and animations as frames that refer to those sprites by name. Two tests run over every entry of
 * Sheets and check this structure, and the others pin particular animations, events and sprites.
 * Each test parses the JSON for itself, so they can run in any order.
 */
using System.Text.Json;

namespace MeadowHop.Game.Tests.Content;

public class SpriteSheetTests
{
    /// <summary>
    /// Kept by hand: a new sheet gets the two general checks only once its name is added here. Each
    /// name must have both a .json and a .png.
    /// </summary>
    public static readonly TheoryData<string> Sheets = new()
    {
        "hero", "dead_hero", "bugs", "ant", "flower", "checkpoint", "life_item", "teleport", "tutorial_leaf", "props", "ui",
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_sprite_lies_inside_its_picture_and_shows_something(string sheet)
    {
        using var doc = ContentFiles.Json(ContentFiles.Art(sheet + ".json"));
        var img = ContentFiles.Png(ContentFiles.Art(sheet + ".png"));
        Assert.Equal(16, doc.RootElement.GetProperty("pixelsPerUnit").GetInt32());
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateObject().ToList();
        // An empty list would let the loop below pass without looking at anything.
        Assert.NotEmpty(sprites);
        foreach (var s in sprites)
        {
            int x = s.Value.GetProperty("x").GetInt32(), y = s.Value.GetProperty("y").GetInt32();
            int w = s.Value.GetProperty("w").GetInt32(), h = s.Value.GetProperty("h").GetInt32();
            // The far edges may touch the picture's border: in a picture 64 wide, x 48 with width
            // 16 passes and x 49 does not. This has to come before the pixel scan, which reads
            // every position in the rectangle until it finds something.
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= img.W && y + h <= img.H, $"{sheet}/{s.Name} outside {img.W}x{img.H}");
            // Pivots run from 0 to 1 with both ends allowed, so an offset in pixels such as 8
            // fails.
            double px = s.Value.GetProperty("pivotX").GetDouble(), py = s.Value.GetProperty("pivotY").GetDouble();
            Assert.InRange(px, 0, 1); Assert.InRange(py, 0, 1);
            bool any = false;
            // Both loops stop at the first opaque pixel, so only an empty sprite is scanned to its
            // end.
            for (int j = y; j < y + h && !any; j++) for (int i = x; i < x + w && !any; i++) any = img.Opaque(i, j);
            Assert.True(any, $"{sheet}/{s.Name} is empty");
        }
    }

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_animation_frame_names_a_sprite_of_its_sheet(string sheet)
    {
        using var doc = ContentFiles.Json(ContentFiles.Art(sheet + ".json"));
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).ToHashSet();
        // The "animations" object is required even of sheets that have none to play, where it may
        // be empty; a missing one throws.
        foreach (var a in doc.RootElement.GetProperty("animations").EnumerateObject())
        {
            var frames = a.Value.GetProperty("frames").EnumerateArray().Select(f => f.GetString()!).ToList();
            Assert.NotEmpty(frames);
            Assert.All(frames, f => Assert.Contains(f, sprites));
            Assert.True(a.Value.GetProperty("fps").GetDouble() > 0, $"{sheet}/{a.Name} fps");
            // Events are optional, but each must point at an existing frame, counted from 0: an
            // animation of two frames allows 0 and 1.
            if (a.Value.TryGetProperty("events", out var ev))
                foreach (var e in ev.EnumerateArray())
                    Assert.InRange(e.GetProperty("frame").GetInt32(), 0, frames.Count - 1);
        }
    }

    /// <summary>
    /// The number is a minimum, so an animation can gain frames without a change here. It must not
    /// drop below it, and its name must match exactly, capitals included.
    /// </summary>
    [Theory]
    [InlineData("hero", "Idle", 2)]
    [InlineData("hero", "Walk", 6)]
    [InlineData("hero", "Jump", 1)]
    [InlineData("hero", "Fall", 1)]
    [InlineData("hero", "WinLevelJumping", 2)]
    [InlineData("dead_hero", "DeadHero", 2)]
    [InlineData("bugs", "BugWalk", 2)]
    [InlineData("bugs", "BugHit", 1)]
    [InlineData("bugs", "BugDeath", 1)]
    [InlineData("bugs", "BeetleWalk", 2)]
    [InlineData("bugs", "BeetleHit", 1)]
    [InlineData("bugs", "BeetleDeath", 1)]
    [InlineData("ant", "Walk", 2)]
    [InlineData("ant", "Hit", 1)]
    [InlineData("ant", "Death", 1)]
    [InlineData("flower", "EnemyFlowerIdle", 2)]
    [InlineData("flower", "EnemyFlowerHit", 1)]
    [InlineData("flower", "EnemyFlowerDeath", 1)]
    [InlineData("checkpoint", "Waiting", 1)]
    [InlineData("checkpoint", "ActiveCheckPoint", 2)]
    [InlineData("life_item", "Idle", 2)]
    [InlineData("teleport", "Idle", 2)]
    [InlineData("tutorial_leaf", "TutorialLeaf_Closed", 1)]
    [InlineData("tutorial_leaf", "TutorialLeaf_Opening", 2)]
    [InlineData("tutorial_leaf", "TutorialLeaf_Closing", 2)]
    public void The_animation_states_the_scenes_ask_for_exist(string sheet, string animation, int minFrames)
    {
        using var doc = ContentFiles.Json(ContentFiles.Art(sheet + ".json"));
        Assert.True(doc.RootElement.GetProperty("animations").TryGetProperty(animation, out var a), $"{sheet} lacks {animation}");
        Assert.True(a.GetProperty("frames").GetArrayLength() >= minFrames, $"{sheet}/{animation} has too few frames");
    }

    /// <summary>
    /// The call names are compared letter by letter, so their spelling here and in
    /// tutorial_leaf.json can only change together.
    /// </summary>
    [Theory]
    [InlineData("TutorialLeaf_Opening", "ActivatingTutorialBoard")]
    [InlineData("TutorialLeaf_Closing", "DectivatingTutorialBoard")]
    public void Leaf_sign_animations_play_once_and_call_the_board_at_their_last_frame(string animation, string call)
    {
        using var doc = ContentFiles.Json(ContentFiles.Art("tutorial_leaf.json"));
        var a = doc.RootElement.GetProperty("animations").GetProperty(animation);
        // A looping animation would come round to its event's frame again and again.
        Assert.False(a.GetProperty("loop").GetBoolean());
        // Single demands exactly one event, so the board is called once in each run of the frames.
        var ev = a.GetProperty("events").EnumerateArray().Single();
        Assert.Equal(call, ev.GetProperty("call").GetString());
        // Frames count from 0, so with three of them the event must sit at 2.
        Assert.Equal(a.GetProperty("frames").GetArrayLength() - 1, ev.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Props_hold_29_win_flashes_six_clouds_grass_and_the_boards()
    {
        using var doc = ContentFiles.Json(ContentFiles.Art("props.json"));
        var sprites = doc.RootElement.GetProperty("sprites");
        // The win flashes have two-digit numbers, win_00 to win_28, while clouds and grass have
        // plain ones, cloud_0 to cloud_5 and grass_0 to grass_2. Renaming to another padding
        // breaks the lookup.
        var names = Enumerable.Range(0, 29).Select(i => $"win_{i:00}")
            .Concat(Enumerable.Range(0, 6).Select(i => $"cloud_{i}"))
            .Concat(Enumerable.Range(0, 3).Select(i => $"grass_{i}"))
            .Append("tutorial_board").Append("keys_board");
        // Looks only for missing names; further sprites in the sheet do no harm.
        Assert.All(names, n => Assert.True(sprites.TryGetProperty(n, out _), "missing " + n));
        // Unlike the other props, the two boards are held to an exact size, so redrawing one at
        // another width means changing its number here.
        foreach (var (name, w) in new[] { ("tutorial_board", 192), ("keys_board", 138) })
        {
            var board = sprites.GetProperty(name);
            Assert.Equal(w, board.GetProperty("w").GetInt32());
            Assert.Equal(64, board.GetProperty("h").GetInt32());
        }
    }

    [Fact]
    public void Ui_sheet_holds_every_control_picture()
    {
        using var doc = ContentFiles.Json(ContentFiles.Art("ui.json"));
        var sprites = doc.RootElement.GetProperty("sprites");
        // Only presence is checked here; that each picture lies inside the sheet and is not empty
        // follows from "ui" being listed in Sheets.
        string[] names =
        {
            "panel", "button_rest", "button_hover", "button_pressed", "slider_track", "slider_knob", "toggle_off", "toggle_on",
            "dropdown_box", "dropdown_arrow", "scroll_track", "scroll_handle", "life_icon", "pause_button",
            "touch_left", "touch_right", "touch_jump", "loader_seed_0", "loader_seed_1", "loader_seed_2", "loader_seed_3", "loader_seed_4",
            "loader_seed_5", "logo",
        };
        Assert.All(names, n => Assert.True(sprites.TryGetProperty(n, out _), "missing " + n));
    }
}
