using System.Numerics;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Toolkit.Input;

/// <summary>
/// Delivers queued input to the tree once per frame. A press goes to the front-most interactive element
/// under the pointer (or, while a modal is open, inside the modal only) and bubbles up until handled; the
/// release goes to the element that took the press, wherever the pointer is by then. A click happens only
/// when the pointer is released inside that element without having dragged. A drag starts once the pointer
/// has moved beyond <see cref="DragThreshold"/>, offered from the pressed element up to its parents.
/// </summary>
public sealed class InputRouter(UiRoot root)
{
    public const float DragThreshold = 12;

    private readonly Queue<Action> pending = new();
    private Element? pressed;
    private Element? dragging;
    private Vector2 pressAt;
    private Vector2 lastAt;
    private bool dragStarted;

    /// <summary>Raised for text, keys and back presses that nothing in the tree handled.</summary>
    public event Func<Key, bool>? UnhandledKey;
    public event Func<string, bool>? UnhandledText;
    public event Action? UnhandledBack;


    // Queueing: positions in window pixels.
    public void PointerDown(Vector2 screen) => pending.Enqueue(() =>
    {
        foreach (var watcher in root.StrokeWatchers) watcher.StrokeBegan(screen, root.Now);
        Down(root.ToReference(screen));
    });
    public void PointerMove(Vector2 screen) => pending.Enqueue(() =>
    {
        foreach (var watcher in root.StrokeWatchers) watcher.StrokeMoved(screen, root.Now);
        Move(root.ToReference(screen));
    });
    public void PointerUp(Vector2 screen) => pending.Enqueue(() =>
    {
        Up(root.ToReference(screen));
        foreach (var watcher in root.StrokeWatchers) watcher.StrokeEnded(screen, root.Now);
    });
    public void Scroll(Vector2 screen, float amount) => pending.Enqueue(() => ScrollAt(root.ToReference(screen), amount));
    public void Text(string text) => pending.Enqueue(() => Deliver(e => e.OnText(text), new RoutedInput.Typed(text), () => UnhandledText?.Invoke(text)));
    public void KeyPress(Key key) => pending.Enqueue(() =>
    {
        if (key is Key.Tab or Key.BackTab) root.MoveFocus(Scope, key == Key.Tab); // the keyboard's way between controls
        else Deliver(e => e.OnKey(key), new RoutedInput.KeyPress(key), () => UnhandledKey?.Invoke(key));
    });
    public void Paste(string text) => pending.Enqueue(() =>
    {
        if (root.Focus is { IsAlive: true } focus && Bubble(focus, e => e.OnPaste(text)) is not null) return;
        root.InputCapture()?.OnPaste(text);
    });
    public void Back() => pending.Enqueue(BackPressed);

    /// <summary>The element under the pointer as it last moved (what a resting pointer points at); null off every element.</summary>
    public Element? Hovered { get; private set; }

    /// <summary>Whether the pointer is held on an element right now.</summary>
    public bool IsPressing => pressed is not null;

    /// <summary>Delivers everything queued since the last frame, in order.</summary>
    public void Process()
    {
        root.LayoutTree(); // hit tests read this frame's positions
        while (pending.TryDequeue(out var action)) action();
    }

    private Element Scope => root.InputCapture() ?? root;

    private void Down(Vector2 at)
    {
        pressAt = lastAt = at;
        dragStarted = false;
        dragging = null;
        var hit = Hovered = Scope.HitTestFromRoot(root, at);
        if (root.Focus is not null && (hit is null || !hit.IsDescendantOf(root.Focus))) root.SetFocus(null);
        pressed = Bubble(hit, e => e.OnPress(new PointerEvent(at))) ?? hit;
    }

    private void Move(Vector2 at)
    {
        var delta = at - lastAt;
        lastAt = at;
        if (pressed is null)
        {
            Hovered = Scope.HitTestFromRoot(root, at);
            return;
        }
        if (!dragStarted && Vector2.Distance(at, pressAt) >= DragThreshold)
        {
            dragStarted = true;
            var start = new DragEvent(pressAt, at, at - pressAt);
            dragging = Bubble(pressed, e => e.IsAlive && e.OnDragStart(start));
            dragging?.OnDrag(start); // the content follows the pointer from where the press began
            return;
        }
        if (dragging is { IsAlive: true }) dragging.OnDrag(new DragEvent(pressAt, at, delta));
    }

    private void Up(Vector2 at)
    {
        if (at != lastAt) Move(at);
        var target = pressed;
        pressed = null;
        if (dragging is { IsAlive: true } drag)
        {
            dragging = null;
            drag.OnDragEnd(new DragEvent(pressAt, at, Vector2.Zero));
        }
        if (target is not { IsAlive: true }) return;
        var inside = target.WorldRect.Contains(at);
        target.OnRelease(new PointerEvent(at), inside);
        if (inside && !dragStarted) Bubble(target, e => e.IsAlive && e.OnClick(new PointerEvent(at)));
    }

    private void ScrollAt(Vector2 at, float amount) => Bubble(Scope.HitTestFromRoot(root, at) ?? Deepest(Scope, at), e => e.OnScroll(amount));

    /// <summary>
    /// Text and keys go to the focused control and up its parents; then, as routed input, to the root's
    /// layers from the front-most down (the top modal, the top screen). Nothing beneath an element that
    /// captures all input sees them unless it is in a layer above that element.
    /// </summary>
    private void Deliver(Func<Element, bool> handle, RoutedInput routed, Func<bool?> unhandled)
    {
        var focus = root.Focus;
        if (focus is { IsAlive: true } && Bubble(focus, handle) is not null) return;
        if (RouteToLayers(routed, stopAtCapture: true)) return;
        unhandled();
    }

    /// <summary>The back key has no focused control: it goes down the layers, the top modal before the screen.</summary>
    private void BackPressed()
    {
        if (RouteToLayers(new RoutedInput.Back(), stopAtCapture: false)) return;
        UnhandledBack?.Invoke();
    }

    private bool RouteToLayers(RoutedInput input, bool stopAtCapture)
    {
        var capture = root.InputCapture();
        for (var i = root.Children.Count - 1; i >= 0; i--)
        {
            var child = root.Children[i];
            if (!child.Visible) continue;
            if (child is IInputLayer layer && layer.Route(input)) return true;
            if (capture is not null && capture.IsDescendantOf(child))
            {
                // A capturing element outside any layer takes what it wants; nothing beneath it gets keys.
                if (child is not IInputLayer && Bubble(capture, input.DeliverTo) is not null) return true;
                if (stopAtCapture) return true;
            }
        }
        return false;
    }

    private static Element? Bubble(Element? start, Func<Element, bool> handle)
    {
        for (var e = start; e is not null; e = e.Parent)
            if (handle(e)) return e;
        return null;
    }

    private static Element? Deepest(Element scope, Vector2 at)
    {
        Element? found = null;
        foreach (var child in scope.Children)
            if (child.Visible && child.WorldRect.Contains(at)) found = Deepest(child, at) ?? child;
        return found;
    }
}

internal static class HitTesting
{
    public static Element? HitTestFromRoot(this Element scope, UiRoot root, Vector2 at) => root.HitTestFrom(scope, at);
}
