namespace MeadowHop.Game.Menus;

/// <summary>
/// The rows of one options panel that store their own setting: each change is stored at once, and opening the
/// panel shows every row's stored value again (read as its declaration says, a bad value as its fallback).
/// </summary>
internal sealed class OptionRowsBehaviour : Behaviour
{
    private readonly List<(OptionRow Row, UiControl Control)> rows = new();

    public IReadOnlyList<(OptionRow Row, UiControl Control)> Rows => rows;

    /// <summary>Takes a built row: its changes are stored from now on.</summary>
    public void Take(OptionRow row, UiControl control)
    {
        if (row.Setting == null) return;
        rows.Add((row, control));
        switch (control)
        {
            case UiSlider s: s.Changed.Add(v => Store(row, v)); break;
            case UiToggle t: t.Changed.Add(on => Store(row, on ? 1 : 0)); break;
            case UiDropdown d: d.Changed.Add(i => Store(row, i)); break;
        }
    }

    /// <summary>Shows every row's stored value without storing it again.</summary>
    public void Refresh()
    {
        var store = Settings;
        foreach (var (row, control) in rows)
        {
            switch (row.Setting, control)
            {
                case (FloatSetting f, UiSlider s): s.SetWithoutNotify(f.Read(store)); break;
                case (IntSetting i, UiToggle t): t.SetWithoutNotify(i.IsOn(store)); break;
                case (IntSetting i, UiDropdown d): d.SetWithoutNotify(Math.Max(0, i.PlaceOf(i.Read(store)))); break;
            }
        }
    }

    /// <summary>Closes any open list of the rows (the panel is closing under it).</summary>
    public void CloseLists()
    {
        foreach (var (_, control) in rows)
            if (control is UiDropdown list) list.IsOpen = false;
    }

    private void Store(OptionRow row, float value)
    {
        switch (row.Setting)
        {
            case FloatSetting f: f.Write(Settings, value); break;
            // A choice stores the allowed value at the picked place.
            case IntSetting i when row.Control == OptionControl.Choice:
                int at = (int)value;
                if (i.Allowed is { } allowed && at >= 0 && at < allowed.Count) i.Write(Settings, allowed[at]);
                else if (i.Allowed == null) i.Write(Settings, at);
                break;
            case IntSetting i: i.Write(Settings, (int)value); break;
        }
        row.Then?.Invoke(Scene);
    }
}
