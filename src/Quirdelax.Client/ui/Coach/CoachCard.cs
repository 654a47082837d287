using System.Numerics;
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>
/// The card of a coach mark: a low strip across the screen with its text and, at its right, a "Got it" button, and
/// an arrow from its edge to the control it points at. Kept low so it fits in the gaps beside the controls. Only the
/// button takes the pointer; touches on the card reach whatever lies under it.
/// </summary>
public sealed class CoachCard : Box
{
    public const float Width = 1032;
    public const float ArrowLength = 40;
    private const float ArrowHalfWidth = 30;
    private const float Inset = 28;
    private const float ButtonHeight = 88;
    private const float ButtonWidth = 240;
    private const float TextWidth = Width - 3 * Inset - ButtonWidth;

    private readonly TextLabel text;
    private readonly UIText caption;

    public CoachCard(Action gotIt)
    {
        Name = "coach mark";
        Fill = Style.Ink;
        CornerRadius = Style.SmallRadius;
        Size = new(Width, 0);
        text = Add(new TextLabel
        {
            Position = new(Inset, Inset), Size = new(TextWidth, 0), FontSize = Style.SmallSize,
            TextColour = Style.Card, Wrap = true, AutoHeight = true,
        });
        caption = new UIText(text);
        GotIt = Add(new Button { Name = "got it", Size = new(ButtonWidth, ButtonHeight), Fill = Style.Accent, CornerRadius = Style.ButtonRadius });
        GotIt.Add(new LocalizedLabel("coach_got_it")
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.SmallSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        GotIt.Clicked += gotIt;
    }

    public Button GotIt { get; }

    /// <summary>The text shown now.</summary>
    public string Text => text.Text;

    /// <summary>Where the arrow's tip is, in the card's parent's units, and whether the arrow leaves the card's top.</summary>
    public Vector2 ArrowTip { get; private set; }
    public bool ArrowUp { get; private set; }

    public void SetText(string key) => caption.Translate(key);

    /// <summary>The card's height for its text.</summary>
    public float Measure()
    {
        var textHeight = text.Measure(new Vector2(TextWidth, 0)).Y;
        return Math.Max(textHeight, ButtonHeight) + 2 * Inset;
    }

    /// <summary>
    /// Puts the card beside <paramref name="target"/> (its parent's units) within <paramref name="area"/>: under it
    /// when there is room (over it, with <paramref name="preferAbove"/>), else on the other side, whichever side has
    /// more room if neither, so the card never lies on it.
    /// </summary>
    public void PlaceBeside(Rect target, Vector2 area, float margin, bool preferAbove = false)
    {
        var height = Measure();
        var below = area.Y - margin - target.Bottom;
        var above = target.Y - margin;
        var needed = height + ArrowLength;
        var under = preferAbove
            ? above < needed && (below >= needed || below >= above)
            : below >= needed || (above < needed && below >= above);
        var y = under ? target.Bottom + ArrowLength : target.Y - ArrowLength - height;
        var x = Math.Clamp(target.Center.X - Width / 2, margin, Math.Max(margin, area.X - Width - margin));
        Size = new(Width, height);
        Position = new(x, y);
        var tipX = Math.Clamp(target.Center.X, x + Style.SmallRadius + ArrowHalfWidth, x + Width - Style.SmallRadius - ArrowHalfWidth);
        ArrowUp = under;
        ArrowTip = new(tipX, under ? target.Bottom : target.Y);
        text.Size = new(TextWidth, 0);
        text.Position = new(Inset, (height - text.Measure(new Vector2(TextWidth, 0)).Y) / 2);
        GotIt.Position = new(Width - Inset - ButtonWidth, (height - ButtonHeight) / 2);
    }

    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        // The arrow: a triangle from the card's edge to the tip, drawn as thin rows narrowing towards the tip.
        var scale = WorldScale.X;
        var origin = WorldRect.Position - Position * scale;
        var tip = origin + ArrowTip * scale;
        var rows = (int)MathF.Ceiling(ArrowLength * scale / 2);
        var row = ArrowLength * scale / rows;
        for (var i = 0; i < rows; i++)
        {
            var fromTip = (i + 1) * row;
            var half = ArrowHalfWidth * scale * fromTip / (ArrowLength * scale);
            var y = ArrowUp ? tip.Y + i * row : tip.Y - (i + 1) * row;
            context.FillRect(new Rect(tip.X - half, y, half * 2, row + 0.5f), Fill);
        }
    }
}
