namespace MeadowHop.Game.Diagnostics;

/// <summary>
/// Puts the frame-rate counter on a canvas (every scene of ours carries it) and the version label where a player
/// looks for it: the main menu and its About panel, never over play, stories, the loader or the demo end.
/// </summary>
internal static class DiagnosticsFrame
{
    /// <summary>Our scenes aim at 60 frames a second.</summary>
    public const int FrameRate = 60;

    public static FPS_Controller Add(SceneObject canvas, bool showCounter = false)
    {
        var panel = UiKit.Panel(canvas, "PanelFPS", UiRect.At(0f, 0f, 78, 26, 140, 36), Colour.Hex("#2b214099"));
        var counter = UiKit.Text(panel, "TextFPS", UiRect.Fill(4), "", 22f);
        panel.SetActive(false);
        var holder = canvas.Scene.Create("Diagnostics", canvas);
        return holder.Add(new FPS_Controller { frameRate = FrameRate, isFPS = showCounter, GO_panelFPS = panel, text_FPSinfo = counter });
    }

    /// <summary>
    /// A version label, right-aligned in its box, in the UI's smallest letters (one line of them tall); one on the
    /// screen itself steps aside while a menu panel is open, so no panel ever cuts it in half.
    /// </summary>
    public static Canvas_VersionInfo VersionLabel(SceneObject parent, string name, UiRect rect, bool underPanels = false)
    {
        var label = UiKit.Text(parent, name, rect, "", 18f, TextAlign.Right, UiKit.TextColour.WithAlpha(0.85f));
        if (underPanels) label.Object.Add(new ClearOfPanels { label = label });
        return label.Object.Add(new Canvas_VersionInfo { text_versionInfo = label });
    }
}

/// <summary>Shows its label only while no menu panel is open.</summary>
internal sealed class ClearOfPanels : Behaviour
{
    public UiText? label;

    public override void OnFrame()
    {
        if (label != null) label.Enabled = Engine.Ui.Focus.InnermostPanel == null;
    }
}
