using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// Pages side by side, one page wide each, moved with horizontal drags and snapping to the nearest page (or
/// the next one after a quick flick) when the drag ends.
/// </summary>
public class Pager : Element
{
    private float offset;
    private float dragVelocity;
    private bool dragging;
    private int page;

    public Pager()
    {
        Clip = true;
        Interactive = true;
    }

    public int Page => page;

    public int PageCount => Children.Count;

    public event Action<int>? PageChanged;

    public Element AddPage(Element content)
    {
        content.RelativeSizeAxes = Axes.Both;
        content.Size = Vector2.One;
        return Add(content);
    }

    public void GoTo(int index, bool animate = true)
    {
        var target = Math.Clamp(index, 0, Math.Max(0, PageCount - 1));
        if (!animate) offset = target;
        if (target == page) return;
        page = target;
        PageChanged?.Invoke(page);
    }

    public override bool OnDragStart(DragEvent e)
    {
        if (Math.Abs(e.Total.X) <= Math.Abs(e.Total.Y)) return false;
        dragging = true;
        return true;
    }

    public override void OnDrag(DragEvent e)
    {
        var width = Math.Max(1, InnerRect.Width);
        offset = Math.Clamp(offset - e.Delta.X / width, -0.25f, PageCount - 0.75f);
        var dt = Math.Max(1f / 240, Root?.FrameDelta ?? 1f / 60);
        dragVelocity = -e.Delta.X / width / dt;
    }

    public override void OnDragEnd(DragEvent e)
    {
        dragging = false;
        var target = Math.Abs(dragVelocity) > 1.5f ? (dragVelocity > 0 ? (int)MathF.Floor(offset) + 1 : (int)MathF.Ceiling(offset) - 1) : (int)MathF.Round(offset);
        dragVelocity = 0;
        GoTo(target);
    }

    public override void Update()
    {
        if (dragging) return;
        var dt = Root?.FrameDelta ?? 0;
        // Ease towards the page: most of the way in about 0.25 s, then settle exactly.
        offset += (page - offset) * MathF.Min(1, 12 * dt);
        if (Math.Abs(page - offset) < 0.001f) offset = page;
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        for (var i = 0; i < Children.Count; i++)
            Children[i].Position = new Vector2((i - offset) * innerSize.X, 0);
    }
}
