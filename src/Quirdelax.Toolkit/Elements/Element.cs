using System.Numerics;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Elements;

/// <summary>
/// A node of the user-interface tree: where it sits in its parent (anchor, pivot, position, size with relative
/// axes, padding, scale), how it looks (alpha, tint, visibility, clipping) and what input it takes. Children
/// are drawn in order and hit-tested in reverse. Input handlers answer whether they handled the event; an
/// unhandled event goes on to the parent.
/// </summary>
public class Element : Scheduling.IOwner
{
    private readonly List<Element> children = [];
    private bool attached;
    private bool toldAttached;

    public string Name { get; set; } = "";
    public Element? Parent { get; private set; }
    public IReadOnlyList<Element> Children => children;

    /// <summary>Point of the parent's inner rectangle this element is placed at (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 Anchor { get; set; }
    /// <summary>Point of this element that sits on the anchor, and about which it scales.</summary>
    public Vector2 Pivot { get; set; }
    /// <summary>Offset from the anchor, in the parent's units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size in units, or, on the axes of <see cref="RelativeSizeAxes"/>, as a fraction of the parent's inner size.</summary>
    public Vector2 Size { get; set; }
    public Axes RelativeSizeAxes { get; set; }
    /// <summary>Space inside the element's edges that its children keep to.</summary>
    public Thickness Padding { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Alpha { get; set; } = 1;
    /// <summary>Tint multiplied into everything this element and its children draw.</summary>
    public Color Colour { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
    /// <summary>Whether pointer input stops at this element (containers usually let it through to their children).</summary>
    public bool Interactive { get; set; }
    /// <summary>Whether children are cut to this element's rectangle.</summary>
    public bool Clip { get; set; }
    /// <summary>The pointer passes through this element and its children (something on its way out).</summary>
    public bool IgnoresPointer { get; set; }

    /// <summary>The text a pointer resting on this element (or the keyboard's focus on it) shows beside it; null for none.</summary>
    public Func<string>? Tooltip { get; set; }
    /// <summary>While visible, all input goes to this element and its children only (modals).</summary>
    public bool CapturesAllInput { get; set; }

    /// <summary>The rectangle in reference units after the last layout.</summary>
    public Rect WorldRect { get; private set; }
    /// <summary>The rectangle children are laid out in.</summary>
    public Rect InnerRect { get; private set; }
    public Vector2 WorldScale { get; private set; } = Vector2.One;
    /// <summary>The size in this element's own units, relative axes resolved.</summary>
    public Vector2 ResolvedSize { get; private set; }

    /// <summary>The root this element is attached to, or null while it is not on screen.</summary>
    public UiRoot? Root { get; private set; }

    /// <summary>A service of the tree this element is attached to.</summary>
    /// <exception cref="InvalidOperationException">The element is not attached, or the root has no such service.</exception>
    public T GetService<T>() where T : class =>
        (Root ?? throw new InvalidOperationException($"{this} is not attached to a tree")).Services.Get<T>();

    /// <summary>True while attached to a root; scheduled work and tweens of a removed element stop.</summary>
    public bool IsAlive => attached;

    public T Add<T>(T child) where T : Element => Insert(children.Count, child);

    public T Insert<T>(int index, T child) where T : Element
    {
        if (child.Parent is not null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        if (ReferenceEquals(child, this)) throw new InvalidOperationException("An element cannot contain itself");
        children.Insert(index, child);
        child.Parent = this;
        if (attached) child.Attach(Root!);
        return child;
    }

    public void Remove(Element child)
    {
        if (!children.Remove(child)) return;
        child.Parent = null;
        child.Detach();
    }

    public void RemoveFromParent() => Parent?.Remove(this);

    /// <summary>Moves a child to another position among the children; it stays attached (its work and tweens go on).</summary>
    public void MoveChild(Element child, int index)
    {
        if (!children.Remove(child)) throw new InvalidOperationException($"{child} is not a child of {this}");
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    /// <summary>Removes (and so destroys) every child.</summary>
    public void RemoveChildren()
    {
        foreach (var child in children.ToArray()) Remove(child);
    }

    /// <summary>Raised each time the element has become part of a root's tree, after <see cref="OnAttached"/>.</summary>
    public event Action? Attached;

    /// <summary>Called when the element becomes part of a root's tree.</summary>
    protected virtual void OnAttached() { }

    /// <summary>Called when the element leaves the tree; its scheduled work and tweens are cancelled right after.</summary>
    protected virtual void OnDetached() { }

    /// <summary>Puts this subtree on <paramref name="root"/>'s tree, then tells it, parents first: when <see cref="OnAttached"/> runs, the whole subtree is on the tree.</summary>
    internal void Attach(UiRoot root)
    {
        JoinTree(root);
        TellAttached();
    }

    private void JoinTree(UiRoot root)
    {
        Root = root;
        attached = true;
        root.ElementAttached(this);
        foreach (var child in children) child.JoinTree(root);
    }

    private void TellAttached()
    {
        if (toldAttached || !attached) return; // a child added by its parent's OnAttached has been told already
        toldAttached = true;
        OnAttached();
        Attached?.Invoke();
        foreach (var child in children.ToArray()) child.TellAttached();
    }

    private void Detach()
    {
        foreach (var child in children.ToArray()) child.Detach();
        var root = Root;
        attached = false;
        toldAttached = false;
        OnDetached();
        root?.ElementDetached(this);
        Root = null;
    }

    /// <summary>Per-frame work of the element itself; children are updated after it.</summary>
    public virtual void Update() { }

    /// <summary>
    /// Resolves the element's size in its parent (relative axes) and lets it adjust itself to its content
    /// (<see cref="PrepareLayout"/>), so containers can measure children before placing them.
    /// </summary>
    public Vector2 Measure(Vector2 parentLocalSize)
    {
        ResolvedSize = Resolve(parentLocalSize);
        PrepareLayout(ResolvedSize);
        if (FitsChildrenHeight) FitChildrenHeight();
        ResolvedSize = Resolve(parentLocalSize);
        return ResolvedSize;
    }

    /// <summary>Whether the element is as tall as its visible children reach (plus padding): a wrapper of auto-sized content.</summary>
    public bool FitsChildrenHeight { get; set; }

    private void FitChildrenHeight()
    {
        var inner = InnerSizeOf(ResolvedSize);
        var bottom = 0f;
        foreach (var child in children)
            if (child.Visible) bottom = Math.Max(bottom, child.Position.Y + child.Measure(inner).Y * child.Scale.Y);
        Size = Size with { Y = bottom + Padding.Vertical };
    }

    private Vector2 Resolve(Vector2 parentLocalSize) => new(
        (RelativeSizeAxes & Axes.X) != 0 ? Size.X * parentLocalSize.X : Size.X,
        (RelativeSizeAxes & Axes.Y) != 0 ? Size.Y * parentLocalSize.Y : Size.Y);

    /// <summary>Sizes the element to its content before it is placed (auto-sized labels and stacks); may change <see cref="Size"/>.</summary>
    protected virtual void PrepareLayout(Vector2 resolvedSize) { }

    /// <summary>The size children are laid out in, given this element's resolved size.</summary>
    protected Vector2 InnerSizeOf(Vector2 resolvedSize) =>
        new(Math.Max(0, resolvedSize.X - Padding.Horizontal), Math.Max(0, resolvedSize.Y - Padding.Vertical));

    /// <summary>Lays this element out inside its parent's inner rectangle, then its children.</summary>
    internal void PerformLayout(Rect parentInner, Vector2 parentLocalSize, Vector2 parentScale)
    {
        var size = Measure(parentLocalSize);
        WorldScale = parentScale * Scale;
        var pivotAt = parentInner.Position + (Anchor * parentLocalSize + Position) * parentScale;
        var worldSize = size * WorldScale;
        var topLeft = pivotAt - Pivot * worldSize;
        WorldRect = new Rect(topLeft.X, topLeft.Y, worldSize.X, worldSize.Y);
        InnerRect = new Rect(topLeft.X + Padding.Left * WorldScale.X, topLeft.Y + Padding.Top * WorldScale.Y,
            Math.Max(0, worldSize.X - Padding.Horizontal * WorldScale.X), Math.Max(0, worldSize.Y - Padding.Vertical * WorldScale.Y));
        var innerLocal = InnerSizeOf(size);
        LayoutChildren(innerLocal);
        foreach (var child in children) child.PerformLayout(InnerRect, innerLocal, WorldScale);
    }

    /// <summary>A chance to place or size children before they lay themselves out (stacks, scroll views).</summary>
    protected virtual void LayoutChildren(Vector2 innerSize) { }

    /// <summary>Draws what belongs to this element itself; children draw after it, above it.</summary>
    protected virtual void DrawSelf(DrawContext context) { }

    internal void Draw(DrawList list, float parentAlpha, Color parentTint)
    {
        if (!Visible) return;
        var alpha = parentAlpha * Alpha;
        if (alpha <= 0.001f) return;
        if (Math.Abs(WorldScale.X) <= 0.001f || Math.Abs(WorldScale.Y) <= 0.001f) return; // shrunk to nothing (before a pop-in)
        var tint = new Color((byte)(parentTint.R * Colour.R / 255), (byte)(parentTint.G * Colour.G / 255), (byte)(parentTint.B * Colour.B / 255), (byte)(parentTint.A * Colour.A / 255));
        DrawSelf(new DrawContext(list, alpha, tint));
        if (children.Count == 0) return;
        if (Clip) list.PushClip(WorldRect);
        foreach (var child in children) child.Draw(list, alpha, tint);
        if (Clip) list.PopClip();
    }

    /// <summary>The front-most interactive element under <paramref name="point"/> within this subtree, or null.</summary>
    internal Element? HitTest(Vector2 point)
    {
        if (!Visible || Alpha <= 0.001f || IgnoresPointer) return null;
        if (Clip && !WorldRect.Contains(point)) return null;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].HitTest(point) is { } hit) return hit;
        return Interactive && WorldRect.Contains(point) ? this : null;
    }

    /// <summary>Whether this element and all its parents are visible.</summary>
    public bool IsShown => Visible && (Parent?.IsShown ?? Root is not null);

    public bool IsDescendantOf(Element ancestor)
    {
        for (var e = this; e is not null; e = e.Parent)
            if (ReferenceEquals(e, ancestor)) return true;
        return false;
    }

    // Input: answer true when handled; false passes the event to the parent.
    public virtual bool OnPress(PointerEvent e) => false;
    public virtual void OnRelease(PointerEvent e, bool inside) { }
    public virtual bool OnClick(PointerEvent e) => false;
    public virtual bool OnDragStart(DragEvent e) => false;
    public virtual void OnDrag(DragEvent e) { }
    public virtual void OnDragEnd(DragEvent e) { }
    public virtual bool OnScroll(float amount) => false;
    public virtual bool OnText(string text) => false;
    public virtual bool OnKey(Key key) => false;

    /// <summary>Whether Tab can bring the keyboard focus here (buttons, text fields).</summary>
    public virtual bool CanTakeFocus => false;
    public virtual bool OnPaste(string text) => false;
    public virtual bool OnBackKey() => false;
    /// <summary>The element lost the keyboard focus.</summary>
    public virtual void OnBlur() { }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} '{Name}'";
}
