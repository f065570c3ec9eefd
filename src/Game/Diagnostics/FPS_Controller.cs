namespace MeadowHop.Game.Diagnostics;

/// <summary>Holds the game at its target frame rate and, when asked, shows how many frames a second it draws.</summary>
internal sealed class FPS_Controller : Behaviour
{
    public bool isFrameRate = true;
    public int frameRate = 30;
    public bool isFPS = false;
    public SceneObject? GO_panelFPS;
    public UiText? text_FPSinfo;
    private int fpsCount = 0;
    private float timing = 0f;

    public override void OnFirstFrame()
    {
        // Without vertical sync the target frame rate alone paces the frames.
        if (isFrameRate) Time.VerticalSync = false;
        GO_panelFPS!.SetActive(isFPS);
        SetFPS_Info(30);
    }

    public override void OnFrame()
    {
        if (isFrameRate && Time.TargetFrameRate != frameRate) Time.TargetFrameRate = frameRate;
        fpsCount++;
        // Game time: the window stands still while the game is frozen, so the report after a pause holds every frame of it.
        timing += Time.FrameTime;
        if (timing >= 1.0f)
        {
            SetFPS_Info(fpsCount);
            fpsCount = 0;
            timing = 0f;
        }
    }

    private void SetFPS_Info(int fps)
    {
        if (!isFPS || text_FPSinfo == null) return;
        text_FPSinfo.Text = "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
