using System.Numerics;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Elements;

/// <summary>
/// The top of the tree: a fixed portrait reference size (1080 × 1920 units by default) scaled into the window
/// as large as it fits, centred, with bars on the spare sides. Everything inside works in reference units.
/// </summary>
public sealed class UiRoot : Element
{
    public UiRoot(Vector2 referenceSize, ITextMeasurer measurer)
    {
        ReferenceSize = referenceSize;
        Measurer = measurer;
        Size = referenceSize;
        Name = "root";
        Attach(this);
        SetWindowSize(referenceSize);
    }

    public Vector2 ReferenceSize { get; }

    public ITextMeasurer Measurer { get; }

    /// <summary>Virtual time of the current frame, in seconds, and the length of the last frame: set by the host.</summary>
    public double Now { get; set; }

    public float FrameDelta { get; set; }

    /// <summary>The host's scheduler and tweens: elements reach them through their root.</summary>
    public Scheduling.Scheduler? Scheduler { get; set; }

    public Animation.TweenManager? Tweens { get; set; }

    /// <summary>What the tree's elements share (the client's session, say).</summary>
    public ServiceLookup Services { get; } = new();

    /// <summary>Set during a frame by elements that change on their own (a spinner, a blinking caret), so the window keeps drawing.</summary>
    public bool WantsFrames { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScreenScale { get; private set; } = 1;

    /// <summary>Where the reference area starts in the window, in pixels (the letterbox bar).</summary>
    public Vector2 ScreenOffset { get; private set; }

    public Vector2 WindowSize { get; private set; }

    /// <summary>The element that gets text and keys, if any.</summary>
    public Element? Focus { get; private set; }

    private readonly List<Input.IStrokeWatcher> strokeWatchers = [];

    /// <summary>The attached elements that watch every pointer stroke, in the order they joined (a copy).</summary>
    public IReadOnlyList<Input.IStrokeWatcher> StrokeWatchers => strokeWatchers.ToArray();

    internal void ElementAttached(Element element)
    {
        if (element is Input.IStrokeWatcher watcher) strokeWatchers.Add(watcher);
    }

    /// <summary>Raised for every element that leaves the tree, so its scheduled work and tweens can be cancelled.</summary>
    public event Action<Element>? ElementRemoved;

    public void SetWindowSize(Vector2 windowSize)
    {
        WindowSize = windowSize;
        ScreenScale = Math.Max(0.0001f, Math.Min(windowSize.X / ReferenceSize.X, windowSize.Y / ReferenceSize.Y));
        ScreenOffset = (windowSize - ReferenceSize * ScreenScale) / 2;
    }

    public Vector2 ToReference(Vector2 screenPoint) => (screenPoint - ScreenOffset) / ScreenScale;

    public Vector2 ToScreen(Vector2 referencePoint) => referencePoint * ScreenScale + ScreenOffset;

    /// <summary>Whether the focus was last moved by the keyboard (Tab), so the focused control shows its ring.</summary>
    public bool FocusFromKeyboard { get; private set; }

    /// <summary>The colour of the ring around a control focused by the keyboard.</summary>
    public Color FocusRing { get; set; } = new(40, 120, 220);

    /// <summary>Gives <paramref name="element"/> the keyboard focus (null takes it away); the previous holder is told.</summary>
    public void SetFocus(Element? element)
    {
        FocusFromKeyboard = false;
        if (ReferenceEquals(Focus, element)) return;
        var previous = Focus;
        Focus = element;
        previous?.OnBlur();
    }

    /// <summary>
    /// Moves the focus to the next (or previous) control under <paramref name="scope"/> that can take it, in
    /// reading order of the tree, wrapping around; a control inside a scrolled list is scrolled into view.
    /// </summary>
    public void MoveFocus(Element scope, bool forward)
    {
        var controls = new List<Element>();
        Collect(scope, controls);
        if (controls.Count == 0) return;
        var at = Focus is null ? -1 : controls.IndexOf(Focus);
        var next = at < 0 ? (forward ? 0 : controls.Count - 1) : (at + (forward ? 1 : -1) + controls.Count) % controls.Count;
        SetFocus(controls[next]);
        FocusFromKeyboard = true;
        for (var e = controls[next].Parent; e is not null; e = e.Parent)
            if (e is Controls.ScrollView scroll) scroll.Reveal(controls[next]);
    }

    private static void Collect(Element element, List<Element> into)
    {
        if (!element.Visible || !element.IsAlive) return;
        if (element.CanTakeFocus) into.Add(element);
        foreach (var child in element.Children) Collect(child, into);
    }

    public void LayoutTree() => PerformLayout(new Rect(0, 0, ReferenceSize.X, ReferenceSize.Y), ReferenceSize, Vector2.One);

    public void DrawTree(DrawList list)
    {
        list.Clear();
        Draw(list, 1, Color.White);
    }

    /// <summary>Runs <see cref="Element.Update"/> over the tree, parents first; elements added meanwhile wait for the next frame.</summary>
    public void UpdateTree()
    {
        updating.Clear(); // what a failed update left
        UpdateBranch(this);
    }

    // The children of the branches being updated, taken before each runs (an update may add or remove
    // elements): one buffer for the whole walk, so a frame allocates no copies.
    private readonly List<Element> updating = [];

    private void UpdateBranch(Element element)
    {
        if (!element.IsAlive) return;
        element.Update();
        var start = updating.Count;
        updating.AddRange(element.Children);
        var end = updating.Count;
        for (var i = start; i < end; i++) UpdateBranch(updating[i]);
        updating.RemoveRange(start, end - start);
    }

    /// <summary>The front-most element that takes all input while shown (an open modal), or null.</summary>
    public Element? InputCapture() => FindCapture(this);

    private static Element? FindCapture(Element element)
    {
        if (!element.Visible) return null;
        for (var i = element.Children.Count - 1; i >= 0; i--)
            if (FindCapture(element.Children[i]) is { } found) return found;
        return element.CapturesAllInput ? element : null;
    }

    internal void ElementDetached(Element element)
    {
        if (element is Input.IStrokeWatcher watcher) strokeWatchers.Remove(watcher);
        if (Focus is not null && Focus.IsDescendantOf(element) || ReferenceEquals(Focus, element)) Focus = null;
        ElementRemoved?.Invoke(element);
    }

    internal Element? HitTestFrom(Element scope, Vector2 point) => scope.HitTest(point);

    /// <summary>
    /// The element a press at <paramref name="point"/> (reference units) would go to: the front-most interactive one
    /// there, inside the open modal while one is; null where no control is.
    /// </summary>
    public Element? PressTarget(Vector2 point) => HitTestFrom(InputCapture() ?? this, point);
}
