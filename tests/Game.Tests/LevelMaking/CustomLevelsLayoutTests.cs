/*
 * Opens the list of custom maps on a folder filled with awkward names and two unplayable files,
 * then measures what is drawn. The test looks at the rows first and then at each refusal's reason,
 * handing both views to Look. Look resizes the window through a range of sizes, works out each
 * text's font size, shortening and wrapping with the same grid and font calls for all of them, and
 * compares the resulting boxes in pairs. Problems are collected as text in one shared list and
 * fail the test only at the end, so a single run shows them together.
 */
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.LevelMaking;

/// <summary>
/// The list of the player's maps as it is drawn: its rows start under the title and the folder's lines, and each
/// line holds its words (a long name or path shortened with an ellipsis, a refused map's reason inside its box) at
/// every window size and in every language.
/// </summary>
[Collection("Game state")]
public sealed class CustomLevelsLayoutTests : GameKit, IDisposable
{
    /// <summary>
    /// The shapes run from nearly square (1000 x 900) to very wide (2560 x 1080), since a box can
    /// run short of width in one and of height in another.
    /// </summary>
    private static readonly (int W, int H)[] Windows =
        [(640, 360), (1000, 900), (1024, 768), (1280, 720), (1366, 768), (1440, 810), (1600, 900), (1920, 1080), (2560, 1080), (3840, 2160)];

    /// <summary>
    /// xUnit makes a new instance for each case, so each language works in a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string settings = Directory.CreateTempSubdirectory("meadow-custom-layout-").FullName;

    public void Dispose() => Directory.Delete(settings, recursive: true);

    public static TheoryData<string> Languages => new() { "en_US", "ru_RU", "uk_UK" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_of_the_list_holds_its_words_and_the_rows_start_under_the_folder(string language)
    {
        // Deep in a folder with a long name, as a player's home can be.
        string levels = Path.Combine(settings, "a folder with a rather long name to see where the path line ends", LevelsFolder.Name);
        Directory.CreateDirectory(levels);
        string shipped = File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "Level1-1.tmj"));
        File.WriteAllText(Path.Combine(levels, "My very first long level name about the garden.tmj"), shipped);
        File.WriteAllText(Path.Combine(levels, "Лужайка.tmj"), shipped);
        File.WriteAllText(Path.Combine(levels, "broken.tmj"), "{ not json");
        // Valid JSON with an object class the game does not know, so it is refused for its
        // content, while broken.tmj is refused for its syntax.
        File.WriteAllText(Path.Combine(levels, "moth.tmj"), shipped.Replace("\"Bug\"", "\"Moth\"", StringComparison.Ordinal));
        // The game looks for the maps in a folder beside its settings, so the store must be given
        // the parent of that folder.
        var store = new SettingsStore(new Log(), Path.GetDirectoryName(levels)!);
        // The language has to be stored before the engine starts, so that the menu comes up in it.
        store.SetString(SettingKeys.Language, language);
        Use(new HeadlessHost(MeadowHopGame.CreateScenes(), settings: store));
        Engine.Start();
        Host.Frames(5);
        Host.Input.Click(Scene.FindAny("ButtonCustomLevels")!.Get<UiRect>()!.Rect.Centre);
        Host.Frames(3);
        var panel = Scene.FindComponent<CustomLevelsPanel>()!;
        // Maps are read over several frames. If the limit runs out first, the count below fails.
        for (int i = 0; i < 600 && panel.Reading; i++) Host.Frame();
        Assert.Equal(4, panel.Entries.Count);

