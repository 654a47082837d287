using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.NewGame;

/// <summary>
/// Practice against the computer: a heading, one button per level (easy, medium, hard) that starts the game at
/// once, and whether it counts for the player's level.
/// </summary>
public sealed class PracticeChoice : Stack
{
    private const float HeadingHeight = 64;
    private const float LineGap = 24;

    /// <param name="play">Starts a practice game at the level pressed.</param>
    public PracticeChoice(Action<string> play)
    {
        Name = "practice";
        RelativeSizeAxes = Axes.X;
        Size = new(1, ContentHeight);
        Spacing = LineGap;
        Add(new LocalizedLabel("play_computer")
        {
            RelativeSizeAxes = Axes.X, Size = new(1, HeadingHeight), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink,
        });
        var row = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight), Direction = Direction.Horizontal, Spacing = Style.Gap });
        Levels = PracticeLevels.All.Select(level => row.Add(Widgets.Button("practice_" + level, () => play(level), primary: false).With(b =>
        {
            b.RelativeSizeAxes = Axes.None;
            b.Size = new((Width - 2 * Style.Gap) / 3, Style.ButtonHeight);
        }))).ToList();
        Counts = Add(new CountsForLevelRow());
    }

    /// <summary>The width the level buttons share, in reference units: the card's inside.</summary>
    public const float Width = 1000 - 2 * Style.Gap;

    /// <summary>Heading, buttons and the counts row with the spaces between.</summary>
    public const float ContentHeight = HeadingHeight + Style.ButtonHeight + CountsForLevelRow.Height + 2 * LineGap;

    /// <summary>The level buttons, easiest first, each named "practice_LEVEL".</summary>
    public IReadOnlyList<Button> Levels { get; }

    public CountsForLevelRow Counts { get; }
}
