/*
 * Builds the Controls and Assists panels under a given parent and returns each one's behaviour,
 * its overlay switched off. Both start from Overlay, which lays a pointer-blocking backdrop with
 * an opaque box on it, and fill that box with titles, rows and a back button. Captions are created
 * in English and handed to CommonWord.On with a function that picks the word from a Lang_Common.
 * The panel behaviour is made before its overlay, because the overlay needs its Close as the back
 * action.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;

namespace MeadowHop.Game.Scenes;

/// <summary>The Controls and Assists panels, the same in the main menu and in the pause menu.</summary>
internal static class SettingsPanels
{
    private static readonly Colour Backdrop = Colour.Hex("#1a1426b3");

    // Over the whole canvas, so only the panel's own controls can be reached while it is open.
    private static SceneObject Overlay(SceneObject parent, string name, float width, float height, Action back, bool escapeGoesBack, out SceneObject box)
    {
        var overlay = UiKit.Group(parent, name, UiRect.Fill());
        UiKit.GoesBack(overlay, back, escapeGoesBack);
        overlay.Add(new UiImage { Colour = Backdrop, BlocksPointer = true });
        box = UiKit.Panel(overlay, name + "Box", UiRect.At(0.5f, 0.5f, 0f, 0f, width, height), UiKit.PanelColour.WithAlpha(1f));
        return overlay;
    }

    /// <summary>
    /// Without a rect the title sits at the top middle of the box; AddAssists passes a filling rect
    /// instead, since there a group of its own holds the title.
    /// </summary>
    private static void Title(SceneObject box, string name, Func<Lang_Common, string?> pick, string english, UiRect? rect = null) =>
        CommonWord.On(UiKit.Text(box, name, rect ?? UiRect.At(0.5f, 0f, 0f, 50f, 700f, 56f), english, 40f, TextAlign.Centre, UiKit.ButtonColour), pick);

    /// <summary>A button whose caption is one of our words.</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, Func<Lang_Common, string?> pick, string english,
        Action onClick, float size = UiKit.CaptionSize)
    {
        var button = UiKit.Button(parent, name, rect, english, onClick, size);
        // Relies on UiKit.Button naming its caption object "Text"; a renamed child would end here
        // in a null reference.
        CommonWord.On(button.Object.FindChild("Text")!.Get<UiText>()!, pick);
        return button;
    }

    public static UiButton Back(SceneObject parent, string name, UiRect rect, Action onClick, float size = UiKit.CaptionSize) =>
        Button(parent, name, rect, l => l.textBackButton, "Back", onClick, size);

    public static ControlsPanel AddControls(SceneObject parent, bool closesOnEscape)
    {
        var panel = new ControlsPanel();
        var overlay = Overlay(parent, "ControlsPanel", 1088f, 580f, panel.Close, closesOnEscape, out var box);
        overlay.Add(panel);
        Title(box, "TextControlsTitle", l => l.textControlsButton, "Controls");
        CommonWord.On(UiKit.Text(box, "TextKeyboardHeader", UiRect.At(0f, 0f, 556f, 116f, 592f, 42f), "Keyboard", 26f), l => l.textKeyboard);
        CommonWord.On(UiKit.Text(box, "TextGamepadHeader", UiRect.At(0f, 0f, 964f, 116f, 208f, 42f), "Gamepad", 26f), l => l.textGamepad);
        foreach (var action in Bindings.Actions)
        {
            // The words are looked up by the action's number, so the table in KeyNames must keep
            // the order of the GameAction values.
            var (pick, english) = KeyNames.ActionWords[(int)action];
            CommonWord.On(UiKit.Text(box, "TextAction" + action, UiRect.At(0f, 0f, 136f, RowY(action), 232f, 56f), english, 26f, TextAlign.Left), pick);
        }
        // Column by column, so Up and Down go along a column and Left and Right along a row; a cell holds the
        // longest key or button name (Backspace, D-pad right) in every language.
        for (int slot = 0; slot <= ControlsPanel.PadSlot; slot++)
            foreach (var action in Bindings.Actions)
            {
                // Key cells are 200 apart and 192 wide, leaving 8 between neighbours: slot 0 is at
                // 356 and slot 1 at 556, the x of the Keyboard header. The pad column shares x and
                // width with the Gamepad header.
                var (x, width) = slot == ControlsPanel.PadSlot ? (964f, 208f) : (356f + slot * 200f, 192f);
                // The click handler runs long after the loop and a for variable is shared by its
                // closures, so without this copy the cells would all pass the slot's final value,
                // one past PadSlot. The foreach variable is new on each pass and needs no copy.
                int s = slot;
                panel.cells[(int)action, slot] = UiKit.Button(box, $"Binding{action}{slot}", UiRect.At(0f, 0f, x, RowY(action), width, 56f), "",
                    () => panel.BeginCapture(action, s), 22f);
            }
        panel.message = UiKit.Text(box, "TextControlsMessage", UiRect.At(0.5f, 0f, 0f, 450f, 920f, 64f), "", 24f);
        Button(box, "ButtonResetBindings", UiRect.At(0.5f, 1f, -150f, -52f, 380f, 64f), l => l.textResetDefaults, "Reset to defaults",
            panel.ResetToDefaults, 28f);
        Back(box, "ButtonControlsBack", UiRect.At(0.5f, 1f, 210f, -52f, 220f, 64f), panel.Back, 28f);
        overlay.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Rows are 66 apart and 56 high, which leaves a gap of 10. Action value 2 gives 176 + 132 =
    /// 308. Value 4 would give 440 and run into the message line at 450, so a fifth row needs a new
    /// layout.
    /// </summary>
    private static float RowY(GameAction action) => 176f + (int)action * 66f;

    private static readonly OptionRowsBuilder.Look AssistsLook = new(LabelWidth: 560f, RowHeight: 44f, TextSize: 30f, ChoiceWidth: 180f);

    public static AssistsPanel AddAssists(SceneObject parent, bool closesOnEscape)
    {
        var panel = new AssistsPanel();
        var overlay = Overlay(parent, "AssistsPanel", 1120f, 520f, panel.Close, closesOnEscape, out var box);
        overlay.Add(panel);
        // Room for four rows with their hints within the screen.
        var column = OptionRowsBuilder.Column(box, paddingX: 44f, paddingY: 16f, spacing: 12f);
        var title = UiKit.Group(box, "AssistsTitle", UiRect.At(0.5f, 0f, 0f, 0f, 700f, 48f));
        Title(title, "TextAssistsTitle", l => l.textAssistsButton, "Assists", UiRect.Fill());
        panel.rows = box.Add(new OptionRowsBehaviour());
        OptionRowsBuilder.Add(box, OptionRows.Assists, OptionPlace.Both, panel.rows, AssistsLook);
        var back = UiKit.Group(box, "AssistsBack", UiRect.At(0.5f, 0f, 0f, 0f, 240f, 56f));
        Back(back, "ButtonAssistsBack", UiRect.Fill(), panel.Close);
        // Arranging comes after the title, the option rows and the back button are in the box, as
        // the column can only place what is already there; anything added to the box belongs above
        // this call.
        column.Arrange();
        overlay.SetActive(false);
        return panel;
    }
}
