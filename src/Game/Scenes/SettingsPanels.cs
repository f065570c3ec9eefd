/*
 * Builds the Controls and Assists panels as UI objects under a parent the caller gives, and
 * returns the behaviour that runs the panel. AddControls and AddAssists take the same path:
 * Overlay makes the backdrop and a centred box, the behaviour goes on the overlay, and the widgets
 * go in the box, wired to the behaviour's methods. Captions are made with their English text and
 * then passed to CommonWord.On with a function that picks the word from a Lang_Common. No panel is
 * kept here between calls, so calling twice builds two.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Scenes;

/// <summary>The Controls and Assists panels, the same in the main menu and in the pause menu.</summary>
public static class SettingsPanels
{
    private static readonly Colour Backdrop = Colour.Hex("#1a1426b3");

    // Over the whole canvas, so only the panel's own controls can be reached while it is open.
    private static SceneObject Overlay(SceneObject parent, string name, float width, float height, out SceneObject box)
    {
        var overlay = UiKit.Group(parent, name, UiRect.Fill());
        overlay.Add(new UiImage { Colour = Backdrop, BlocksPointer = true });
        // Alpha 1 whatever PanelColour carries, so the level behind does not show through the box.
        box = UiKit.Panel(overlay, name + "Box", UiRect.At(0.5f, 0.5f, 0f, 0f, width, height), UiKit.PanelColour.WithAlpha(1f));
        return overlay;
    }

    private static void Title(SceneObject box, string name, Func<Lang_Common, string?> pick, string english) =>
        CommonWord.On(UiKit.Text(box, name, UiRect.At(0.5f, 0f, 0f, 50f, 700f, 56f), english, 40f, TextAlign.Centre, UiKit.ButtonColour), pick);

    /// <summary>A button whose caption is one of our words.</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, Func<Lang_Common, string?> pick, string english,
        Action onClick, float size = UiKit.CaptionSize)
    {
        var button = UiKit.Button(parent, name, rect, english, onClick, size);
        // Relies on UiKit.Button naming its caption child "Text"; another name there would end in
        // a null reference here.
        CommonWord.On(button.Object.FindChild("Text")!.Get<UiText>()!, pick);
        return button;
    }

    public static UiButton Back(SceneObject parent, string name, UiRect rect, Action onClick, float size = UiKit.CaptionSize) =>
        Button(parent, name, rect, l => l.textBackButton, "Back", onClick, size);

    /// <summary>
    /// The overlay comes back inactive, so the panel stays hidden until it is activated.
    /// </summary>
    public static ControlsPanel AddControls(SceneObject parent, bool closesOnEscape)
    {
        var overlay = Overlay(parent, "ControlsPanel", 1000f, 580f, out var box);
        // Made before the widgets, because the loop below fills its cells and the click handlers
        // call it.
        var panel = overlay.Add(new ControlsPanel { closesOnEscape = closesOnEscape });
        Title(box, "TextControlsTitle", l => l.textControlsButton, "Controls");
        CommonWord.On(UiKit.Text(box, "TextKeyboardHeader", UiRect.At(0f, 0f, 514f, 116f, 504f, 36f), "Keyboard", 26f), l => l.textKeyboard);
        CommonWord.On(UiKit.Text(box, "TextGamepadHeader", UiRect.At(0f, 0f, 880f, 116f, 180f, 36f), "Gamepad", 26f), l => l.textGamepad);
        foreach (var action in Bindings.Actions)
        {
            // Indexed by the action's numeric value, so the table has to keep the order of
            // GameAction.
            var (pick, english) = KeyNames.ActionWords[(int)action];
            CommonWord.On(UiKit.Text(box, "TextAction" + action, UiRect.At(0f, 0f, 146f, RowY(action), 232f, 56f), english, 26f, TextAlign.Left), pick);
        }
        // Column by column, so Up and Down go along a column and Left and Right along a row.
        for (int slot = 0; slot <= ControlsPanel.PadSlot; slot++)
            foreach (var action in Bindings.Actions)
            {
                // Key columns are 160 wide and 172 apart, leaving gaps of 12: slot 0 sits at 342
                // and slot 1 at 514, the middle of the Keyboard header. The pad column lines up
                // with its own header at 880.
                var (x, width) = slot == ControlsPanel.PadSlot ? (880f, 180f) : (342f + slot * 172f, 160f);
                // A for loop has one variable for all its rounds, so a handler capturing slot
                // would see its final value, PadSlot + 1; the copy keeps this round's. The foreach
                // variable action is new each round and needs none.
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
    /// Value 0 lies at 176, 1 at 242, 2 at 308 and 3 at 374. A row for value 4 would lie at 440 and
    /// run into the message line at 450.
    /// </summary>
    private static float RowY(GameAction action) => 176f + (int)action * 66f;

    public static AssistsPanel AddAssists(SceneObject parent, bool closesOnEscape)
    {
        var overlay = Overlay(parent, "AssistsPanel", 900f, 520f, out var box);
        var panel = overlay.Add(new AssistsPanel { closesOnEscape = closesOnEscape });
        Title(box, "TextAssistsTitle", l => l.textAssistsButton, "Assists");

        CommonWord.On(UiKit.Text(box, "LabelForgivingJumps", UiRect.At(0f, 0f, 270f, 130f, 460f, 48f), "Forgiving jumps", 30f, TextAlign.Left),
            l => l.textForgivingJumps);
        // Built as off without reading the current setting, so showing the real state is left to
        // AssistsPanel.
        panel.forgivingJumps = UiKit.Toggle(box, "ToggleForgivingJumps", UiRect.At(0f, 0f, 740f, 130f, 72f, 42f), panel.SetForgivingJumps, on: false);
        CommonWord.On(Hint(box, "TextForgivingJumpsHint", 206f,
            "A jump pressed just after running off an edge, or just before landing, still counts."), l => l.textForgivingJumpsHint);

        CommonWord.On(UiKit.Text(box, "LabelGameSpeed", UiRect.At(0f, 0f, 270f, 290f, 460f, 48f), "Game speed", 30f, TextAlign.Left),
            l => l.textGameSpeed);
        // Entries keep the order of Assists.Speeds; a speed of 75 would read "75%".
        panel.gameSpeed = UiKit.Dropdown(box, "DropdownGameSpeed", UiRect.At(0f, 0f, 740f, 290f, 180f, 48f),
            Assists.Speeds.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%"), panel.SetGameSpeed);
        CommonWord.On(Hint(box, "TextGameSpeedHint", 366f, "Slows the whole level down: enemies, falls and the clock alike."),
            l => l.textGameSpeedHint);

        Back(box, "ButtonAssistsBack", UiRect.At(0.5f, 1f, 0f, -52f, 240f, 64f), panel.Close);
        overlay.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The text is centred on y: 206 covers 158 to 254, between the row at 130, which ends at 154,
    /// and the row at 290, which starts at 266.
    /// </summary>
    private static UiText Hint(SceneObject box, string name, float y, string english) =>
        UiKit.Text(box, name, UiRect.At(0.5f, 0f, 0f, y, 820f, 96f), english, 22f, TextAlign.Left, UiKit.TextColour);
}
