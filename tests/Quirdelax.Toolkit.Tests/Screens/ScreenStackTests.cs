/*
 * Checks the enter, leave, suspend and resume calls of a ScreenStack, and how back, keys, text and
 * strokes travel through the layers of a root. The fixture puts a screen stack and a modal stack
 * on one HeadlessHost. Screens and windows write to the shared log, so one list shows the order of
 * calls across all of them. Input sent through ui.Input is followed by a Step before the log is
 * read.
 */
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Screens;

namespace Quirdelax.Toolkit.Tests.Screens;

/// <summary>The screen stack's lifecycle and the routed input that goes down the root's layers.</summary>
public class ScreenStackTests
{
    /// <summary>
    /// Logs each call before answering it, so a back key that is declined through TakesBack still
    /// leaves an entry.
    /// </summary>
    private sealed class Screen(string name, List<string> log) : Element, IScreen
    {
        public bool TakesBack { get; set; } = true;
        public void OnEnter() => log.Add(name + " enter");
        public void OnLeave() => log.Add(name + " leave");
        public void OnSuspend() => log.Add(name + " suspend");
        public void OnResume() => log.Add(name + " resume");
        public override bool OnBackKey() { log.Add(name + " back"); return TakesBack; }
        public override bool OnKey(Key key) { log.Add(name + " key " + key); return true; }
        public override bool OnText(string text) { log.Add(name + " text " + text); return true; }
    }

    /// <summary>
    /// Overrides only the back key, so keys and text that reach a window leave nothing in the log.
    /// </summary>
    private sealed class Window(string name, List<string> log, bool takes) : Element
    {
        public override bool OnBackKey() { log.Add(name + " back"); return takes; }
    }

    private readonly HeadlessHost ui = new();
    private readonly List<string> log = [];
    private readonly ScreenStack screens = new();
    private readonly ModalStack modals = new();

    /// <summary>
    /// The order matters: the modal layer is added last, so it lies above the screens and is
    /// offered input first.
    /// </summary>
    public ScreenStackTests()
    {
        ui.Root.Add(screens);
        ui.Root.Add(modals);
    }

