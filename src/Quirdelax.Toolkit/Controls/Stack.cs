using System.Numerics;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Toolkit.Controls;

public enum Direction { Vertical, Horizontal }

/// <summary>
/// Lines its visible children up one after another with <see cref="Spacing"/> between them; with
/// <see cref="AutoSize"/> it takes the length of its content along its direction.
/// </summary>
public class Stack : Element
{
    public Direction Direction { get; set; } = Direction.Vertical;
    public float Spacing { get; set; }
    public bool AutoSize { get; set; }

    protected override void PrepareLayout(Vector2 resolvedSize)
    {
        if (!AutoSize) return;
        var length = Content(InnerSizeOf(resolvedSize)) + (Direction == Direction.Vertical ? Padding.Vertical : Padding.Horizontal);
        Size = Direction == Direction.Vertical ? Size with { Y = length } : Size with { X = length };
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        var at = 0f;
        for (var i = 0; i < Children.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var child = Children[i];
            if (!child.Visible) continue;
            child.Anchor = Vector2.Zero;
            child.Pivot = Vector2.Zero;
            child.Position = Direction == Direction.Vertical ? new Vector2(child.Position.X, at) : new Vector2(at, child.Position.Y);
            at += Extent(child, innerSize) + Spacing;
        }
    }

    /// <summary>Length of the visible children and the spacing between them.</summary>
    private float Content(Vector2 innerSize)
    {
        var total = 0f;
        var count = 0;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (!child.Visible) continue;
            total += Extent(child, innerSize);
            count++;
        }
        return total + Math.Max(0, count - 1) * Spacing;
    }

    private float Extent(Element child, Vector2 innerSize)
    {
        var size = child.Measure(innerSize);
        return Direction == Direction.Vertical ? size.Y * child.Scale.Y : size.X * child.Scale.X;
    }
}
