using MeadowHop.Game.Controls;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The Assists panel: forgiving jumps on or off and the game speed, stored at once and used at once.</summary>
[HookOrder(-50)]
public sealed class AssistsPanel : Behaviour
{
    public UiToggle? forgivingJumps;
    public UiDropdown? gameSpeed;
    /// <summary>Whether Escape closes the panel (the main menu); in a level it keeps its pause-menu meaning.</summary>
    public bool closesOnEscape;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        forgivingJumps?.SetWithoutNotify(Assists.ForgivingJumps(Settings));
        gameSpeed?.SetWithoutNotify(Math.Max(0, Array.IndexOf(Assists.Speeds, Assists.GameSpeedPercent(Settings))));
    }

    public void Close()
    {
        if (gameSpeed != null) gameSpeed.IsOpen = false;
        Object.SetActive(false);
    }

    public void SetForgivingJumps(bool on) => Assists.SetForgivingJumps(Settings, on);

    public void SetGameSpeed(int entry)
    {
        if (entry < 0 || entry >= Assists.Speeds.Length) return;
        Assists.SetGameSpeedPercent(Settings, Assists.Speeds[entry]);
        // A level being played takes the new speed when it goes on.
        FindBehaviour<LevelSpeed>()?.Apply();
    }

    public override void OnFrame()
    {
        // An open speed list takes Escape itself (the focus closes it).
        if (!Input.WentDown(PadButton.East) && !(closesOnEscape && Input.WentDown(Key.Escape))) return;
        Input.Consume(PadButton.East);
        Input.Consume(Key.Escape);
        Close();
    }
}
