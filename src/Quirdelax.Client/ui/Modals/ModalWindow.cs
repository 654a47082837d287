using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// The window a modal lives in: a dimmed backdrop over everything (its "background control") and a rounded
/// card in the middle holding the content. Turning it on fades the backdrop in and pops the card; turning it
/// off fades it out and then removes it. While shown it takes all input.
/// </summary>
public sealed class ModalWindow : Element
{
    public ModalWindow()
    {
        Name = "modal window";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        CapturesAllInput = true;
        Visible = false;
        Backdrop = Add(new Button { Name = "backdrop", RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Backdrop, Interactive = false });
        Card = Add(new Box
        {
            Name = "card", Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(900, 700),
            Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap * 1.5f), Interactive = true,
        });
        Content = Card.Add(new Stack { Name = "content", RelativeSizeAxes = Axes.X, Size = new(1, 0), Spacing = Style.Gap, AutoSize = true });
    }

    /// <summary>The backdrop: touching it closes the modal once the modal allows it.</summary>
    public Button Backdrop { get; }

    public Box Card { get; }

    /// <summary>Where a modal puts its elements, top to bottom.</summary>
    public Stack Content { get; }

    public bool IsOn { get; private set; }

    /// <summary>Raised once the window has been turned off.</summary>
    public event Action? TurnedOff;

    public void TurnOn()
    {
        if (IsOn) return;
        IsOn = true;
        Visible = true;
        IgnoresPointer = false;
        Alpha = 0;
        Card.Scale = new Vector2(0.92f);
        this.FadeTo(1, Style.ModalSeconds);
        Card.ScaleTo(Vector2.One, Style.ModalSeconds);
    }

    public void TurnOff()
    {
        IsOn = false;
        if (!Visible)
        {
            // Never shown: nothing to fade.
            RemoveFromParent();
            TurnedOff?.Invoke();
            return;
        }
        CapturesAllInput = false; // the screen beneath answers again at once,
        IgnoresPointer = true;    // even where the fading card still lies over it
        this.FadeTo(0, Style.ModalSeconds, () =>
        {
            RemoveFromParent();
            TurnedOff?.Invoke();
        });
    }

    /// <summary>The back key goes to the modal inside; a status modal lets it through.</summary>
    public override bool OnBackKey() => Content.Children.Any(child => child.OnBackKey());

    /// <summary>
    /// Keys and typing go to the modal inside while the window is on, and none reach the screen beneath it; a
    /// window fading out takes none.
    /// </summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (!IsOn) return false;
        _ = Content.Children.Any(child => child.OnKey(key));
        return true;
    }

    public override bool OnText(string text)
    {
        if (!IsOn) return false;
        _ = Content.Children.Any(child => child.OnText(text));
        return true;
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        // The card is as tall as its content.
        Card.Size = Card.Size with { Y = Content.ResolvedSize.Y + Card.Padding.Vertical };
    }

    /// <summary>The small popup look: a narrower card.</summary>
    public void UseSmallLook() => Card.Size = Card.Size with { X = 760 };
}
