using MeadowHop.Game.Controls;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// Every text of the menus and of a level's frame, shown or not, fits its box in letters of the UI's own art
/// pixel at every window size and in every language, keeping the text margin clear at each side of the box:
/// nothing is cut, no word reaches a button's edge, and nothing needs finer letters than the art.
/// </summary>
[Collection("Game state")]
public sealed class TextFitTests
{
    private static readonly (int W, int H)[] Windows =
    [
        (640, 360), (1000, 900), (1024, 768), (1280, 720), (1366, 768), (1440, 810), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
        // Where the UI takes the world's pixel at the fewest rows it fits in, and just short of that, in each band.
        (1200, 675), (1198, 674), (1067, 600), (1152, 648), (1598, 899), (1442, 811), (1536, 864),
        (1705, 959), (2000, 1125), (1998, 1124), (854, 480), (800, 450), (1200, 1080),
    ];

    public static TheoryData<string, string> Screens => new()
    {
        { "MainMenu", "en" }, { "MainMenu", "ru" }, { "MainMenu", "uk" },
        { "Level1-1", "en" }, { "Level1-1", "ru" }, { "Level1-1", "uk" },
        { "Level1-2", "en" }, { "Level1-2", "ru" }, { "Level1-2", "uk" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box_in_the_uis_own_letters(string screen, string language)
    {
        var kit = Open(screen, language);
        try { Check(kit, screen, language); }
        finally { (kit as IDisposable)?.Dispose(); }
    }

    private static void Check(GameKit kit, string screen, string language)
    {
        var font = kit.Host.Engine.Assets.Font("meadow");
        var screenSize = kit.Host.Engine.Screen;
        var texts = new List<UiText>();
        foreach (var root in kit.Scene.Roots) Collect(root, texts);
        Assert.NotEmpty(texts);
        var scratch = new List<string>();
        var cut = new List<string>();
        foreach (var (w, h) in Windows)
        {
            screenSize.SetWindowSize(w, h);
            kit.Host.Frame();
            var grid = UiGrid.Of(screenSize, Canvas.DefaultReference);
            foreach (var t in texts)
            {
                var box = grid.TextArea(grid.ToWindow(t.Object.Get<UiRect>()!.Rect));
                foreach (var text in WordsOf(t))
                {
                    if (string.IsNullOrWhiteSpace(text)) continue;
                    int pixel = t.WorldPixels ? screenSize.PixelScale : grid.ArtPixel;
                    int k = grid.FontPixelToFit(font, text, t.Size, box.Width, box.Height, t.Wrap, scratch, pixel);
                    Assert.Equal(0, k % pixel);
                    if (!UiGrid.Fits(font, text, k, box.Width, box.Height, t.Wrap, scratch))
                        cut.Add($"{w}x{h} {t.Object.Parent?.Name}/{t.Object.Name} at {k} in {box} \"{text.Replace("\n", " / ")}\"");
                    // Letters as large as the text asks for, so two texts asked alike never differ.
                    else if (k != UiText.FontPixel(t.Size, font.LineHeight, pixel))
                        cut.Add($"{w}x{h} {t.Object.Parent?.Name}/{t.Object.Name} shrunk to {k} in {box} \"{text.Replace("\n", " / ")}\"");
                }
            }
        }
        Assert.True(cut.Count == 0, $"{cut.Count} texts cut in {screen} ({language}):\n" + string.Join("\n", cut.Distinct().Take(40)));
    }

    private static GameKit Open(string screen, string language)
    {
        if (screen == "MainMenu") return new MenuRun(language);
        var settings = new SettingsStore(new Log(), Directory.CreateTempSubdirectory("meadow-fit-").FullName);
        settings.SetString(SettingKeys.Language, language switch { "ru" => "ru_RU", "uk" => "uk_UK", _ => "en_US" });
        var kit = new LevelKit(screen, settings: settings);
        kit.Host.Frame();
        return kit;
    }

    // A cell of the Controls panel shows whichever key or pad button is bound to it: each name must fit; the
    // level's time line is written at the win, an hour's run is the longest.
    private static IEnumerable<string> WordsOf(UiText t)
    {
        if (t.Object.Name == "TextLevelTime") return [LevelClock.Line(3599.99f, true, 0f), LevelClock.Line(3599.99f, false, 3599.99f)];
        if (t.Object.Parent?.Name is not { } cell || !cell.StartsWith("Binding", StringComparison.Ordinal)) return [t.Text];
        if (cell[^1] - '0' == ControlsPanel.PadSlot)
            return Enum.GetValues<PadButton>().Where(Bindings.CanBind).Select(KeyNames.Of).Append(KeyNames.Unbound).Append("…");
        return Enum.GetValues<Key>().Where(Bindings.CanBind).Select(KeyNames.Of).Append(KeyNames.Unbound).Append("…");
    }

    // Shown or hidden: a panel's words must fit before it opens.
    private static void Collect(SceneObject o, List<UiText> into)
    {
        if (o.Get<UiText>() is { } t && o.Get<UiRect>() != null) into.Add(t);
        foreach (var c in o.Children) Collect(c, into);
    }
}
