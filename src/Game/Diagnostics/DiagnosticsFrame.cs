namespace MeadowHop.Game.Diagnostics;

/// <summary>Puts the frame-rate counter and the version label on a canvas; every scene of ours carries them.</summary>
internal static class DiagnosticsFrame
{
    /// <summary>Our scenes aim at 60 frames a second.</summary>
    public const int FrameRate = 60;

    public static (FPS_Controller Fps, Canvas_VersionInfo Version) Add(SceneObject canvas, bool showCounter = false)
    {
        var panel = UiKit.Panel(canvas, "PanelFPS", UiRect.At(0f, 0f, 78, 26, 140, 36), Colour.Hex("#2b214099"));
        var counter = UiKit.Text(panel, "TextFPS", UiRect.Fill(4), "", 22f);
        panel.SetActive(false);
        // One line of the UI's own letters tall, the smallest it draws.
        var label = UiKit.Text(canvas, "TextVersion", UiRect.At(1f, 1f, -80, -22, 150, 42), "", 18f, TextAlign.Right,
            UiKit.TextColour.WithAlpha(0.75f));

        var holder = canvas.Scene.Create("Diagnostics", canvas);
        var fps = holder.Add(new FPS_Controller { frameRate = FrameRate, isFPS = showCounter, GO_panelFPS = panel, text_FPSinfo = counter });
        var version = holder.Add(new Canvas_VersionInfo { text_versionInfo = label });
        return (fps, version);
    }
}