    [Fact]
    public void Push_suspends_the_screen_beneath_and_pop_resumes_it()
    {
        var a = new Screen("a", log);
        var b = new Screen("b", log);
        screens.Push(a);
        screens.Push(b);
        Assert.Same(b, screens.Current);
        screens.Pop();

        // The lower screen is suspended before the new one enters, and resumes only after the
        // popped one has left.
        Assert.Equal(["a enter", "a suspend", "b enter", "b leave", "a resume"], log);
        Assert.Same(a, screens.Current);
        // Pop takes the screen off the tree at once, with no delay as in Replace.
        Assert.False(b.IsAlive);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Replace_leaves_the_old_screen_at_once_but_keeps_it_on_the_tree_for_its_slide_or_for_its_owner()
    {
        var a = new Screen("a", log);
        var b = new Screen("b", log);
        var c = new Screen("c", log);
        screens.Push(a);
        screens.Replace(b, removeOldAfter: 0.4);
        // The old screen gets leave and not suspend, since nothing will bring it back, and gets it
        // before the new one enters.
        Assert.Equal(["a enter", "a leave", "b enter"], log);
        Assert.Equal([a, b], screens.Children); // the new one above the old one
        // 0.3 is short of the 0.4 delay; the next 0.2 brings the total to 0.5, past it.
        ui.Advance(0.3);
        Assert.True(a.IsAlive);
        ui.Advance(0.2);
        Assert.False(a.IsAlive);

        // keepOld overrides the delay: b is still on the tree after 5 seconds, although Screens no
        // longer lists it.
        screens.Replace(c, removeOldAfter: 0.4, keepOld: true);
        ui.Advance(5);
        Assert.True(b.IsAlive); // its owner removes it
        Assert.Same(c, screens.Current);
        Assert.Equal([c], screens.Screens);
    }

    [Fact]
    public void A_screen_left_but_still_sliding_out_takes_no_press_on_its_buttons()
    {
        // The old screen's button stays where a press lands while the new screen is still on its way in.
        var a = new Screen("a", log) { RelativeSizeAxes = Layout.Axes.Both, Size = System.Numerics.Vector2.One };
        var pressed = 0;
        var button = a.Add(new Quirdelax.Toolkit.Controls.Button { Position = new(0, 0), Size = new(200, 100) });
        button.Clicked += () => pressed++;
        screens.Push(a);
        // A first tap proves that the point hits the button, so the unchanged count later means
        // something.
        ui.Tap(new System.Numerics.Vector2(50, 50));
        Assert.Equal(1, pressed);

        screens.Replace(new Screen("b", log), removeOldAfter: 0.4);
        ui.Tap(new System.Numerics.Vector2(50, 50));
        // The old screen is still on the tree here, so the second tap is not missed merely because
        // the button was removed.
        Assert.True(a.IsAlive);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Back_goes_to_the_top_window_first_and_on_to_the_screen_only_when_no_window_takes_it()
    {
        screens.Push(new Screen("screen", log));
        // This window declines back, so the key passes on to the screen; both entries appear, the
        // window's first.
        var status = modals.Open(new Window("status", log, takes: false));
        ui.Input.Back();
        ui.Step();
        Assert.Equal(["screen enter", "status back", "screen back"], log);

        log.Clear();
        modals.Open(new Window("content", log, takes: true));
        ui.Input.Back();
        ui.Step();
        Assert.Equal(["content back"], log); // it never reaches the screen or the window beneath

        log.Clear();
        // Taking a window off the tree directly also drops it from the stack's list, leaving only
        // the content window.
        status.RemoveFromParent();
        Assert.Single(modals.Windows);
    }

    [Fact]
    public void Keys_and_typing_reach_the_top_screen_unless_a_focused_control_or_a_capturing_window_takes_them()
    {
        screens.Push(new Screen("screen", log));
        ui.Input.KeyPress(Key.Refresh);
        ui.Input.Text("q");
        ui.Step();
        Assert.Equal(["screen enter", "screen key Refresh", "screen text q"], log);

        log.Clear();
        // The window handles neither keys nor text itself; CapturesAllInput alone keeps them from
        // the screen.
        modals.Open(new Window("modal", log, takes: false) { CapturesAllInput = true, RelativeSizeAxes = Layout.Axes.Both, Size = System.Numerics.Vector2.One });
        ui.Input.KeyPress(Key.Coins);
        ui.Input.Text("q");
        ui.Step();
        Assert.Empty(log); // nothing beneath an open modal acts on keys
    }

    [Fact]
    public void Unhandled_back_reaches_the_host_when_no_layer_takes_it()
    {
        var unhandled = 0;
        ui.Input.UnhandledBack += () => unhandled++;
        // The screen is asked first and declines; only then does the host's event fire, and only
        // once.
        screens.Push(new Screen("screen", log) { TakesBack = false });
        ui.Input.Back();
        ui.Step();
        Assert.Equal(1, unhandled);
    }

    private sealed class Parent(List<string> log) : Element
    {
        public Element Child { get; } = new();
        /// <summary>
        /// Records whether the child is already on the tree at the moment the parent is told of its
        /// own attachment.
        /// </summary>
        protected override void OnAttached() => log.Add("parent sees its child on the tree: " + Child.IsAlive);
    }

    [Fact]
    public void When_an_element_hears_it_is_attached_its_whole_subtree_is_on_the_tree_and_can_find_the_roots_services()
    {
        var parent = new Parent(log);
        // The child joins while the parent is still detached, so both come onto the tree in the
        // single Root.Add below.
        parent.Add(parent.Child);
        // The service is found by its type, here List<string>, from any element under this root.
        // An element outside a tree has no root to ask, so the lookup throws.
        ui.Root.Services.Set(log);
        ui.Root.Add(parent);
        Assert.Equal(["parent sees its child on the tree: True"], log);
        Assert.Same(log, parent.Child.GetService<List<string>>());
        Assert.Throws<InvalidOperationException>(() => new Element().GetService<List<string>>());
    }

    /// <summary>
    /// Counts finished strokes only. It overrides no press handler; strokes reach it through
    /// IStrokeWatcher.
    /// </summary>
    private sealed class Watcher : Element, IStrokeWatcher
    {
        public int Strokes;
        public void StrokeBegan(System.Numerics.Vector2 position, double time) { }
        public void StrokeEnded(System.Numerics.Vector2 position, double time) => Strokes++;
    }

    [Fact]
    public void Stroke_watchers_see_every_stroke_of_their_own_tree_while_attached()
    {
        var watcher = ui.Root.Add(new Watcher());
        // A second host with its own root shows that strokes are reported per tree: the tap on ui
        // leaves the other count at 0.
        var elsewhere = new HeadlessHost();
        var other = elsewhere.Root.Add(new Watcher());
        ui.Tap(new System.Numerics.Vector2(10, 10));
        Assert.Equal((1, 0), (watcher.Strokes, other.Strokes));

        // Leaving the tree also ends the reports, so the count stays at 1 after the second tap.
        watcher.RemoveFromParent();
        ui.Tap(new System.Numerics.Vector2(10, 10));
        Assert.Equal(1, watcher.Strokes);
    }
}
