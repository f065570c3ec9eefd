/*
 * Checks the tutorial points that unfold a leaf and show a board while the hero stands at them,
 * then measures every hint against the size of that board. The hero's presence sets isCheked and
 * starts an animation, and events on the animation's last frame show or hide the board, so the
 * board lags behind the flag. Tests take a point at x 10 from Point and move bodies to it and
 * away. Global.isTutorial is shared by the whole process, so a test that changes it must put it
 * back.
 */
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Level;

[Collection("Game state")]
public class TutorialPointTests
{
    private const float At = 10f, Away = 0f;

    private static (ObjectsKit kit, TutorialPoint point, AnimationPlayer anim) Point()
    {
        TutorialPoint point = null!;
        // The "text" property holds the name of a text, to be looked up by language, and not the
        // words themselves.
        var kit = new ObjectsKit(f =>
            point = Prefabs.Build(f, ObjectsKit.Map(1, "TutorialPoint", At, 0f, ("tutorialID", 4L), ("text", "textTutorialCheckpoint")))!
                .Get<TutorialPoint>()!);
        // One frame runs first, so each test starts from a point at rest with its leaf closed.
        kit.Host.Frame();
        return (kit, point, point.Object.Get<AnimationPlayer>()!);
    }

    [Fact]
    public void The_board_is_built_hidden_with_its_world_text_and_the_name_of_its_text()
    {
        var (_, point, anim) = Point();
        Assert.Equal(4, point.tutorialID);
        var board = point.currentTutorial!;
        Assert.False(board.ActiveSelf);
        var tb = board.Get<TutorialBoard>()!;
        Assert.Equal("textTutorialCheckpoint", tb.TextKey);
        Assert.NotNull(tb.Text);
        // As a child of the board, the text appears and disappears with it.
        Assert.Same(board, tb.Text!.Object.Parent);
        Assert.NotNull(board.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal("TutorialLeaf_Closed", anim.CurrentState);
    }

    [Fact]
    public void Standing_at_a_point_opens_it_once_and_leaving_closes_it_with_the_board()
    {
        var (kit, point, anim) = Point();
        // Building the point may already have started an animation, so starts are counted from
        // here.
        int before = anim.StartCount;
        kit.HeroObject.Position = new(At, 0f, 0f);
        kit.Host.Seconds(1f);
        Assert.True(point.isCheked);
        Assert.Equal("TutorialLeaf_Opening", anim.CurrentState);
        // One start in a whole second: the point must not restart the leaf on each frame the hero
        // stands there.
        Assert.Equal(before + 1, anim.StartCount);
        Assert.True(point.currentTutorial!.ActiveSelf);

        kit.HeroObject.Position = new(Away, 0f, 0f);
        // Two frames are enough to begin closing but not to reach the last frame, where the board
        // is hidden.
        kit.Host.Frames(2);
        Assert.False(point.isCheked);
        Assert.Equal("TutorialLeaf_Closing", anim.CurrentState);
        Assert.True(point.currentTutorial.ActiveSelf); // hidden only when the leaf has shut
        kit.Host.Seconds(1f);
        Assert.False(point.currentTutorial.ActiveSelf);

        kit.HeroObject.Position = new(At, 0f, 0f);
        kit.Host.Seconds(1f);
        Assert.Equal("TutorialLeaf_Opening", anim.CurrentState);
        // Three starts since the beginning: opening, closing and opening again.
        Assert.Equal(before + 3, anim.StartCount);
        Assert.True(point.currentTutorial.ActiveSelf);
    }

    [Fact]
    public void The_leaf_animations_show_the_board_when_open_and_hide_it_when_shut()
    {
        // An empty kit, used only to load the sheet.
        var sheet = new ObjectsKit().Host.Engine.Assets.Sheet("tutorial_leaf");
        var open = sheet.Animation("TutorialLeaf_Opening");
        var close = sheet.Animation("TutorialLeaf_Closing");
        // The event sits on the last frame, at index Length - 1, and carries the name as the sheet
        // spells it. A changed spelling there, or an added frame that leaves the event behind,
        // fails here.
        Assert.Contains(new AnimationEvent(open.Frames.Length - 1, "ActivatingTutorialBoard"), open.Events);
        Assert.Contains(new AnimationEvent(close.Frames.Length - 1, "DectivatingTutorialBoard"), close.Events);
        // Closing ends on the very picture the closed leaf shows, so there is no jump between the
        // two.
        Assert.Same(sheet.Animation("TutorialLeaf_Closed").Frames[0], close.Frames[^1]);
        Assert.False(open.Loop || close.Loop);
    }

    [Theory]
    [InlineData("EnemyBlackAnt")]
    [InlineData("EnemyBug")]
    [InlineData("Untagged")]
    public void Other_tags_neither_open_nor_close_a_point(string tag)
    {
        var (kit, point, anim) = Point();
        var other = kit.Body("Other", tag, Away);
        kit.MoveTo(other, At);
        kit.Host.Frames(10);
        Assert.False(point.isCheked);
        Assert.Equal("TutorialLeaf_Closed", anim.CurrentState);

        kit.MoveTo(kit.HeroObject, At);
        // The other body leaves while the hero stays: its exit must not close the point he has
        // opened.
        kit.MoveTo(other, Away);
        Assert.True(point.isCheked);
        Assert.Equal("TutorialLeaf_Opening", anim.CurrentState);
    }

    [Fact]
    public void With_tutorials_off_points_neither_open_nor_close()
    {
        var (kit, point, anim) = Point();
        Global.isTutorial = false;
        kit.MoveTo(kit.HeroObject, At);
        kit.Host.Frames(10);
        Assert.False(point.isCheked);
        Assert.Equal("TutorialLeaf_Closed", anim.CurrentState);

        // Switched on under the hero's feet: the point opens.
        Global.isTutorial = true;
        // The hero has not moved, so the point must look at who is standing in it and not just at
        // the moment of entry.
        kit.Host.Frames(2);
        Assert.True(point.isCheked);

        // Switched off while open: leaving does not close it.
        Global.isTutorial = false;
        kit.MoveTo(kit.HeroObject, Away);
        kit.Host.Seconds(1f);
        Assert.True(point.isCheked);
        Assert.Equal("TutorialLeaf_Opening", anim.CurrentState);
        Assert.True(point.currentTutorial!.ActiveSelf);
        // The switch was left off above, and the tests that follow need the tutorials on.
        MeadowHopGame.ResetProcessState();
    }
}

public class TutorialBoardTextTests
{
    /// <summary>
    /// Gives one row for each textTutorial entry of each language file, so a new language or hint
    /// is measured without a change here. The first value, path and name, says in a failure which
    /// text is too big.
    /// </summary>
    public static TheoryData<string, string> Hints()
    {
        var d = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Assets.DefaultRoot, "Languages"), "*.json", SearchOption.AllDirectories))
            foreach (var p in System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateObject())
                if (p.Name.StartsWith("textTutorial", StringComparison.Ordinal))
                    d.Add(Path.GetRelativePath(Assets.DefaultRoot, file) + " " + p.Name, p.Value.GetString()!);
        return d;
    }

    [Theory]
    [MemberData(nameof(Hints))]
    public void Every_hint_in_every_language_fits_on_its_board(string where, string text)
    {
        var kit = new ObjectsKit();
        var point = kit.Scene.Create("Point");
        // The name "x" does not matter, as the words measured come from the row and not from the
        // board.
        var board = Prefabs.BuildBoard(point, "x", 3.5f);
        var words = board.Get<TutorialBoard>()!.Text!;
        var frame = board.Get<SpriteRenderer>()!.Sprite!.WorldSize;
        var font = kit.Host.Engine.Assets.Font("meadow");
        // Size is the height of a line in units, and the two divisions by 16 cancel out: with size
        // 0.5, line height 20 and advances adding up to 200, the scale is 0.4 and the line is 200
        // / 16 * 0.4 = 5 units wide.
        float scale = words.Size / (font.LineHeight / 16f);
        float widest = 0f;
        var lines = text.Split('\n');
        foreach (var line in lines)
        {
            float w = 0f;
            // A character the font lacks counts as wide as a space.
            foreach (var ch in line) w += ch == ' ' ? font.SpaceAdvance : font.TryGet(ch, out var g) ? g.Advance : font.SpaceAdvance;
            widest = MathF.Max(widest, w / 16f * scale);
        }
        // Inside the board's wooden frame, half a unit on each side, and never wrapped further.
        Assert.True(widest <= frame.X - 1f && widest <= words.WrapWidth, $"{where}: {widest:0.00} units wide");
        // Four lines of size 0.5 take 2 units, so the board must be at least 3 high.
        Assert.True(lines.Length * words.Size <= frame.Y - 1f, $"{where}: {lines.Length} lines");
    }
}
