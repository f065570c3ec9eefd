using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// The about text shows whole lines only: it opens at its first line, scrolls by itself a line at a time, and the
/// wheel and the keys move it by whole lines, at every window size and in every language.
/// </summary>
[Collection("Game state")]
public sealed class AboutLinesTests
{
    public static TheoryData<string, int, int> Cases => new()
    {
        { "en", 1280, 720 }, { "ru", 1280, 720 }, { "uk", 1280, 720 },
        { "ru", 1440, 810 }, { "en", 1024, 768 }, { "uk", 1920, 1080 }, { "en", 640, 360 }, { "ru", 1000, 900 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_about_text_opens_at_its_first_line_and_moves_by_whole_lines(string language, int w, int h)
    {
        // One physics step a frame, as the scrolling's rule counts them.
        using var run = new MenuRun(language, frameTime: 0.02f);
        run.Host.Engine.Screen.SetWindowSize(w, h);
        run.Host.Frame();
        var bar = run.Control<UiScrollBar>("ScrollbarAboutPanel");
        var view = run.Object("AboutView");
        var body = run.Object("TextAbout").Get<UiRect>()!;
        run.Menu.About();
        run.Host.Frame();
        Assert.True(run.Shown("AboutPanel"));

        float line = bar.Line;
        Assert.True(line > 0f, "the text moves by lines");
        Assert.True(bar.ContentTravel >= 8f * line, $"the about text is longer than its view: {bar.ContentTravel} for lines of {line}");
        float Offset() => view.Get<UiRect>()!.Rect.Y - body.Rect.Y;
        float Lines() => Offset() / line;
        void WholeLines(string when) =>
            Assert.True(MathF.Abs(Lines() - MathF.Round(Lines())) < 1e-3f, $"{when}: the text stands {Lines():0.###} lines down");

        Assert.Equal(0f, Offset(), 0.01f);
        float viewLines = view.Get<UiRect>()!.Rect.Height / line;
        Assert.Equal(MathF.Round(viewLines), viewLines, 0.001f);

        // By itself: it creeps on (the bar's rule), and the text follows a whole line at a time.
        float seen = 0f;
        for (int f = 0; f < 400; f++)
        {
            run.Host.Frame();
            WholeLines($"frame {f} of the scroll");
            seen = Math.Max(seen, Lines());
        }
        Assert.True(seen >= 1f, $"the text scrolled by itself: {seen} lines of {bar.ContentTravel / line}");

        // The wheel over the text and the keys on it move it by whole lines (three a notch or a press).
        run.Host.Input.Mouse = UiGrid.Of(run.Host.Engine.Screen, Canvas.DefaultReference).ToWindow(view.Get<UiRect>()!.Rect).Centre;
        // From the middle, well away from either end.
        bar.Value = 0.5f;
        run.Host.Frame();
        WholeLines("half way down");
        float before = MathF.Round(Lines());
        run.Host.Input.Wheel = -1f;
        run.Host.Frame();
        Assert.Equal(before + 3f, Lines(), 0.001f);
        run.Host.Input.Wheel = 1f;
        run.Host.Frame();
        Assert.Equal(before, Lines(), 0.001f);
        run.Host.Engine.Ui.Focus.Focus(view.Get<UiScrollArea>()!);
        run.Tap(Key.Down);
        Assert.Equal(before + 3f, Lines(), 0.001f);
        run.Tap(Key.Up);
        run.Tap(Key.Up);
        Assert.Equal(before - 3f, Lines(), 0.001f);
    }
}
