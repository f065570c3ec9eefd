using MeadowHop.Game.Controls;
using MeadowHop.Game.Level;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// The words on the wooden boards of the levels are drawn one font pixel to one art pixel, and the longest of them
/// in every language (the keys board in each of its forms) fits inside the board's frame.
/// </summary>
[Collection("Game state")]
public sealed class BoardTextFitTests
{
    // The board's frame of twigs and leaves takes this many art pixels on each side; above and below the words,
    // its twigs and one pixel clear of them.
    private const int Frame = 8, FrameAboveBelow = 6;

    public static TheoryData<string, string> Levels => new()
    {
        { "Level1-1", "en_US" }, { "Level1-1", "ru_RU" }, { "Level1-1", "uk_UK" },
        { "TestMechanic", "en_US" }, { "TestMechanic", "ru_RU" }, { "TestMechanic", "uk_UK" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_board_text_fits_its_board_at_one_font_pixel_per_art_pixel(string level, string language)
    {
        var settings = new SettingsStore(new Log(), Directory.CreateTempSubdirectory("meadow-board-").FullName);
        settings.SetString(SettingKeys.Language, language);
        var kit = new LevelKit(level, settings: settings);
        kit.Host.Frame();
        var font = kit.Host.Engine.Assets.Font("meadow");
        var words = GuideWords.Of(kit.Host.Engine);
        var boards = new List<(SceneObject Board, WorldText Text)>();
        foreach (var root in kit.Scene.Roots) Collect(root, boards);
        Assert.NotEmpty(boards);
        var lines = new List<string>();
        var wrong = new List<string>();
        foreach (var (board, text) in boards)
        {
            var sprite = board.Get<SpriteRenderer>()!.Sprite!;
            float ppu = sprite.PixelsPerUnit;
            if (Math.Abs(text.Size * ppu - font.LineHeight) > 0.001f)
                wrong.Add($"{board.Name}: line of {text.Size * ppu} art pixels, the font's is {font.LineHeight}");
            // The keys board's picture stands on posts at its foot: the board is what is above them.
            bool keys = board.Parent?.Get<KeysBoard>() != null;
            int innerW = sprite.Width - 2 * Frame, innerH = sprite.Height - (keys ? Prefabs.KeysBoardPosts : 0) - 2 * FrameAboveBelow;
            int wrap = (int)MathF.Round(text.WrapWidth * ppu);
            if (wrap > innerW) wrong.Add($"{board.Name}: wraps at {wrap} art pixels on a board {innerW} wide inside");
            var texts = new List<string> { text.Text };
            if (keys)
            {
                var bindings = new Bindings();
                foreach (InputDevice? device in (InputDevice?[])[InputDevice.Keyboard, InputDevice.Pad, null])
                    texts.Add(KeysBoard.Compose(words, bindings, device, l => font.Measure(l), wrap));
            }
            foreach (var t in texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(t), $"{board.Name} has no words in {language}");
                font.Wrap(t, wrap, lines);
                int widest = lines.Max(l => font.Measure(l));
                int tall = lines.Count * font.LineHeight;
                if (widest > innerW || tall > innerH)
                    wrong.Add($"{board.Name}: {widest}x{tall} in {innerW}x{innerH} \"{t.Replace("\n", " / ")}\"");
            }
        }
        Assert.True(wrong.Count == 0, $"{level} ({language}):\n" + string.Join("\n", wrong));
    }

    // A board is a picture of the props' board with its words as a child.
    private static void Collect(SceneObject o, List<(SceneObject, WorldText)> into)
    {
        if (o.Get<SpriteRenderer>()?.Sprite?.Name is "tutorial_board" or "keys_board")
            foreach (var c in o.Children)
                if (c.Get<WorldText>() is { } t) into.Add((o, t));
        foreach (var c in o.Children) Collect(c, into);
    }
}
