using MeadowHop.Game.Hero;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// Whatever carries words or a symbol stands on a back nothing shows through: every text on a panel, a button or
/// a box (shown or not), and the touch build's on-screen buttons, resting and pressed.
/// </summary>
[Collection("Game state")]
public sealed class SolidBacksTests
{
    public static TheoryData<string> Screens => new() { "MainMenu", "Level1-1", "Level1-2" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_on_a_back_has_a_solid_one(string screen)
    {
        var kit = Open(screen);
        var seeThrough = new List<string>();
        try { foreach (var root in kit.Scene.Roots) Walk(root, null, seeThrough); }
        finally { (kit as IDisposable)?.Dispose(); }
        Assert.True(seeThrough.Count == 0, "words on a see-through back:\n" + string.Join("\n", seeThrough.Distinct()));
    }

    // A text's back is the nearest picture above it in the tree that its box lies inside (words laid straight over
    // the level or a picture have none, and keep their shadow instead).
    private static void Walk(SceneObject o, UiImage? back, List<string> seeThrough)
    {
        if (o.Get<UiImage>() is { } image && o.Get<UiRect>() != null && image.Sprite?.Name is not "level_complete_bg") back = image;
        if (o.Get<UiText>() is { } t && back != null && !string.IsNullOrWhiteSpace(t.Text) && Inside(o, back.Object) && back.Colour.A < 1f)
            seeThrough.Add($"{Path(o)} on {back.Object.Name} (alpha {back.Colour.A})");
        foreach (var c in o.Children) Walk(c, back, seeThrough);
    }

    private static bool Inside(SceneObject text, SceneObject back)
    {
        var a = text.Get<UiRect>()!.Rect;
        var b = back.Get<UiRect>()!.Rect;
        return a.X >= b.X - 0.5f && a.Right <= b.Right + 0.5f && a.Y >= b.Y - 0.5f && a.Bottom <= b.Bottom + 0.5f;
    }

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static GameKit Open(string screen)
    {
        if (screen == "MainMenu") return new MenuRun();
        var kit = new LevelKit(screen);
        kit.Host.Frame();
        return kit;
    }

    [Fact]
    public void The_touch_buttons_show_nothing_of_the_level_through_them()
    {
        var kit = new LevelKit("Level1-1", touchBuild: true);
        var panel = kit.Scene.FindAny("TouchControll")!;
        panel.SetActive(true);
        kit.Host.Frames(2);
        var touch = panel.Get<TouchController>()!;
        foreach (var button in new[] { touch.touchButtonLeft!, touch.touchButtonRight!, touch.touchButtonJump! })
            Assert.Equal(1f, button.Get<UiImage>()!.Colour.A);
        touch.TouchEnterLeft();
        Assert.Equal(1f, touch.touchButtonLeft!.Get<UiImage>()!.Colour.A);
    }
}
