using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>One reason of the report: its text and a switch; a click anywhere on the row flips the switch.</summary>
public sealed class ReasonRow : Button
{
    public ReasonRow(ReportReason reason)
    {
        Reason = reason;
        Name = reason.Reason;
        RelativeSizeAxes = Axes.X;
        Size = new(1, 96);
        Fill = Style.Background;
        CornerRadius = Style.SmallRadius;
        Padding = new(24, 0, 24, 0);
        Add(new LocalizedLabel(reason.Key)
        {
            RelativeSizeAxes = Axes.Both, Size = new(1, 1), Padding = new(0, 0, 140, 0), FontSize = Style.SmallSize,
            TextColour = Style.Ink, Wrap = true,
        });
        checkbox = Add(new Toggle
        {
            Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Size = new(110, 60), Interactive = false, OnColour = Style.Accent,
        });
        checkbox.Changed += on => Changed?.Invoke(on);
        Clicked += () => checkbox.Set(!checkbox.IsOn);
    }

    private readonly Toggle checkbox;

    public ReportReason Reason { get; }

    public bool IsOn => checkbox.IsOn;

    /// <summary>The switch's new state, after a click or <see cref="Set"/>.</summary>
    public event Action<bool>? Changed;

    public void Set(bool on, bool notify = true) => checkbox.Set(on, notify);
}
