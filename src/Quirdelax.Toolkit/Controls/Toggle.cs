using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Controls;

/// <summary>An on/off switch flipped by a click; <see cref="Changed"/> tells the new state.</summary>
public class Toggle : Box
{
    public Toggle() => Interactive = true;

    public bool IsOn { get; private set; }

    public Color OnColour { get; set; } = new(76, 175, 80);

    public Color OffColour { get; set; } = new(189, 189, 189);

    public event Action<bool>? Changed;

    /// <summary>Sets the state; <paramref name="notify"/> false changes it without raising <see cref="Changed"/>.</summary>
    public void Set(bool on, bool notify = true)
    {
        if (IsOn == on) return;
        IsOn = on;
        if (notify) Changed?.Invoke(on);
    }

    public override bool OnPress(PointerEvent e) => true;

    public override bool OnClick(PointerEvent e)
    {
        Set(!IsOn);
        return true;
    }

    protected override void DrawSelf(DrawContext context)
    {
        var rect = WorldRect;
        context.FillRect(rect, IsOn ? OnColour : OffColour, rect.Height / 2);
        var knob = rect.Height - 8 * WorldScale.Y;
        var x = IsOn ? rect.Right - knob - 4 * WorldScale.X : rect.X + 4 * WorldScale.X;
        context.FillRect(new Layout.Rect(x, rect.Y + 4 * WorldScale.Y, knob, knob), Color.White, knob / 2);
    }
}
