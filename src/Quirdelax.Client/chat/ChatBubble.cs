using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Chat;

/// <summary>
/// One message in the drawer: mine on the right in the accent colour, the opponent's on the left on the light
/// background. Pressing one of the opponent's chooses it for a report (it shows an outline).
/// </summary>
public sealed class ChatBubble : Element
{
    public const float Width = 700;
    private readonly Button card;

    public ChatBubble(ChatMessage message, bool mine, Action<ChatBubble>? chosen)
    {
        Message = message;
        Name = "chat message";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        FitsChildrenHeight = true;
        card = Add(new Button
        {
            Name = mine ? "my message" : "their message", Anchor = new(mine ? 1 : 0, 0), Pivot = new(mine ? 1 : 0, 0), Size = new(Width, 0),
            FitsChildrenHeight = true, Fill = mine ? Style.Accent : Style.Background, CornerRadius = Style.SmallRadius,
            Padding = new Thickness(28, 16, 28, 16), Interactive = !mine, OutlineThickness = Style.OutlineThickness,
        });
        Text = card.Add(new TextLabel
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 0), Wrap = true, AutoHeight = true, FontSize = Style.SmallSize,
            TextColour = mine ? Style.Card : Style.Ink, Text = Ui.UTFManager.filter(message.Text ?? ""),
        });
        if (chosen is not null) card.Clicked += () => chosen(this);
    }

    public ChatMessage Message { get; }

    public TextLabel Text { get; }

    /// <summary>Whether this message is the one a report would name.</summary>
    public bool Chosen
    {
        get => card.Outline is not null;
        set => card.Outline = value ? Style.Danger : null;
    }
}
