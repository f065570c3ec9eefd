/*
 * Checks how nested panels handle going back and keyboard focus. Make builds a canvas with two
 * buttons, a panel opened by the first, and a question panel inside that one; the click handlers
 * open the panels and their Back events close them. The tests drive this menu through Menu.Tap,
 * which sends one key or pad button and runs a frame, then look at which object has the focus and
 * which panels are active.
 */
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class UiPanelTests
{
    private sealed class Menu
    {
        public HeadlessHost Host = null!;
        public UiButton Open = null!, Other = null!, InPanel = null!, Ask = null!, Answer = null!;
        public UiDropdown List = null!;
        public SceneObject Panel = null!, Question = null!;
        public KeyWatcher Keys = null!;
        /// <summary>
        /// Null when nothing has the focus; the tests compare the object names given in Make.
        /// </summary>
        public string? Focused => Host.Engine.Ui.Focus.Focused?.Object.Name;
        /// <summary>
        /// The frame is part of the tap: without it the interface would not yet have handled the
        /// key when the test looks.
        /// </summary>
        public void Tap(Key k) { Host.Input.Tap(k); Host.Frame(); }
        public void Tap(PadButton b) { Host.Input.Tap(b); Host.Frame(); }
    }

    private static UiButton Button(Scene s, SceneObject parent, string name, float y, Action? click = null)
    {
        var o = s.Create(name, parent);
        o.Add(UiRect.At(0f, 0f, 100f, y, 120f, 40f));
        var b = o.Add(new UiButton());
        if (click != null) b.Click.Add(click);
        return b;
    }

    // A menu: two buttons, one opening a panel with a button, a list and a button asking a question inside it.
    private static Menu Make(bool escapeGoesBack = true)
    {
        var m = new Menu();
        m.Host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add(new Canvas { KeyboardNavigation = true });
            m.Keys = canvas.Add(new KeyWatcher());
            // m.Panel is still null here; the lambda reads it at the click, when the scene is
            // complete.
            m.Open = Button(s, canvas, "open", 40f, () => m.Panel.SetActive(true));
            m.Other = Button(s, canvas, "other", 100f);
            m.Panel = s.Create("panel", canvas);
            m.Panel.Add(UiRect.At(0f, 0f, 600f, 360f, 500f, 600f));
            m.Panel.Add(new UiPanel { EscapeGoesBack = escapeGoesBack }).Back.Add(() => m.Panel.SetActive(false));
            m.InPanel = Button(s, m.Panel, "inPanel", 60f);
            var list = s.Create("list", m.Panel);
            list.Add(UiRect.At(0f, 0f, 100f, 120f, 120f, 40f));
            m.List = list.Add(new UiDropdown());
            m.List.Options.AddRange(["a", "b"]);
            m.Ask = Button(s, m.Panel, "ask", 180f, () => m.Question.SetActive(true));
            m.Question = s.Create("question", m.Panel);
            m.Question.Add(UiRect.At(0f, 0f, 300f, 400f, 300f, 200f));
            m.Question.Add(new UiPanel()).Back.Add(() => m.Question.SetActive(false));
            m.Answer = Button(s, m.Question, "answer", 60f);
            m.Answer.TakesFocusFirst = true;
            Button(s, m.Question, "otherAnswer", 120f);
            // Closed on its own, not just through its parent: otherwise opening the panel would
            // bring up the question with it.
            m.Question.SetActive(false);
            m.Panel.SetActive(false);
        });
        m.Host.Frame();
        return m;
    }

    [Fact]
    public void Back_closes_the_list_then_the_question_then_the_panel_and_the_keys_go_back_to_each_opener()
    {
        // A fresh menu for each device; only the way back differs, as Enter does the opening in
        // both rounds.
        foreach (bool pad in new[] { false, true })
        {
            var m = Make();
            void Back() { if (pad) m.Tap(PadButton.East); else m.Tap(Key.Escape); }
            Assert.Equal("open", m.Focused);
            m.Tap(Key.Enter);
            Assert.Equal("inPanel", m.Focused);
            // Focus is set directly, so the test does not depend on how the arrow keys move
            // between controls.
            m.Host.Engine.Ui.Focus.Focus(m.List);
            m.Tap(Key.Enter);
            Assert.True(m.List.IsOpen);
            Back();
            Assert.False(m.List.IsOpen);
            // One press closes one layer: the list takes it, and the panel around it must stay
            // open.
            Assert.True(m.Panel.ActiveSelf);

            m.Host.Engine.Ui.Focus.Focus(m.Ask);
            m.Tap(Key.Enter);
            Assert.Equal("answer", m.Focused);
            Back();
            Assert.False(m.Question.ActiveSelf);
            Assert.True(m.Panel.ActiveSelf);
            // Focus returns to the button that opened the question, not to the first control of
            // the panel.
            Assert.Equal("ask", m.Focused);

            Back();
            Assert.False(m.Panel.ActiveSelf);
            Assert.Equal("open", m.Focused);
        }
    }

    [Fact]
    public void The_keys_stay_in_the_innermost_open_panel()
    {
        var m = Make();
        m.Tap(Key.Enter);
        var inPanel = new HashSet<string?>();
        // Eight presses over three controls are enough to run past the last one, so a focus
        // leaking out would add "open" or "other" to the set.
        for (int i = 0; i < 8; i++) { m.Tap(Key.Down); inPanel.Add(m.Focused); }
        Assert.Equal(["ask", "inPanel", "list"], inPanel.Order());

        m.Host.Engine.Ui.Focus.Focus(m.Ask);
        m.Tap(Key.Enter);
        var inQuestion = new HashSet<string?>();
        // The panel around the question is still open, yet none of its controls may turn up here.
        for (int i = 0; i < 6; i++) { m.Tap(Key.Up); inQuestion.Add(m.Focused); }
        Assert.Equal(["answer", "otherAnswer"], inQuestion.Order());
    }

    [Fact]
    public void A_panel_that_leaves_Escape_alone_goes_back_on_the_east_button_only()
    {
        var m = Make(escapeGoesBack: false);
        m.Tap(Key.Enter);
        m.Tap(Key.Escape);
        Assert.True(m.Panel.ActiveSelf);
        // Play still sees that Escape (in a level it resumes).
        Assert.Contains(Key.Escape, m.Keys.Seen);
        // The same panel still obeys the pad, so the setting turns off Escape alone.
        m.Tap(PadButton.East);
        Assert.False(m.Panel.ActiveSelf);
    }
}
