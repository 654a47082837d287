/*
 * Drives the focus with KeyPress and Text through a TreeHarness and reads the result from
 * Root.Focus and Root.FocusFromKeyboard. The tests cover the walking order, the limits a modal
 * sets, scrolling to the focused control, and the pointer ending keyboard focus.
 */
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Input;

/// <summary>The keyboard alone reaches every control: Tab and Shift+Tab walk them, Enter or Space presses.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Each click adds the button's name to the caller's list, which shows both which button was
    /// pressed and how often.
    /// </summary>
    private static Button Counted(string name, List<string> pressed)
    {
        var button = new Button { Name = name, Size = new(200, 100) };
        button.Clicked += () => pressed.Add(name);
        return button;
    }

    [Fact]
    public void Tab_walks_the_shown_enabled_controls_in_reading_order_and_wraps()
    {
        var ui = new TreeHarness();
        var pressed = new List<string>();
        var a = ui.Root.Add(Counted("a", pressed));
        var column = ui.Root.Add(new Stack { Position = new(0, 200), Size = new(400, 600) });
        var field = column.Add(new InputField { Size = new(300, 80) });
        column.Add(Counted("off", pressed)).Enabled = false;
        column.Add(Counted("hidden", pressed)).Visible = false;
        var b = column.Add(Counted("b", pressed));
        ui.Frame();

        var seen = new List<Element?>();
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.BackTab })
        {
            ui.Input.KeyPress(key);
            ui.Frame();
            seen.Add(ui.Root.Focus);
        }
        // Four Tabs give a, field, b and, past the last control, a again; BackTab from a then
        // wraps to b. The disabled and the hidden button are passed over.
        Assert.Equal([a, field, b, a, b], seen);
        Assert.True(ui.Root.FocusFromKeyboard);

        ui.Input.KeyPress(Key.Enter);
        // Space arrives as text and not as a Key, yet it has to press the focused button just as
        // Enter does.
        ui.Input.Text(" ");
        ui.Frame();
        Assert.Equal(["b", "b"], pressed);
    }

    [Fact]
    public void Inside_an_open_modal_Tab_stays_in_the_modal()
    {
        var ui = new TreeHarness();
        ui.Root.Add(Counted("under", []));
        var modal = ui.Root.Add(new Box { Size = new(600, 600), CapturesAllInput = true });
        var inside = modal.Add(Counted("inside", []));
        ui.Frame();

        // The modal holds one control, so each further Tab wraps back onto it and never reaches
        // the button beneath.
        for (var i = 0; i < 3; i++)
        {
            ui.Input.KeyPress(Key.Tab);
            ui.Frame();
            Assert.Same(inside, ui.Root.Focus);
        }
    }

    [Fact]
    public void A_control_reached_by_Tab_in_a_long_list_is_scrolled_into_view()
    {
        var ui = new TreeHarness();
        var scroll = ui.Root.Add(new ScrollView { Size = new(400, 300) });
        var rows = Enumerable.Range(0, 10).Select(i => scroll.Content.Add(Counted("row" + i, []))).ToList();
        ui.Frame();

        // No frame runs between the six keys, yet each moves the focus one step: the first reaches
        // row 0, the sixth row 5.
        for (var i = 0; i < 6; i++) ui.Input.KeyPress(Key.Tab);
        ui.Frame();
        ui.Frame();
        Assert.Same(rows[5], ui.Root.Focus);
        Assert.True(rows[5].WorldRect.Bottom <= scroll.WorldRect.Bottom + 0.5f && rows[5].WorldRect.Y >= scroll.WorldRect.Y - 0.5f);
        // Without this the test would also pass if the row had been in view without scrolling.
        Assert.True(scroll.Offset > 0);
    }

    [Fact]
    public void A_pointer_press_takes_the_keyboard_ring_away()
    {
        var ui = new TreeHarness();
        var button = ui.Root.Add(Counted("a", []));
        ui.Frame();
        ui.Input.KeyPress(Key.Tab);
        ui.Frame();
        Assert.True(ui.Root.FocusFromKeyboard);

        // The point lies outside the 200 by 100 button, so the press clears the focus instead of
        // moving it.
        ui.Tap(new System.Numerics.Vector2(900, 900));
        Assert.Null(ui.Root.Focus);
        Assert.False(ui.Root.FocusFromKeyboard);
        Assert.Same(button, ui.Root.Children[0]);
    }
}
