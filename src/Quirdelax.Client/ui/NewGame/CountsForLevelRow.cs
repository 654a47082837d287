using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.NewGame;

/// <summary>
/// Whether a practice game counts for the player's level: its question, a line saying what the choice means, and a
/// switch, off at first. A click anywhere on the row, or Enter and Space once it has the focus, flips it.
/// </summary>
public sealed class CountsForLevelRow : Button
{
    public const float Height = 130;

    private readonly Toggle toggle;
    private readonly UIText meaning;

    public CountsForLevelRow()
    {
        Name = "counts_for_level";
        RelativeSizeAxes = Axes.X;
        Size = new(1, Height);
        Fill = Style.Background;
        CornerRadius = Style.SmallRadius;
        Padding = new(24, 0, 24, 0);
        Add(new LocalizedLabel("counts_for_level")
        {
            RelativeSizeAxes = Axes.X, Position = new(0, 12), Size = new(1, 56), Padding = new(0, 0, 140, 0), FontSize = Style.BodySize,
            Bold = true, TextColour = Style.Ink,
        });
        MeaningLabel = Add(new TextLabel
        {
            Name = "counts meaning", RelativeSizeAxes = Axes.X, Position = new(0, 72), Size = new(1, 44), Padding = new(0, 0, 140, 0),
            FontSize = Style.SmallSize - 4, TextColour = Style.SoftInk,
        });
        meaning = new UIText(MeaningLabel);
        toggle = Add(new Toggle
        {
            Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Size = new(110, 60), Interactive = false, OnColour = Style.Accent,
        });
        toggle.Changed += _ => ShowMeaning();
        Clicked += () => toggle.Set(!toggle.IsOn);
        ShowMeaning();
    }

    /// <summary>The line under the question: what the game pays with the switch as it is.</summary>
    public TextLabel MeaningLabel { get; }

    public bool IsOn => toggle.IsOn;

    private void ShowMeaning() => meaning.Translate(toggle.IsOn ? "counts_for_level_on" : "counts_for_level_off");
}
