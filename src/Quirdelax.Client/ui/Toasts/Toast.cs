using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Toasts;

/// <summary>
/// One toast of the tray: a white card with a letter tile and one line of text. It slides down into place,
/// stays a few seconds and slides away; clicking it sends it away at once and runs its action.
/// </summary>
public sealed class Toast : Element
{
    public const float Width = 1000;
    public const float Height = 168;
    public const double SlideSeconds = 0.35;
    public const double StaySeconds = 4;
    public const double LeaveSeconds = 0.25;

    private readonly Action? onClick;
    private bool started;

    public Toast(string text, string glyph, Color tile, Action? onClick)
    {
        this.onClick = onClick;
        Name = "toast";
        RelativeSizeAxes = Axes.X;
        Size = new(1, Height);
        Shadow = Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Position = new(0, 10), Fill = new Color(16, 32, 40, 45), CornerRadius = Style.CardRadius });
        Card = Add(new Button { Name = "toast card", RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Card, CornerRadius = Style.CardRadius });
        var icon = Card.Add(new Box { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(32, 0), Size = new(104, 104), Fill = tile, CornerRadius = Style.SmallRadius });
        icon.Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = glyph, FontSize = 64, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        Label = Card.Add(new TextLabel
        {
            Position = new(168, 0), Size = new(Width - 168 - 40, Height), Text = text, FontSize = 40, Bold = true, TextColour = Style.Ink, Wrap = true,
        });
        Card.Clicked += Clicked;
    }

    public Button Card { get; }
    public Box Shadow { get; }
    public TextLabel Label { get; }
    public string Text => Label.Text;

    /// <summary>Whether it tells of something that did not happen (the error look).</summary>
    public bool IsError { get; init; }

    /// <summary>True once the toast is on its way out; it takes no more clicks.</summary>
    public bool IsLeaving { get; private set; }

    public override void Update()
    {
        if (started) return;
        started = true;
        // From above the top edge of the window into its place, fading in on the way.
        foreach (var part in new Element[] { Card, Shadow })
        {
            var rest = part.Position;
            part.Position = rest with { Y = rest.Y - 360 };
            part.Alpha = 0;
            part.MoveTo(rest, SlideSeconds);
            part.FadeTo(1, SlideSeconds);
        }
        this.After(SlideSeconds + StaySeconds, Leave);
    }

    /// <summary>Slides up out of sight and goes.</summary>
    public void Leave()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        Card.Interactive = false;
        Shadow.FadeTo(0, LeaveSeconds);
        Card.MoveTo(Card.Position with { Y = Card.Position.Y - 80 }, LeaveSeconds);
        Card.FadeTo(0, LeaveSeconds, RemoveFromParent);
    }

    private void Clicked()
    {
        Leave();
        onClick?.Invoke();
    }
}
