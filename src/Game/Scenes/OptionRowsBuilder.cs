using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;

namespace MeadowHop.Game.Scenes;

/// <summary>Builds option rows into a column: the label at the left, the control at the right, the hint under both.</summary>
internal static class OptionRowsBuilder
{
    /// <summary>How a panel's rows look: the label's width and size, the row's height, the hint's size.</summary>
    public sealed record Look(float LabelWidth, float RowHeight, float TextSize, float ChoiceWidth, float HintSize = 22f);

    /// <summary>What the rows made, by row name: the games' own rows are bound by their menu through these.</summary>
    public sealed class Built
    {
        public Dictionary<string, UiControl> Controls { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, UiText> Labels { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, SceneObject> Rows { get; } = new(StringComparer.Ordinal);

        public T Control<T>(string row) where T : UiControl => (T)Controls[row];
    }

    private const float ToggleWidth = 72f, ToggleHeight = 42f, Gap = 16f;

    /// <summary>Adds the rows shown in the given menu to the column; the rows with a setting store through the behaviour.</summary>
    public static Built Add(SceneObject column, IEnumerable<OptionRow> rows, OptionPlace place, OptionRowsBehaviour store, Look look)
    {
        var built = new Built();
        foreach (var row in rows)
        {
            if (!row.ShownIn(place)) continue;
            // A line of words takes up to 1.95 times its size once its font pixels are whole art pixels, at every
            // window height where the UI shares the world's pixel.
            float hint = row.Hint != null ? look.HintSize * 1.95f * row.HintLines : 0f;
            var line = UiKit.Group(column, row.RowName ?? "Row" + row.Name, Stretch(0f, look.RowHeight + hint));
            built.Rows[row.Name] = line;

            string labelName = place == OptionPlace.Pause && row.Label.LevelCaption != null ? row.Label.LevelCaption : row.LabelName ?? "Label" + row.Name;
            var label = UiKit.Text(line, labelName, Band(0f, look.LabelWidth, 0f, look.RowHeight), row.Label.English, look.TextSize, TextAlign.Left);
            if (row.Label.Common != null) CommonWord.On(label, row.Label.Common);
            if (row.Label.FromGroup != null) CommonWord.On(label, row.Label.FromGroup);
            built.Labels[row.Name] = label;

            float x = look.LabelWidth + Gap;
            UiControl control = row.Control switch
            {
                OptionControl.Slider => UiKit.Slider(line, row.ControlName, Stretch(x, look.RowHeight), null),
                OptionControl.Toggle => UiKit.Toggle(line, row.ControlName,
                    Band(x, x + ToggleWidth, (look.RowHeight - ToggleHeight) / 2f, (look.RowHeight + ToggleHeight) / 2f), null, on: false),
                _ => UiKit.Dropdown(line, row.ControlName, Band(x, x + look.ChoiceWidth, 0f, look.RowHeight), row.Choices, null),
            };
            built.Controls[row.Name] = control;
            store.Take(row, control);

            if (row.Hint is { } words)
            {
                var text = UiKit.Text(line, "Text" + row.Name + "Hint", Stretch(0f, look.RowHeight + 4f, look.RowHeight + hint), words.English,
                    look.HintSize, TextAlign.Left, UiKit.TextColour);
                if (words.Common != null) CommonWord.On(text, words.Common);
                if (words.FromGroup != null) CommonWord.On(text, words.FromGroup);
            }
        }
        return built;
    }

    /// <summary>A column of rows that fits its height to them, about its centre.</summary>
    public static UiColumn Column(SceneObject box, float paddingX, float paddingY, float spacing) =>
        box.Add(new UiColumn { PaddingX = paddingX, PaddingY = paddingY, Spacing = spacing, FitsContent = true });

    // A box from x0 to x1 and y0 to y1 of the row, from its top-left corner.
    private static UiRect Band(float x0, float x1, float y0, float y1) => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new Vector2(x0, y0), OffsetMax = new Vector2(x1, y1),
    };

    // From x to the row's right edge, from the row's top down to height (or from y0 to y1).
    private static UiRect Stretch(float x, float height) => Stretch(x, 0f, height);

    private static UiRect Stretch(float x, float y0, float y1) => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), OffsetMin = new Vector2(x, y0), OffsetMax = new Vector2(0f, y1),
    };
}
