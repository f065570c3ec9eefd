using MeadowHop.Game.Controls;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The Assists panel: forgiving jumps on or off and the game speed, stored at once and used at once.</summary>
[HookOrder(-50)]
public sealed class AssistsPanel : Behaviour
{
    /// <summary>The panel's rows, each showing and storing its setting.</summary>
    public OptionRowsBehaviour? rows;
    public UiDropdown? gameSpeed;
    /// <summary>Whether Escape closes the panel (the main menu); in a level it keeps its pause-menu meaning.</summary>
    public bool closesOnEscape;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        rows?.Refresh();
    }

    public void Close()
    {
        if (gameSpeed != null) gameSpeed.IsOpen = false;
        Object.SetActive(false);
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
