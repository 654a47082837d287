using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// A vertical scroll view over <see cref="Content"/>, clipped to its own rectangle, with momentum after a
/// drag and the wheel. A drag that moves more sideways than up or down is not its own: it passes to the
/// parents (a horizontal pager around a list gets it), and the view ignores the whole drag.
/// </summary>
public class ScrollView : Element
{
    private const float Friction = 4f;       // velocity lost per second, as a share
    private const float WheelStep = 120f;
    private float offset;
    private float velocity;
    private bool dragging;
    private bool movedThisFrame;

    public ScrollView()
    {
        Clip = true;
        Interactive = true;
        Content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new Vector2(1, 0), AutoSize = true, Name = "content" });
    }

    /// <summary>What scrolls: a vertical stack that sizes itself to its rows.</summary>
    public Stack Content { get; }

    /// <summary>How far the content is scrolled, in units from the top.</summary>
    public float Offset => offset;

    public float MaxOffset => Math.Max(0, Content.ResolvedSize.Y - InnerSizeOf(ResolvedSize).Y);

    /// <summary>Where the view stands between top (0) and bottom (1).</summary>
    public float NormalizedPosition => MaxOffset <= 0 ? 0 : offset / MaxOffset;

    /// <summary>Raised when a drag ends, with <see cref="NormalizedPosition"/>.</summary>
    public event Action<float>? DragEnded;

    public void ScrollTo(float value)
    {
        offset = Math.Clamp(value, 0, MaxOffset);
        velocity = 0;
    }

    /// <summary>Scrolls just enough for <paramref name="element"/>, somewhere in the content, to be seen whole.</summary>
    public void Reveal(Element element)
    {
        // In content units, which do not depend on the offset of the last layout.
        var scale = Math.Max(0.0001f, WorldScale.Y);
        var top = (element.WorldRect.Y - Content.WorldRect.Y) / scale;
        var bottom = top + element.WorldRect.Height / scale;
        var height = InnerRect.Height / scale;
        if (top < offset) ScrollTo(top);
        else if (bottom > offset + height) ScrollTo(Math.Min(top, bottom - height));
    }

    public override bool OnDragStart(DragEvent e)
    {
        var total = e.Total;
        if (Math.Abs(total.X) > Math.Abs(total.Y)) return false; // sideways: not ours
        dragging = true;
        velocity = 0;
        return true;
    }

    public override void OnDrag(DragEvent e)
    {
        var step = e.Delta.Y / Math.Max(0.0001f, WorldScale.Y);
        offset = Math.Clamp(offset - step, 0, MaxOffset);
        var dt = Math.Max(1f / 240, Root?.FrameDelta ?? 1f / 60);
        velocity = -step / dt;
        movedThisFrame = true;
    }

    public override void OnDragEnd(DragEvent e)
    {
        dragging = false;
        DragEnded?.Invoke(NormalizedPosition);
    }

    public override bool OnScroll(float amount)
    {
        velocity = 0;
        offset = Math.Clamp(offset - amount * WheelStep, 0, MaxOffset);
        return true;
    }

    public override void Update()
    {
        if (dragging)
        {
            // A pointer held still keeps no speed: letting go then does not fling the list.
            if (!movedThisFrame) velocity = 0;
            movedThisFrame = false;
            return;
        }
        if (velocity == 0) return;
        var dt = Root?.FrameDelta ?? 0;
        offset += velocity * dt;
        velocity *= MathF.Max(0, 1 - Friction * dt);
        if (offset <= 0 || offset >= MaxOffset || Math.Abs(velocity) < 5) velocity = 0;
        offset = Math.Clamp(offset, 0, MaxOffset);
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        offset = Math.Clamp(offset, 0, MaxOffset);
        Content.Position = new Vector2(0, -offset);
    }
}
