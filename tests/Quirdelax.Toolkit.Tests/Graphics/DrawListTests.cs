/*
 * Checks that frames reuse work: unchanged draw commands stay the same objects, the list's length
 * follows the current frame, and labels wrap again only when something that matters has changed.
 * Most tests draw a scene, keep what the first frame gave, change one thing or nothing, and draw
 * again to compare by reference. The last test covers the update walk, which has to cope with a
 * tree that changes under it.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Graphics;

public class DrawListTests
{
    /// <summary>A small tree of every kind of command: a clipped panel with a box, an outline, a picture and text.</summary>
    private static (TreeHarness Ui, Box Card, Label Caption) Scene()
    {
        var ui = new TreeHarness();
        // The panel clips, so its children's commands lie between a clip's start and end; its
        // place of (10, 10) is added to theirs.
        var panel = ui.Root.Add(new Box { Position = new(10, 10), Size = new(600, 400), Fill = Color.White, Clip = true });
        var card = panel.Add(new Box { Position = new(20, 20), Size = new(200, 100), Fill = new Color(10, 20, 30), Outline = Color.Black, OutlineThickness = 4, CornerRadius = 12 });
        panel.Add(new ImageView { Position = new(300, 20), Size = new(100, 100), Picture = "avatar:1" });
        var caption = panel.Add(new Label { Position = new(20, 200), Size = new(500, 60), Text = "Your turn", FontSize = 40 });
        return (ui, card, caption);
    }

    [Fact]
    public void A_frame_that_changes_nothing_draws_the_last_frames_commands_themselves()
    {
        var (ui, _, _) = Scene();
        ui.Frame();
        // A copy, because the draw list is filled anew by the next frame and would otherwise be
        // compared with itself.
        var first = ui.Draw.Commands.ToList();
        Assert.Contains(first, c => c is PushClip);
        Assert.Contains(first, c => c is TextRun);
        Assert.Contains(first, c => c is Picture);
        ui.Frame();
        Assert.Equal(first.Count, ui.Draw.Commands.Count);
        // Same asks for the very same object; an equal but newly made command would fail.
        for (var i = 0; i < first.Count; i++) Assert.Same(first[i], ui.Draw.Commands[i]);
    }

    /// <summary>
    /// Each row has a name for the failure message, a change to the scene and a test that finds the
    /// command it should produce. Moving the card to 40 puts its fill at x 50, as the panel stands
    /// at 10; a fade to half gives the outline an alpha of 127.
    /// </summary>
    public static TheoryData<string, Action<Box, Label>, Func<DrawCommand, bool>> Changes => new()
    {
        { "a fill", (card, _) => card.Fill = new Color(200, 0, 0), c => c is FillRect { Color.R: 200 } },
        { "a place", (card, _) => card.Position = new(40, 20), c => c is FillRect { Rect.X: 50 } },
        { "a text", (_, caption) => caption.Text = "Their turn", c => c is TextRun { Text: "Their turn" } },
        { "a fade", (card, _) => card.Alpha = 0.5f, c => c is StrokeRect { Color.A: 127 } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_command_is_new_with_its_new_values_and_the_rest_are_kept(string what, Action<Box, Label> change, Func<DrawCommand, bool> changed)
    {
        var (ui, card, caption) = Scene();
        ui.Frame();
        var first = ui.Draw.Commands.ToList();
        change(card, caption);
        ui.Frame();
        var now = ui.Draw.Commands;
        Assert.Equal(first.Count, now.Count);
        // Commands are matched by index, which works because none of the changes adds or drops a
        // command, as the count above confirms.
        var fresh = Enumerable.Range(0, now.Count).Where(i => !ReferenceEquals(first[i], now[i])).ToList();
        Assert.NotEmpty(fresh);
        Assert.Contains(fresh, i => changed(now[i]));
        Assert.All(fresh, i => Assert.NotEqual(first[i], now[i])); // only what differs is made again
        // The card draws a fill and an outline, so moving or fading it remakes two commands; the
        // panel, the picture and the clip must not be among them.
        Assert.True(fresh.Count <= 2, $"{what}: {fresh.Count} commands made again");
    }

    [Fact]
    public void A_shorter_frame_lists_only_its_own_commands_and_a_longer_one_adds_to_them()
    {
        var (ui, card, _) = Scene();
        ui.Frame();
        var full = ui.Draw.Commands.Count;
        card.Visible = false;
        ui.Frame();
        Assert.Equal(full - 2, ui.Draw.Commands.Count); // its fill and outline
        // Walking the list must stop at the same count as Count gives.
        Assert.Equal(full - 2, ui.Draw.Commands.ToList().Count);
        // The frame before had a command at this index, so this shows that leftovers of a longer
        // frame cannot be reached.
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Draw.Commands[full - 2]);
        card.Visible = true;
        ui.Frame();
        Assert.Equal(full, ui.Draw.Commands.Count);
        // The card's fill has to come back with its own colour once it is shown again.
        Assert.Contains(ui.Draw.Commands, c => c is FillRect { Color: { R: 10, G: 20, B: 30 } });
    }

    [Fact]
    public void A_wrapped_label_wraps_again_when_its_text_width_or_size_change_and_only_then()
    {
        var ui = new TreeHarness();
        var label = ui.Root.Add(new Label { Size = new(300, 300), FontSize = 40, Text = "one two three four", Wrap = true });
        ui.Frame();
        Assert.Equal(["one two", "three four"], label.Lines); // 20 units a letter, 15 in 300, and no lone last word
        var kept = label.Lines;
        ui.Frame();
        // The same list object means that the second frame did not wrap the text again.
        Assert.Same(kept, label.Lines);
        // Now 9 letters fit. Three four has 10, so four stays alone on the last line for want of
        // room.
        label.Size = new(180, 300);
        ui.Frame();
        Assert.Equal(["one two", "three", "four"], label.Lines);
        // Four five has exactly 9 letters and just fits.
        label.Text = "one two three four five";
        ui.Frame();
        Assert.Equal(["one two", "three", "four five"], label.Lines);
        // Half the font size makes letters 10 units wide, so 18 fit. One two three four would fill
        // the first line exactly, but four goes down to keep five company.
        label.FontSize = 20;
        ui.Frame();
        Assert.Equal(["one two three", "four five"], label.Lines); // no lone last word
    }

    [Fact]
    public void An_update_that_adds_and_removes_elements_leaves_the_walk_to_the_next_frame()
    {
        var ui = new TreeHarness();
        var updated = new List<string>();
        var parent = ui.Root.Add(new Element());
        var late = new Probe("late", updated);
        var second = new Probe("second", updated);
        // The first probe changes its parent's children while the walk is among them, adding one
        // and removing one that has not had its turn.
        var first = parent.Add(new Probe("first", updated, () =>
        {
            parent.Add(late);
            parent.Remove(second);
        }));
        parent.Add(second);
        first.Add(new Probe("child", updated));
        ui.Frame();
        Assert.Equal(["first", "child"], updated); // the removed one is not updated, the added one waits
        updated.Clear();
        ui.Frame();
        // The walk goes depth first, so the child comes before its parent's next sibling, and late
        // has now joined at the end.
        Assert.Equal(["first", "child", "late"], updated);
    }

    /// <summary>
    /// Logs its name on each update and then runs its action, so the name is on record before the
    /// tree changes.
    /// </summary>
    private sealed class Probe(string name, List<string> log, Action? once = null) : Element
    {
        private Action? once = once;

        public override void Update()
        {
            log.Add(name);
            once?.Invoke();
            // Cleared after the first run, as a second one would try to add late while it already
            // has a parent.
            once = null;
        }
    }
}
