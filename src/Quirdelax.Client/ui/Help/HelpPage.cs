using System.Numerics;
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>A page of How to play: a picture centred in its top part, the step's heading and its text under it.</summary>
public sealed class HelpPage : Element
{
    public const float PictureHeight = 300;

    public HelpPage(string titleKey, Element picture, string? textKey = null, string[]? values = null)
    {
        Name = titleKey;
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        // The board's own background behind the picture, so its white cells show as on the board.
        var frame = Add(new Box { Name = "picture", RelativeSizeAxes = Axes.X, Size = new(1, PictureHeight), Fill = Style.Background, CornerRadius = Style.CardRadius });
        picture.Anchor = picture.Pivot = new(0.5f);
        frame.Add(picture);
        var column = Add(new Stack { Position = new(0, PictureHeight + Style.Gap), RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap / 2 });
        column.Add(Widgets.Title(new LocalizedLabel(titleKey)));
        if (textKey is null) return;
        Text = column.Add(Widgets.Message(new TextLabel()));
        new UIText(Text).Translate(textKey, values ?? []);
    }

    /// <summary>The step's text; null on a page that has none.</summary>
    public TextLabel? Text { get; }
}
