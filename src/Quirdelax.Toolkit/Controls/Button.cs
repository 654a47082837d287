using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// A box that reacts to the pointer: darker while held, <see cref="Clicked"/> when released inside. A
/// disabled button (not <see cref="Enabled"/>) is dimmed and takes no clicks.
/// </summary>
public class Button : Box
{
    public Button() => Interactive = true;

    public event Action? Clicked;

    /// <summary>A click on the button while it is disabled: the place to say why it is.</summary>
    public event Action? ClickedWhileDisabled;

    public bool Enabled { get; set; } = true;

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsHeld { get; private set; }

    public override bool OnPress(PointerEvent e)
    {
        if (!Enabled) return true;
        IsHeld = true;
        return true;
    }

    public override bool CanTakeFocus => Enabled && Interactive;

    /// <summary>Enter or Space presses a button that has the keyboard focus.</summary>
    public override bool OnKey(Key key)
    {
        if (key != Key.Enter) return false;
        Click();
        return true;
    }

    public override bool OnText(string text)
    {
        if (text != " ") return false;
        Click();
        return true;
    }

    public override void OnRelease(PointerEvent e, bool inside) => IsHeld = false;

    public override bool OnClick(PointerEvent e)
    {
        Click();
        return true;
    }

    /// <summary>Clicks the button as a press and release inside it would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (Enabled) Clicked?.Invoke();
        else ClickedWhileDisabled?.Invoke();
    }

    protected override void DrawSelf(DrawContext context)
    {
        var fill = Fill;
        if (IsHeld) fill = new Color((byte)(fill.R * 0.85f), (byte)(fill.G * 0.85f), (byte)(fill.B * 0.85f), fill.A);
        if (!Enabled) fill = fill with { A = (byte)(fill.A * 0.45f) };
        context.FillRect(WorldRect, fill, CornerRadius * WorldScale.X);
        if (Outline is { } outline) context.StrokeRect(WorldRect, outline, OutlineThickness * WorldScale.X, CornerRadius * WorldScale.X);
        if (Root is { FocusFromKeyboard: true } root && ReferenceEquals(root.Focus, this))
        {
            var ring = 8 * WorldScale.X;
            var around = new Rect(WorldRect.X - ring, WorldRect.Y - ring, WorldRect.Width + ring * 2, WorldRect.Height + ring * 2);
            context.StrokeRect(around, root.FocusRing, ring * 0.75f, CornerRadius * WorldScale.X + ring);
        }
    }
}
