/*
 * Drives buttons, input fields, scroll views, pagers, toggles and sliders and checks the state and
 * the events that follow. Most tests build a tree, run a frame so that the controls have their
 * places, and then send taps, drags or keys through the harness. The text editing tests instead
 * call a focused field's handlers directly. Events are collected in lists or counters, so a
 * missing or repeated event fails as surely as a wrong value.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Controls;

public class ControlTests
{
    [Fact]
    public void A_button_clicks_only_when_enabled()
    {
        var ui = new TreeHarness();
        var button = ui.Root.Add(new Button { Size = new(200, 100) });
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Frame();

        ui.Tap(new Vector2(50, 50));
        button.Enabled = false;
        // The same tap on the same place must not count now, so the total below stays at 1.
        ui.Tap(new Vector2(50, 50));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each row holds the text typed first, the keys pressed after it, the resulting text and the
    /// caret's index. Typing X and pressing Home gives helloX with the caret at 0, and deleting at
    /// either end changes nothing.
    /// </summary>
    public static TheoryData<string, Key[], string, int> Edits => new()
    {
        // start text "hello", caret at the end
        { "", [Key.Backspace], "hell", 4 },
        { "", [Key.Home, Key.Delete], "ello", 0 },
        { "", [Key.Left, Key.Left, Key.Backspace], "helo", 2 },
        { "X", [Key.Home], "helloX", 0 },
        { "", [Key.Home, Key.Backspace], "hello", 0 },
        { "", [Key.End, Key.Delete], "hello", 5 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_input_field_edits_at_its_caret(string typed, Key[] keys, string result, int caret)
    {
        var field = Focused("hello");
        if (typed.Length > 0) field.OnText(typed);
        foreach (var key in keys) field.OnKey(key);
        Assert.Equal((result, caret), (field.Text, field.Caret));
    }

    [Fact]
    public void Typing_and_pasting_replace_the_selection_within_the_length_limit()
    {
        var field = Focused("hello");
        var changes = new List<string>();
        field.Changed += changes.Add;
        // The limit counts the whole text: after hey replaces the selection, 5 of 8 places are
        // left, so the paste is cut to a space and ther.
        field.MaxLength = 8;
        field.SelectAll();
        field.OnText("hey");
        field.OnPaste(" there\nfriend");

        Assert.Equal("hey ther", field.Text);
        // Replacing a selection is one change, not a removal followed by an insertion.
        Assert.Equal(["hey", "hey ther"], changes);
        field.OnText("\u0007"); // control characters are not text
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_disabled_button_reports_a_click_instead_of_taking_it()
    {
        var ui = new TreeHarness();
        var button = ui.Root.Add(new Button { Size = new(300, 100), Enabled = false });
        var (clicked, refused) = (0, 0);
        button.Clicked += () => clicked++;
        button.ClickedWhileDisabled += () => refused++;
        ui.Frame();
        // The tap lands on the button either way; being disabled only decides which of the two
        // events is raised.
        ui.Tap(new Vector2(150, 50));
        Assert.Equal((0, 1), (clicked, refused));
    }

    [Fact]
    public void Enter_and_losing_the_focus_end_the_edit()
    {
        var ui = new TreeHarness();
        var field = ui.Root.Add(new InputField { Size = new(600, 100), Text = "name" });
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        ui.Frame();
        // The tap gives the field its focus, without which Enter would not reach it.
        ui.Tap(new Vector2(100, 50));
        ui.Input.KeyPress(Key.Enter);
        ui.Frame();
        // Enter ends the edit and also takes the focus away, but the two together must report the
        // end only once.
        Assert.Equal(["name"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_scroll_view_scrolls_vertical_drags_and_passes_sideways_ones_to_a_pager()
    {
        var ui = new TreeHarness();
        var pager = ui.Root.Add(new Pager { Size = new(1080, 1000) });
        var list = new ScrollView { Name = "list" };
        pager.AddPage(list);
        pager.AddPage(new Box());
        for (var i = 0; i < 20; i++) list.Content.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 200) });
        ui.Frame();
        // Twenty rows of 200 make 4000 units of content; less the 1000 in view, 3000 can be
        // scrolled.
        Assert.Equal(3000, list.MaxOffset);

        // Moving up by 500 scrolls the list by 500, and the unchanged offset after the next drag
        // shows that no momentum was left over.
        ui.Drag(new Vector2(500, 800), new Vector2(500, 300), hold: true);
        Assert.Equal(500, list.Offset, 1);
        Assert.Equal(0, pager.Page);

        // 700 units sideways against 20 down decides for the pager, so the list must not take even
        // the small vertical part.
        ui.Drag(new Vector2(900, 500), new Vector2(200, 520)); // mainly sideways: the pager's
        Assert.Equal(1, pager.Page);
        Assert.Equal(500, list.Offset, 1);
        // The page number changes at once, but the pages slide into place over the following
        // frames.
        for (var i = 0; i < 60; i++) ui.Frame();
        Assert.Equal(-1080, list.WorldRect.X, 1); // the pager settled on the second page
    }

    [Fact]
    public void Scrolling_stops_at_both_ends_and_momentum_fades()
    {
        var ui = new TreeHarness();
        var list = ui.Root.Add(new ScrollView { Size = new(1080, 1000) });
        for (var i = 0; i < 10; i++) list.Content.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 200) });
        ui.Frame();

        // The list is already at its start, so a scroll towards it is held at 0.
        list.OnScroll(100);
        Assert.Equal(0, list.Offset);
        ui.Drag(new Vector2(500, 900), new Vector2(500, 600), steps: 3); // a flick of 100 units a frame
        var afterDrag = list.Offset;
        // The list has followed the pointer for at least its 300 units but has not yet reached the
        // end, which leaves the momentum something to do.
        Assert.InRange(afterDrag, 300, 999);
        // Enough frames for the momentum to carry the list on to its end, where it must stop and
        // not overshoot.
        for (var i = 0; i < 120; i++) ui.Frame();
        Assert.True(list.Offset > afterDrag);
        Assert.Equal(1000, list.Offset, 1); // 2000 of content in 1000 of view
    }

    [Fact]
    public void Toggles_and_sliders_report_their_changes()
    {
        var ui = new TreeHarness();
        var toggle = ui.Root.Add(new Toggle { Size = new(120, 60) });
        var slider = ui.Root.Add(new Slider { Size = new(1000, 40), Position = new(0, 500), Minimum = 0, Maximum = 10 });
        var states = new List<bool>();
        var values = new List<float>();
        toggle.Changed += states.Add;
        slider.Changed += values.Add;
        ui.Frame();

        ui.Tap(new Vector2(60, 30));
        ui.Tap(new Vector2(60, 30));
        // The track is 1000 wide for values 0 to 10, so x 100 stands for 1 and x 500 for 5; the
        // first report already has the value under the starting point.
        ui.Drag(new Vector2(100, 520), new Vector2(500, 520), steps: 2);

        Assert.Equal([true, false], states);
        Assert.Equal(5, slider.Value, 2);
        Assert.Equal(1, values[0], 2);
    }

    /// <summary>
    /// Gives a field that takes OnText, OnKey and OnPaste directly, with its caret behind the given
    /// text.
    /// </summary>
    private static InputField Focused(string text)
    {
        var ui = new TreeHarness();
        var field = ui.Root.Add(new InputField { Size = new(600, 100), Text = text });
        field.Focus();
        return field;
    }
}
