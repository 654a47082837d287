using Quirdelax.Client.Board;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// One player's round as a thin bar along the replay's time: a tick per answer (a found word in the player's
/// colour, a wrong word red, a skip grey), the player's name before it, and the playhead moving along.
/// </summary>
public sealed class TimelineBar : Element
{
    private const float LabelWidth = 220;
    private const float Height = 56;

    private readonly Box track;
    private readonly Box playhead;

    public TimelineBar(string name, IReadOnlyList<RoundEvent> events, double axisSeconds, Color colour)
    {
        Name = "timeline bar";
        RelativeSizeAxes = Axes.X;
        Size = new(1, Height);
        Padding = new Thickness(LabelWidth, 0, 16, 0); // the name stands in the bar's left margin
        Add(new TextLabel
        {
            Name = "player", Text = name, Position = new(-LabelWidth, 0), Size = new(LabelWidth - 20, Height), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Ink,
            HorizontalAlign = TextAlign.End,
        });
        track = Add(new Box { Name = "track", Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), RelativeSizeAxes = Axes.X, Size = new(1, 10), Fill = GameColors.DISABLED_BG, CornerRadius = 5 });
        foreach (var e in events)
        {
            var tick = track.Add(new Box
            {
                Name = "tick " + e.Kind, Anchor = new((float)Fraction(e.At, axisSeconds), 0.5f), Pivot = new(0.5f, 0.5f), Size = new(8, e.Kind == RoundEventKinds.Found ? 40 : 28),
                CornerRadius = 4, Fill = e.Kind switch { RoundEventKinds.Found => colour, RoundEventKinds.Wrong => Style.Danger, _ => GameColors.GRAY },
            });
            Ticks.Add(tick);
        }
        playhead = track.Add(new Box { Name = "playhead", Anchor = new(0, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(6, Height), CornerRadius = 3, Fill = Style.Ink });
        AxisSeconds = axisSeconds;
    }

    public double AxisSeconds { get; }

    public List<Box> Ticks { get; } = [];

    /// <summary>The playhead's place along the bar, from 0 to 1.</summary>
    public float PlayheadFraction => playhead.Anchor.X;

    public void MovePlayhead(double seconds) => playhead.Anchor = new((float)Fraction(seconds, AxisSeconds), 0.5f);

    private static double Fraction(double at, double axis) => axis <= 0 ? 0 : Math.Clamp(at / axis, 0, 1);
}
