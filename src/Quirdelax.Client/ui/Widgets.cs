using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>The building blocks of screens and modals in the game's style.</summary>
public static class Widgets
{
    /// <summary>A heading: a message's layout in the heading's size and weight.</summary>
    public static T Title<T>(T label) where T : TextLabel
    {
        Message(label);
        label.FontSize = Style.HeadingSize;
        label.Bold = true;
        label.TextColour = Style.Ink;
        return label;
    }

    public static LocalizedLabel Title(string key) => Title(new LocalizedLabel(key));

    public static T Message<T>(T label) where T : TextLabel
    {
        label.RelativeSizeAxes = Axes.X;
        label.Size = new(1, 0);
        label.FontSize = Style.BodySize;
        label.TextColour = Style.SoftInk;
        label.HorizontalAlign = TextAlign.Center;
        label.Wrap = true;
        label.AutoHeight = true;
        return label;
    }

    public static LocalizedLabel Message(string key) => Message(new LocalizedLabel(key));

    /// <summary>
    /// A full-width button with a translated caption: the main action filled with the accent, a secondary one
    /// white with an accent outline, so it still reads as a button beside plain text.
    /// </summary>
    public static Button Button(string key, Action onClick, bool primary = true)
    {
        var button = new Button
        {
            RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight), CornerRadius = Style.ButtonRadius,
            Fill = primary ? Style.Accent : Style.Card, Name = key,
            Outline = primary ? null : Style.Accent, OutlineThickness = Style.OutlineThickness,
        };
        button.Add(new LocalizedLabel(key)
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.BodySize, Bold = true,
            TextColour = primary ? Style.Card : Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        button.Clicked += onClick;
        return button;
    }
}
