using MeadowHop.Game.Level;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// Every board of the shipped levels shows whole when the hero stands by it, in the smallest view a window gives
/// (180 art pixels tall: the hero's feet in its middle), and covers neither a checkpoint post nor the win point.
/// </summary>
[Collection("Game state")]
public sealed class BoardPlacementTests
{
    // Half the smallest view's height, in units: a window 640x360, or one just over 540 or 810 tall, is 180 art rows.
    private const float SmallestHalfHeight = 180f / 2f / Camera.PixelsPerUnit;

    [Theory]
    [InlineData("Level1-1")]
    [InlineData("Level1-2")]
    [InlineData("TestMechanic")]
    public void Every_board_shows_whole_over_its_ground_and_covers_no_post(string level)
    {
        var kit = new LevelKit(level);
        kit.Host.Frame();
        var posts = new List<(string, float X0, float X1, float Y0, float Y1)>();
        var checkpoints = new List<CheckPoint>();
        kit.Scene.FindAll(checkpoints);
        foreach (var c in checkpoints) posts.Add(("checkpoint", c.Object.Position.X - 0.5f, c.Object.Position.X + 0.5f, c.Object.Position.Y, c.Object.Position.Y + 2f));
        if (kit.Scene.FindAny("WinPoint") is { } win) posts.Add(("win point", win.Position.X - 0.75f, win.Position.X + 0.75f, win.Position.Y, win.Position.Y + 2f));
        var wrong = new List<string>();
        int boards = 0;
        foreach (var renderer in AllRenderers(kit.Scene))
        {
            if (renderer.Sprite is not { Name: "tutorial_board" or "keys_board" } sprite) continue;
            boards++;
            var board = renderer.Object;
            // The board stands over the ground its holder (the leaf, or the keys board's foot) stands on.
            float ground = board.Parent!.Position.Y;
            var size = sprite.WorldSize;
            var at = board.Position;
            float x0 = at.X - size.X / 2f, x1 = at.X + size.X / 2f, y0 = at.Y - size.Y / 2f, y1 = at.Y + size.Y / 2f;
            if (y1 - ground > SmallestHalfHeight - 1f / Camera.PixelsPerUnit)
                wrong.Add($"{board.Parent.Name}: its top stands {y1 - ground:F2} over its ground, the smallest view shows {SmallestHalfHeight:F2}");
            foreach (var (what, px0, px1, py0, py1) in posts)
                if (x0 < px1 && px0 < x1 && y0 < py1 && py0 < y1)
                    wrong.Add($"{board.Parent.Name}: the board {x0:F2}..{x1:F2} x {y0:F2}..{y1:F2} covers the {what} at {px0:F2}..{px1:F2} x {py0:F2}..{py1:F2}");
        }
        Assert.True(boards > 0 || level != "Level1-1", "no board in " + level);
        Assert.True(wrong.Count == 0, level + ":\n" + string.Join("\n", wrong));
    }

    // The tutorial boards wait hidden until their leaf opens: every object is walked, shown or not.
    private static IEnumerable<SpriteRenderer> AllRenderers(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.Get<SpriteRenderer>() is { } r) yield return r;
            foreach (var c in o.Children) stack.Push(c);
        }
    }
}
