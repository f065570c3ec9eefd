namespace MeadowHop.Game.Menus;

/// <summary>The Assists panel: its rows (forgiving jumps, the game speed, ...) stored at once and used at once.</summary>
internal sealed class AssistsPanel : Behaviour
{
    /// <summary>The panel's rows, each showing and storing its setting.</summary>
    public OptionRowsBehaviour? rows;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        rows?.Refresh();
    }

    public void Close()
    {
        rows?.CloseLists();
        Object.SetActive(false);
    }
}
