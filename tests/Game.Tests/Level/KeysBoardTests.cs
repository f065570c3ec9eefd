using MeadowHop.Game.Controls;
using MeadowHop.Game.Level;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroStart = MeadowHop.Game.Scenes.LevelScene;

namespace MeadowHop.Game.Tests.Level;

/// <summary>The board of level 1-1 that names the keys before the first hop, and where the first enemy waits.</summary>
[Collection("Game state")]
public class KeysBoardTests
{
    public enum Setup { Defaults, JumpOnJ, PadPressed, PadThenKey, Touch, TouchLaunched }

    [Theory]
    [InlineData(Setup.Defaults, "en_US", "Jump: W, Space or ↑\nWalk: ← or A; → or D")]
    [InlineData(Setup.Defaults, "ru_RU", "Прыжок: W, Пробел или ↑\nХодьба: ← или A;\n→ или D")]
    [InlineData(Setup.Defaults, "uk_UK", "Стрибок: W, Пробіл\nабо ↑\nХодьба: ← або A;\n→ або D")]
    [InlineData(Setup.JumpOnJ, "en_US", "Jump: J, Space or ↑\nWalk: ← or A; → or D")]
    [InlineData(Setup.PadPressed, "en_US", "Jump: A\nWalk: D-pad ←; D-pad →,\nor the left stick")]
    [InlineData(Setup.PadThenKey, "en_US", "Jump: W, Space or ↑\nWalk: ← or A; → or D")]
    [InlineData(Setup.Touch, "en_US", "Jump:\nthe orange button\nWalk: the green arrows")]
    [InlineData(Setup.Touch, "ru_RU", "Прыжок:\nоранжевая кнопка\nХодьба:\nзелёные стрелки")]
    [InlineData(Setup.TouchLaunched, "uk_UK", "Стрибок:\nпомаранчева кнопка\nХодьба: зелені стрілки")]
    public void The_board_names_the_keys_as_bound_and_the_device_pressed_last(Setup setup, string language, string expected)
    {
        var settings = new SettingsStore(new Log());
        settings.SetString(SettingKeys.Language, language);
        settings.SetInt(SettingKeys.Story, 0);
        // A touch build started straight in the level, before any main menu marked it as one.
        var kit = new LevelKit("Level1-1", settings: settings, touchBuild: setup == Setup.TouchLaunched);
        // The touch build, as its launcher sets it, before the level's first frame.
        if (setup == Setup.Touch) Global.isAndroid = true;
        kit.Host.Frame();
        var board = kit.Scene.FindComponent<KeysBoard>();
        Assert.NotNull(board);
        // It stands on the start's flat ground, before the first step the hero must hop.
        Assert.InRange(board.Object.Position.X - kit.Position.X, 4f, 14f);
        var input = kit.Host.Input;
        switch (setup)
        {
            case Setup.JumpOnJ:
                var changed = Bindings.Load(settings);
                changed.SetKey(GameAction.Jump, 0, Key.J);
                changed.Save(settings);
                break;
            case Setup.PadPressed:
                input.Tap(PadButton.DpadRight);
                break;
            case Setup.PadThenKey:
                input.Tap(PadButton.South);
                kit.Host.Frame();
                Assert.StartsWith("Jump: A", board.text!.Text);
                input.Tap(Key.Right);
                break;
        }
        kit.Host.Frame();
        kit.Host.Frame();
        Assert.Equal(expected, board.text!.Text);
    }

    [Fact]
    public void The_first_enemy_of_level_1_1_patrols_flat_ground_clear_of_the_step_tops_a_hop_lands_on()
    {
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/Level1-1.tmj");
        var ground = map.TileLayers.Single(l => l.Collides);
        var start = map.Objects.Single(o => o.Class == HeroStart.HeroStartClass).Foot;
        var enemy = map.Objects.Where(o => o.Class is "Bug" or "BlackAnt" or "Flower" && o.Foot.X > start.X).MinBy(o => o.Foot.X)!;
        TileShape At(int col, int row) =>
            col < 0 || row < 0 || col >= ground.Width || row >= ground.Height || ground.Tiles[row * ground.Width + col] < 0
                ? TileShape.None : map.Tileset.Shapes[ground.Tiles[row * ground.Width + col]];
        int row = (int)MathF.Round(map.WorldHeight - enemy.Foot.Y);
        int here = (int)MathF.Floor(enemy.Foot.X);
        // Both ways from where it stands to where its run ends (a drop or a wall): no slope leads on from it.
        foreach (int step in new[] { -1, 1 })
        {
            int col = here;
            while (At(col, row) == TileShape.Full && At(col, row - 1) == TileShape.None) col += step;
            Assert.True(At(col, row) is TileShape.None or TileShape.Full, $"the first enemy's ground runs into a slope at column {col}");
            Assert.True(At(col, row - 1) is TileShape.None or TileShape.Full, $"the first enemy's ground rises into a slope at column {col}");
            Assert.True(Math.Abs(col - here) >= 4, $"the first enemy's ground is only {Math.Abs(col - here)} tiles long that way");
            // On the hero's side its run ends at a wall he drops down (two tiles: a landing on it is a stomp), never
            // at a step top a hop lands on.
            if (step < 0)
                Assert.True(At(col, row - 1) == TileShape.Full && At(col, row - 2) == TileShape.Full,
                    $"the first enemy's run reaches the edge at column {col + 1}, where a hop up lands");
        }
    }
}
