using MeadowHop.Game.Controls;
using MeadowHop.Game.Localisation;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>
/// The Controls panel: each action's keys and gamepad button by name; a click (or Enter) on one waits for the
/// new key or button, Escape cancels the wait. A key another action has is taken from it (its other keys stay; its only key is refused), and the panel says so.
/// Runs before the menus' own key handling, so the key it takes does nothing else in that frame.
/// </summary>
[HookOrder(-50)]
internal sealed class ControlsPanel : Behaviour
{
    /// <summary>Slot index of the gamepad button, after the key slots.</summary>
    public const int PadSlot = Bindings.KeySlots;

    /// <summary>The buttons that show and change each binding: [action, slot], the pad button last.</summary>
    public UiButton?[,] cells = new UiButton?[Bindings.Actions.Length, PadSlot + 1];
    public UiText? message;

    private bool capturing;
    private GameAction captureAction;
    private int captureSlot;

    public bool IsOpen => Object.ActiveSelf;
    public bool IsCapturing => capturing;

    public void Open()
    {
        Object.SetActive(true);
        SetMessage("");
        Refresh();
    }

    public void Close()
    {
        StopCapture();
        Object.SetActive(false);
    }

    /// <summary>The Back button: ends a wait for a key first, then closes.</summary>
    public void Back()
    {
        if (capturing)
        {
            StopCapture();
            SetMessage("");
            Refresh();
        }
        else Close();
    }

    public void ResetToDefaults()
    {
        StopCapture();
        var b = new Bindings();
        b.Save(Settings);
        SetMessage("");
        Refresh();
    }

    /// <summary>Waits for the next key (or pad button, for the last slot) to bind to the action.</summary>
    public void BeginCapture(GameAction action, int slot)
    {
        capturing = true;
        captureAction = action;
        captureSlot = slot;
        Engine.Ui.Focus.Suspended = true;
        SetMessage(LangCont_Common.Word(l => l.textPressKey, "Press a new key or gamepad button…") + "\n" +
            KeyNames.Of(Key.Escape) + " — " + LangCont_Common.Word(l => l.textCancelHint, "cancel"));
        Refresh();
    }

    public override void OnFrame()
    {
        // Outside a wait, going back closes the panel as every menu panel does.
        if (!capturing) return;
        if (Input.WentDown(Key.Escape) || Input.WentDown(PadButton.East))
        {
            Input.Consume(Key.Escape);
            Input.Consume(PadButton.East);
            Back();
            return;
        }
        if (captureSlot == PadSlot) CapturePad();
        else CaptureKey();
    }

    private void CaptureKey()
    {
        var key = Input.FirstKeyDown();
        if (key == Key.None || !Bindings.CanBind(key)) return;
        Input.Consume(key);
        var bindings = PlayerControls.Of(Settings, Log);
        // Taking another action's only key would leave that action with none: said, not done.
        if (bindings.WouldLeaveKeyless(captureAction, captureSlot, key) is { } keyless)
        {
            StopCapture();
            SetMessage(LangCont_Common.Word(l => l.textOnlyKey, "The only key of") + ": " + KeyNames.Of(keyless));
            Refresh();
            return;
        }
        var from = bindings.SetKey(captureAction, captureSlot, key);
        Finish(from is { } other ? LangCont_Common.Word(l => l.textTakenFrom, "Taken from") + ": " + KeyNames.Of(other) : "", bindings);
    }

    private void CapturePad()
    {
        var button = Input.FirstPadButtonDown();
        if (button == PadButton.None || !Bindings.CanBind(button)) return;
        Input.Consume(button);
        var bindings = PlayerControls.Of(Settings, Log);
        var swappedWith = bindings.SetPad(captureAction, button);
        Finish(swappedWith is { } other ? LangCont_Common.Word(l => l.textSwapped, "Swapped with") + ": " + KeyNames.Of(other) : "", bindings);
    }

    private void Finish(string message, Bindings bindings)
    {
        bindings.Save(Settings);
        StopCapture();
        SetMessage(message);
        Refresh();
    }

    private void StopCapture()
    {
        if (!capturing) return;
        capturing = false;
        Engine.Ui.Focus.Suspended = false;
    }

    /// <summary>Writes every binding's name into its button; the one waiting for a key shows "…".</summary>
    public void Refresh()
    {
        var bindings = PlayerControls.Of(Settings, Log);
        foreach (var action in Bindings.Actions)
            for (int slot = 0; slot <= PadSlot; slot++)
            {
                var caption = cells[(int)action, slot]?.Object.GetOnSelfOrDescendant<UiText>();
                if (caption == null) continue;
                caption.Text = capturing && action == captureAction && slot == captureSlot ? "…"
                    : slot == PadSlot ? KeyNames.Of(bindings.PadOf(action)) : KeyNames.Of(bindings.KeyAt(action, slot));
            }
    }

    private void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }
}
