using System.Numerics;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// The draw index hands the renderer only what stands near the view. Whatever moves (by code, with its parent, by
/// its body, by a jump across the level) or changes size must still be handed over wherever the view is, and what
/// stands far from the view must not be.
/// </summary>
public sealed class DrawIndexTests
{
    private static readonly Texture Picture = new("test.png", 512, 512);
    private static Sprite Pic(int pixels) => new("s" + pixels, Picture, 0, 0, pixels, pixels, new Vector2(0.5f, 0.5f), 16f);

    /// <summary>Walks right along the level at its own speed; one of them is a parent whose children ride along.</summary>
    private sealed class Walker : Behaviour
    {
        public float Speed;
        public override void OnFrame() => Object.Translate(Speed * Time.FrameTime, 0f);
    }

    /// <summary>Now and then jumps to a far place and swaps its picture for one too big for a column, and back.</summary>
    private sealed class Jumper : Behaviour
    {
        public float[] Places = [];
        private int frame;
        public override void OnFrame()
        {
            frame++;
            if (frame % 40 == 0) Object.Position = new Vector3(Places[frame / 40 % Places.Length], Object.Position.Y, 0f);
            var sr = Get<SpriteRenderer>()!;
            if (frame % 70 == 0) sr.Sprite = sr.Sprite!.Width == 16 ? Pic(700) : Pic(16);
        }
    }

    private static HeadlessHost Level(List<SceneObject> all)
    {
        return Kit.Host(s =>
        {
            SceneObject Add(string name, float x, float y, SceneObject? parent = null, int pixels = 16)
            {
                var o = s.Create(name, parent, x, y);
                o.Add(new SpriteRenderer { Sprite = Pic(pixels) });
                all.Add(o);
                return o;
            }
            // A long row of still sprites, some inactive.
            for (int i = 0; i < 400; i++)
            {
                var o = Add("still" + i, i * 2.5f - 100f, 3f);
                if (i % 9 == 0) o.SetActive(false);
            }
            // Walkers at many speeds, one carrying children (one of them a world text).
            for (int i = 0; i < 12; i++)
                Add("walker" + i, i * 60f - 200f, 1f).Add(new Walker { Speed = i * 3f - 12f });
            var carrier = Add("carrier", -300f, 2f);
            carrier.Add(new Walker { Speed = 40f });
            Add("rider", 1.5f, 0.5f, carrier);
            var sign = s.Create("sign", carrier, -2f, 1f);
            sign.Add(new WorldText { Text = "ride" });
            all.Add(sign);
            // Falling and sliding bodies.
            for (int i = 0; i < 6; i++)
            {
                var b = Add("body" + i, i * 90f - 250f, 20f);
                b.Add(new RigidBody { Kind = BodyKind.Dynamic, Velocity = new Vector2(i * 4f - 10f, 0f) });
                b.Add(new BoxCollider { Size = new Vector2(1f, 1f) });
            }
            Add("jumper", 0f, 4f).Add(new Jumper { Places = [-900f, 350f, 12f, 1200f, -40f] });
            // What shows wherever the view is: a backdrop, a repeating strip, a huge sprite, a long text, a tile map.
            Add("backdrop", 0f, 5f).Get<SpriteRenderer>()!.Parallax = 0.8f;
            Add("strip", 0f, 6f).Get<SpriteRenderer>()!.RepeatX = true;
            Add("giant", 2000f, 0f, pixels: 1024);
            var board = s.Create("board", null, -1500f, 2f);
            board.Add(new WorldText { Text = new string('w', 40), Size = 1f });
            all.Add(board);
            var tiles = s.Create("tiles", null, 5000f, 0f);
            tiles.Add(new TileMapRenderer { Tileset = Picture, Tiles = [0], Width = 1, Height = 1, Columns = 1 });
            all.Add(tiles);
        });
    }

    // What a view from left to right really shows, by each drawable's true extent where it is drawn.
    private static bool Shows(Component c, float left, float right)
    {
        var p = c.Object.DrawPosition;
        float reach = c switch
        {
            SpriteRenderer { Parallax: not 0f } or SpriteRenderer { RepeatX: true } or TileMapRenderer => float.PositiveInfinity,
            SpriteRenderer sr => sr.Sprite!.WorldSize.X * sr.Scale,
            WorldText wt => DrawIndex.TextReach(wt),
            _ => 0f,
        };
        return p.X + reach >= left && p.X - reach <= right;
    }

    [Fact]
    public void Every_drawable_in_view_is_handed_over_and_none_far_from_it_wherever_things_move()
    {
        var all = new List<SceneObject>();
        var host = Level(all);
        var scene = host.Scene;
        var near = new List<Drawable>();
        var rng = new Random(7);
        int looked = 0;
        var farAway = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            host.Frame();
            // Several views a frame, some of them between frames' moves, as a camera jumping about would see.
            for (int v = 0; v < 3; v++)
            {
                float centre = rng.Next(-1200, 1400), half = rng.Next(5, 40);
                near.Clear();
                scene.Drawables.Near(centre - half, centre + half, near);
                var handed = near.Select(d => d.Item).ToHashSet();
                foreach (var o in all)
                    foreach (var c in o.Components)
                    {
                        if (c is not (SpriteRenderer or WorldText or TileMapRenderer)) continue;
                        if (Shows(c, centre - half, centre + half))
                            Assert.True(handed.Contains(c), $"frame {frame}: {o.Name} at x={o.DrawPosition.X:0.0} is in the view {centre - half}..{centre + half} but was not handed over");
                        // Far beyond any reach of its column: looking at it would be wasted.
                        else if (MathF.Abs(o.Position.X - centre) > half + DrawIndex.Reach + 2 * DrawIndex.ColumnWidth && handed.Contains(c) && !DrawIndex.AlwaysLooked(c))
                            farAway.Add($"frame {frame}: {o.Name} at x={o.Position.X:0.0} for the view {centre - half}..{centre + half}");
                    }
                looked += handed.Count;
            }
        }
        Assert.Empty(farAway);
        // A view holds a few dozen of the level's hundreds, not all of them.
        Assert.True(looked < 1800 * all.Count / 3, $"{looked / 1800.0:0.0} of {all.Count} drawables handed over per view");
    }

    [Fact]
    public void Objects_made_and_destroyed_in_play_come_and_go_from_the_index()
    {
        var all = new List<SceneObject>();
        var host = Level(all);
        var scene = host.Scene;
        var near = new List<Drawable>();
        scene.Drawables.Near(-10f, 10f, near);
        var stillOne = scene.FindAny("still40")!;
        var copy = scene.Copy(stillOne, new Vector3(3000f, 0f, 0f), 0f);
        scene.Destroy(stillOne);
        host.Frame();
        near.Clear();
        scene.Drawables.Near(2990f, 3010f, near);
        Assert.Contains(near, d => d.Item.Object == copy);
        near.Clear();
        scene.Drawables.Near(-10f, 10f, near);
        Assert.DoesNotContain(near, d => d.Item.Object == stillOne);
        Assert.Contains(near, d => d.Item.Object.Name == "still41");
    }
}
