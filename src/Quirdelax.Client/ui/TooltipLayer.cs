using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The tooltip above everything: once the pointer has rested for <see cref="DelaySeconds"/> on an element with a
/// <see cref="Element.Tooltip"/> (or the keyboard's focus is on one), its text shows in a small card under it, or
/// above it near the bottom of the screen. It takes no input.
/// </summary>
public sealed class TooltipLayer : Element
{
    public const double DelaySeconds = 0.5;
    private const float Width = 640;
    private const float Gap = 16;

    private readonly InputRouter input;
    private readonly Box card;
    private readonly TextLabel text;
    private Element? owner;
    private double since;

    public TooltipLayer(InputRouter input)
    {
        this.input = input;
        Name = "tooltips";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        IgnoresPointer = true;
        card = Add(new Box { Name = "tooltip", Size = new(Width, 0), Fill = Style.Ink, CornerRadius = Style.SmallRadius, Padding = Thickness.All(20), Visible = false });
        text = card.Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(1, 0), FontSize = Style.SmallSize, TextColour = Style.Card, Wrap = true, AutoHeight = true });
    }

    /// <summary>The text shown, or null while no tooltip shows.</summary>
    public string? Shown => card.Visible ? text.Text : null;

    public override void Update()
    {
        var next = WithTooltip(Root?.Focus) ?? WithTooltip(input.IsPressing ? null : input.Hovered);
        var now = Root?.Now ?? 0;
        if (!ReferenceEquals(next, owner))
        {
            owner = next;
            since = now;
            card.Visible = false;
        }
        if (owner is null) return;
        if (!card.Visible && now - since < DelaySeconds)
        {
            if (Root is { } root) root.WantsFrames = true; // the delay runs out without input
            return;
        }
        if (!card.Visible) Show(owner);
    }

    private void Show(Element target)
    {
        text.Text = target.Tooltip!();
        var height = text.Measure(new Vector2(Width - card.Padding.Horizontal, 0)).Y + card.Padding.Vertical;
        card.Size = new(Width, height);
        var rect = target.WorldRect;
        var screen = Root?.ReferenceSize ?? new Vector2(1080, 1920);
        var x = Math.Clamp(rect.X + rect.Width / 2 - Width / 2, Gap, screen.X - Width - Gap);
        var below = rect.Y + rect.Height + Gap;
        var y = below + height <= screen.Y - Gap ? below : Math.Max(Gap, rect.Y - Gap - height);
        card.Position = new(x, y);
        card.Visible = true;
    }

    /// <summary>The element or its nearest ancestor that has a tooltip, while it is shown.</summary>
    private static Element? WithTooltip(Element? element)
    {
        for (var e = element; e is not null; e = e.Parent)
            if (e.Tooltip is not null) return e.IsShown ? e : null;
        return null;
    }
}
