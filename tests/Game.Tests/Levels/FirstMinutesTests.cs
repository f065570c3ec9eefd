using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// The first level asks for no frame-exact jump: from a stand on the plank in its wide pit, a run with the walk key
/// held leaves a generous moment to jump the second gap, at a steady 60 and a busy machine's 30 frames a second.
/// </summary>
[Collection("Game state")]
public sealed class FirstMinutesTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void From_a_stand_on_the_plank_the_jump_over_the_next_gap_has_room(int fps)
    {
        var kit = new LevelKit("Level1-1");
        kit.Host.FrameTime = 1f / fps;
        var enemies = new List<Enemy>();
        kit.Scene.FindAll(enemies);
        foreach (var e in enemies) kit.Scene.Destroy(e.Object);
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/Level1-1.tmj");
        var ground = map.TileLayers.Single(l => l.Name == "Ground");
        // The first plank of the level, and the ground that follows the gap after it.
        int row = -1, first = -1, last = -1, far = -1;
        for (int c = 0; c < ground.Width && far < 0; c++)
            for (int r = 0; r < ground.Height; r++)
            {
                int tile = ground.Tiles[r * ground.Width + c];
                var shape = tile >= 0 ? map.Tileset.Shapes[tile] : TileShape.None;
                if (first < 0 && shape == TileShape.Top) { row = r; first = last = c; break; }
                if (first >= 0 && r == row && shape == TileShape.Top) { last = c; break; }
                if (first >= 0 && r == row && shape == TileShape.Full && c > last + 1) { far = c; break; }
            }
        Assert.True(first >= 0 && far > last + 1, "no plank with a gap after it");
        float top = ground.Height - row;
        var start = new Vector2(first + 0.5f, top);
        int ok = 0;
        for (int delay = 0; delay < fps * 3; delay++)
            if (Clears(kit, start, delay, top, far + 1f)) ok++;
        float seconds = ok / (float)fps;
        output.WriteLine($"{fps} fps: plank {first}..{last}, far ground from {far}: {ok} frames to jump ({seconds:F2} s)");
        Assert.True(seconds >= 0.4f, $"from a stand at the plank's start only {seconds:F2} s of jump moments reach the ground at {far}");
    }

    // Stands the hero at the start, holds Right, jumps after the delay: whether it lands past the gap. A hero that
    // drops below the plank is taken out before the pit's death line reaches it.
    private static bool Clears(LevelKit kit, Vector2 start, int delay, float top, float past)
    {
        kit.StandAt(start);
        kit.Host.Input.Hold(Key.Right);
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            if (frame == delay) kit.Host.Input.Hold(Key.Space);
            kit.Host.Frame();
            if (kit.Position.Y < top - 0.5f) return false;
            if (kit.Position.X > past && kit.Hero.isGrounded) return true;
        }
        return false;
    }
}
