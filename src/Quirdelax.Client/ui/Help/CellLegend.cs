using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>What each look of a cell means, in two columns: the look as the board draws it and its name.</summary>
public sealed class CellLegend : Box
{
    public const float RowHeight = SampleCells.Size + 40;

    /// <summary>The legend's entries in order: the translation key of the name and the sample drawn beside it.</summary>
    public static IReadOnlyList<(string Key, Func<Element> Sample)> Entries { get; } =
    [
        ("help_legend_hidden", () => SampleCells.Cell(SampleLook.Hidden, 'A')),
        ("help_legend_selected", () => SampleCells.Cell(SampleLook.Selected, 'A')),
        ("help_legend_right", () => SampleCells.Cell(SampleLook.Right, 'A')),
        ("help_legend_wrong", () => SampleCells.Key('W', null, KeyLook.Wrong)),
        ("help_legend_found", () => SampleCells.Cell(SampleLook.Found, 'A')),
        ("help_legend_opponent", () => SampleCells.Cell(SampleLook.Opponent, 'A')),
    ];

    public CellLegend()
    {
        Name = "cell legend";
        RelativeSizeAxes = Axes.X;
        var rows = (Entries.Count + 1) / 2;
        // On the board's own background, so the white cells show as on the board.
        Fill = Style.Background;
        CornerRadius = Style.CardRadius;
        Padding = Thickness.All(Style.Gap / 2);
        Size = new(1, rows * RowHeight + Padding.Vertical);
        for (var i = 0; i < Entries.Count; i++)
        {
            var (key, sample) = Entries[i];
            var entry = Add(new Element { Name = key, RelativeSizeAxes = Axes.X, Size = new(0.5f, RowHeight), Anchor = new(i % 2 * 0.5f, 0), Position = new(0, i / 2 * RowHeight) });
            var look = entry.Add(sample());
            look.Position = new(0, (RowHeight - look.Size.Y) / 2);
            entry.Add(new LocalizedLabel(key)
            {
                Position = new(SampleCells.Size + 20, 0), RelativeSizeAxes = Axes.X, Size = new(1, RowHeight), Padding = new Thickness(0, 0, SampleCells.Size + 20, 0),
                FontSize = Style.SmallSize, TextColour = Style.Ink, Wrap = true,
            });
        }
    }
}
