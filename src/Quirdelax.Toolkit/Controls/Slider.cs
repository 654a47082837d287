/*
 * Turns the pointer's horizontal position into a number between two limits and draws it as a
 * filled track with a round knob. Presses and drags both go through SetFrom, which raises Changed;
 * assigning Value from code does not.
 */
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Controls;

/// <summary>A horizontal slider from <see cref="Minimum"/> to <see cref="Maximum"/>, set by pressing or dragging on it.</summary>
public class Slider : Box
{
    private float value;

    public Slider() => Interactive = true;

    public float Minimum { get; set; }
    public float Maximum { get; set; } = 1;
    public Color TrackColour { get; set; } = new(224, 224, 224);
    public Color FillColour { get; set; } = new(33, 150, 243);

    public float Value
    {
        get => value;
        // Clamps to the limits as they stand now, so set Minimum and Maximum first; Math.Clamp
        // throws if Minimum exceeds Maximum.
        set => this.value = Math.Clamp(value, Minimum, Maximum);
    }

    public event Action<float>? Changed;

    public override bool OnPress(PointerEvent e)
    {
        SetFrom(e.Position.X);
        return true;
    }

    public override bool OnDragStart(DragEvent e) => true;

    public override void OnDrag(DragEvent e) => SetFrom(e.Position.X);

    private void SetFrom(float x)
    {
        // With limits 10 and 20, a press 50 into a width of 200 gives share 0.25 and value 12.5.
        // Positions past either end stop at that limit.
        var share = WorldRect.Width <= 0 ? 0 : Math.Clamp((x - WorldRect.X) / WorldRect.Width, 0, 1);
        var next = Minimum + share * (Maximum - Minimum);
        // A drag that leaves the value in place, such as a purely vertical one, raises no event.
        if (Math.Abs(next - value) < 1e-6f) return;
        value = next;
        Changed?.Invoke(value);
    }

    protected override void DrawSelf(DrawContext context)
    {
        var rect = WorldRect;
        // Equal limits would divide by zero, so the bar is drawn empty.
        var share = Maximum > Minimum ? (value - Minimum) / (Maximum - Minimum) : 0;
        context.FillRect(rect, TrackColour, rect.Height / 2);
        context.FillRect(rect with { Width = rect.Width * share }, FillColour, rect.Height / 2);
        // Centred on the end of the fill, so at either limit half the knob reaches outside the
        // rectangle.
        context.FillRect(new Layout.Rect(rect.X + rect.Width * share - rect.Height / 2, rect.Y, rect.Height, rect.Height), Color.White, rect.Height / 2);
    }
}
