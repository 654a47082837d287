/*
 * Checks which element the router hands a press, release, click, drag, key or text to. Each test
 * builds a small tree under a TreeHarness, runs one Frame before sending input, then compares what
 * the elements recorded. Probe writes each callback to its own Seen list, so the asserts can check
 * both who was called and in what order.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Input;

public class InputRoutingTests
{
    /// <summary>
    /// Takes presses and clicks by returning true. A drag is logged before TakeDrags decides, so a
    /// declined offer still shows up as drag-start.
    /// </summary>
    private sealed class Probe : Box
    {
        public List<string> Seen { get; } = [];
        public bool TakeDrags { get; set; }
        public Probe() => Interactive = true;
        public override bool OnPress(PointerEvent e) { Seen.Add("press"); return true; }
        public override void OnRelease(PointerEvent e, bool inside) => Seen.Add(inside ? "release-in" : "release-out");
        public override bool OnClick(PointerEvent e) { Seen.Add("click"); return true; }
        public override bool OnDragStart(DragEvent e) { Seen.Add("drag-start"); return TakeDrags; }
        public override void OnDrag(DragEvent e) => Seen.Add("drag");
        public override void OnDragEnd(DragEvent e) => Seen.Add("drag-end");
    }

    /// <summary>
    /// Both probes start at the same corner and the one added later lies in front: (100, 100) is
    /// inside both but reaches only front, while (300, 300) is past front's 200 and reaches back.
    /// </summary>
    [Fact]
    public void A_tap_presses_releases_and_clicks_the_front_most_element()
    {
        var ui = new TreeHarness();
        var back = ui.Root.Add(new Probe { Size = new(400, 400) });
        var front = ui.Root.Add(new Probe { Size = new(200, 200) });
        ui.Frame();

        ui.Tap(new Vector2(100, 100));
        ui.Tap(new Vector2(300, 300));

        Assert.Equal(["press", "release-in", "click"], front.Seen);
        Assert.Equal(["press", "release-in", "click"], back.Seen);
    }

    [Fact]
    public void The_release_goes_to_the_element_that_took_the_press_and_only_inside_is_a_click()
    {
        var ui = new TreeHarness();
        var a = ui.Root.Add(new Probe { Size = new(200, 200) });
        var b = ui.Root.Add(new Probe { Size = new(200, 200), Position = new(300, 0) });
        ui.Frame();

        ui.Input.PointerDown(new Vector2(100, 100));
        ui.Input.PointerUp(new Vector2(350, 100)); // a short move, ending on b
        ui.Frame();

        // The release at x = 350 is beyond a's width of 200, hence release-out. Contains leaves
        // open what else a logged on the way.
        Assert.Contains("release-out", a.Seen);
        Assert.DoesNotContain("click", a.Seen);
        Assert.Empty(b.Seen);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_is_offered_up_the_parents()
    {
        var ui = new TreeHarness();
        var outer = ui.Root.Add(new Probe { Size = new(600, 600), TakeDrags = true });
        var inner = outer.Add(new Probe { Size = new(300, 300) });
        ui.Frame();

        ui.Drag(new Vector2(50, 50), new Vector2(55, 52)); // below the threshold: a click
        Assert.Equal(["press", "release-in", "click"], inner.Seen);
        inner.Seen.Clear();

        // x = 250 is still within inner's 300, so inner hears release-in: declining the drag does
        // not cost it the release of the press it took.
        ui.Drag(new Vector2(50, 50), new Vector2(250, 50));
        Assert.Equal(["press", "drag-start", "release-in"], inner.Seen); // declined the drag; no click after a drag
        // The first entry is drag-start and not press, because inner took the press and the short
        // move before it gave outer nothing.
        Assert.Equal("drag-start", outer.Seen[0]);
        Assert.Contains("drag", outer.Seen);
        Assert.Equal("drag-end", outer.Seen[^1]);
    }

    [Fact]
    public void An_open_modal_takes_all_pointer_input()
    {
        var ui = new TreeHarness();
        var screen = ui.Root.Add(new Probe { Size = new(1080, 1920) });
        var modal = ui.Root.Add(new Element { Size = new(1080, 1920), CapturesAllInput = true });
        var card = modal.Add(new Probe { Size = new(400, 400), Position = new(340, 760) });
        ui.Frame();

        ui.Tap(new Vector2(10, 10));    // outside the card, on the screen beneath
        ui.Tap(new Vector2(540, 960));  // on the card

        Assert.Empty(screen.Seen);
        Assert.Equal(["press", "release-in", "click"], card.Seen);

        // Hiding the modal is enough to end its capture; it stays in the tree.
        modal.Visible = false;
        ui.Tap(new Vector2(10, 10));
        Assert.Equal(["press", "release-in", "click"], screen.Seen);
    }

    [Fact]
    public void Keys_and_text_go_to_the_focus_and_unhandled_ones_to_the_host()
    {
        var ui = new TreeHarness();
        var field = ui.Root.Add(new InputField { Size = new(600, 100) });
        var unhandled = new List<string>();
        ui.Input.UnhandledText += t => { unhandled.Add(t); return true; };
        ui.Input.UnhandledBack += () => unhandled.Add("back");
        ui.Frame();

        // Nothing has the focus yet, so this goes to UnhandledText. The Back below reaches the
        // host even though the field has the focus by then.
        ui.Input.Text("a");
        ui.Tap(new Vector2(300, 50)); // focus the field
        ui.Input.Text("bc");
        ui.Input.Back();
        ui.Frame();
        ui.Tap(new Vector2(900, 900)); // elsewhere: the focus goes
        ui.Input.Text("d");
        ui.Frame();

        Assert.Equal("bc", field.Text);
        Assert.Equal(["a", "back", "d"], unhandled);
    }
}