        var faults = new List<string>();
        Look(panel, "rows", faults);
        // Each refused map's reason, shown in place of the rows.
        for (int r = 0; r < panel.Entries.Count; r++)
        {
            // Playing a good map would start its level and leave the menu, and the panel with it.
            if (panel.Entries[r].Playable) continue;
            panel.Play(r);
            Host.Frame();
            Assert.True(panel.reason!.Object.ActiveInHierarchy);
            Look(panel, "reason of " + panel.Entries[r].Title, faults);
            panel.Close();
            Host.Frame();
        }
        // The same fault can be found more than once, so duplicates are dropped and the message is
        // kept to thirty lines.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(30)));
    }

    private void Look(CustomLevelsPanel panel, string what, List<string> faults)
    {
        var font = Engine.Assets.Font("meadow");
        var scratch = new List<string>();
        var texts = new List<UiText>();
        // Collected once, before the window changes: the same texts are measured at each size,
        // while their boxes are read anew.
        Collect(panel.view!, texts);
        foreach (var (w, h) in Windows)
        {
            // The frame after the resize lets the layout settle at the new size before the
            // rectangles are read.
            Engine.Screen.SetWindowSize(w, h);
            Host.Frame();
            var grid = UiGrid.Of(Engine.Screen, Canvas.DefaultReference);
            var drawn = new List<(string Name, Rect Box)>();
            foreach (var t in texts)
            {
                if (string.IsNullOrWhiteSpace(t.Text)) continue;
                var box = grid.TextArea(grid.ToWindow(t.Object.Get<UiRect>()!.Rect));
                // k is the window pixels per font pixel: widths are divided by it to wrap, and
                // line heights multiplied by it to get the drawn height.
                int k = grid.FontPixelToFit(font, t.Text, t.Size, box.Width, box.Height, t.Wrap, scratch);
                string shown = UiGrid.Shortened(font, t.Text, k, box.Width, box.Height, t.Wrap, t.Shorten, scratch);
                string name = $"{w}x{h} {what}: {t.Object.Parent?.Name}/{t.Object.Name}";
                if (!UiGrid.Fits(font, shown, k, box.Width, box.Height, t.Wrap, scratch))
                    faults.Add($"{name} \"{shown.Replace("\n", " / ")}\" leaves its box {box}");
                // Only a name, a path or a long reason may be shortened; our own words always show whole.
                if (shown != t.Text && t.Object.Name is not ("Title" or "CustomLevelsPath" or "CustomLevelsReason"))
                    faults.Add($"{name} \"{t.Text}\" was shortened to \"{shown}\" at {k} in {box}");
                if (shown != t.Text && !shown.Contains('…', StringComparison.Ordinal))
                    faults.Add($"{name} was cut without an ellipsis");
                // What the lines take of their box, so lines of two texts never meet.
                scratch.Clear();
                // The limit is in font pixels: a box 200 wide at k = 2 wraps at 100. Zero is
                // passed for text that does not wrap, so a very narrow box is raised to 1 to keep
                // the two apart.
                font.Wrap(shown, t.Wrap ? Math.Max(1, (int)(box.Width / k)) : 0, scratch);
                float height = scratch.Count * font.LineHeight * k;
                float top = t.VAlign switch { TextVAlign.Top => box.Y, TextVAlign.Bottom => box.Bottom - height, _ => box.Y + (box.Height - height) / 2f };
                drawn.Add((name, new Rect(box.X, top, box.Width, height)));
            }
            foreach (var row in panel.rows)
                if (row!.Object.ActiveInHierarchy) drawn.Add(($"{w}x{h} {what}: row {row.Object.Name}", grid.ToWindow(row.Object.Get<UiRect>()!.Rect)));
            // Each pair is compared once, as j starts after i.
            for (int i = 0; i < drawn.Count; i++)
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    var (a, b) = (drawn[i], drawn[j]);
                    // A row holds its own two texts.
                    if (a.Name.Contains("row ", StringComparison.Ordinal) != b.Name.Contains("row ", StringComparison.Ordinal) && Inside(a.Box, b.Box)) continue;
                    if (Overlap(a.Box, b.Box)) faults.Add($"{a.Name} and {b.Name} overlap");
                }
        }
        // The next view is opened at the usual size again, not at the last one measured.
        Engine.Screen.SetWindowSize(1280, 720);
        Host.Frame();
    }

    /// <summary>
    /// Half a pixel of overlap is let through, so boxes that merely touch after rounding do not
    /// count: an edge at 100.4 and a neighbour starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>
    /// True whichever of the two is the inner one, because the pair comes in drawing-list order. A
    /// text that sticks out of its row is not inside it and is still reported as an overlap.
    /// </summary>
    private static bool Inside(Rect a, Rect b) =>
        (a.X >= b.X - 0.5f && a.Right <= b.Right + 0.5f && a.Y >= b.Y - 0.5f && a.Bottom <= b.Bottom + 0.5f)
        || (b.X >= a.X - 0.5f && b.Right <= a.Right + 0.5f && b.Y >= a.Y - 0.5f && b.Bottom <= a.Bottom + 0.5f);

    /// <summary>
    /// Stops at an inactive object, so texts under a hidden parent are left out even when they are
    /// active themselves. That is why ActiveSelf is enough on the way down.
    /// </summary>
    private static void Collect(SceneObject o, List<UiText> into)
    {
        if (!o.ActiveSelf) return;
        if (o.Get<UiText>() is { } t && o.Get<UiRect>() != null) into.Add(t);
        foreach (var c in o.Children) Collect(c, into);
    }
}
