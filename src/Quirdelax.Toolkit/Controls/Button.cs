using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// A box that reacts to the pointer: darker while held, <see cref="Clicked"/> when released inside. A
/// disabled button (not <see cref="Enabled"/>) is dimmed and takes no clicks.
/// </summary>
public class Button : Box
{
    public Button() => Interactive = true;

    public event Action? Clicked;

    public bool Enabled { get; set; } = true;

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsHeld { get; private set; }

    public override bool OnPress(PointerEvent e)
    {
        if (!Enabled) return true;
        IsHeld = true;
        return true;
    }

    public override void OnRelease(PointerEvent e, bool inside) => IsHeld = false;

    public override bool OnClick(PointerEvent e)
    {
        if (Enabled) Clicked?.Invoke();
        return true;
    }

    /// <summary>Clicks the button as a press and release inside it would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (Enabled) Clicked?.Invoke();
    }

    protected override void DrawSelf(DrawContext context)
    {
        var fill = Fill;
        if (IsHeld) fill = new Color((byte)(fill.R * 0.85f), (byte)(fill.G * 0.85f), (byte)(fill.B * 0.85f), fill.A);
        if (!Enabled) fill = fill with { A = (byte)(fill.A * 0.45f) };
        context.FillRect(WorldRect, fill, CornerRadius * WorldScale.X);
        if (Outline is { } outline) context.StrokeRect(WorldRect, outline, OutlineThickness * WorldScale.X, CornerRadius * WorldScale.X);
    }
}
