/*
 * Builds a row of square tiles, one per character of a word, and staggers a scale punch across
 * them once the row is attached. The animation walks Children by index, so it relies on the
 * constructor adding only the tiles, in word order.
 */
using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>A word laid out in board tiles, each tile popping in after the one before.</summary>
public sealed class LetterTiles : Element
{
    private const float Tile = 96;
    private const float Gap = 10;
    private static readonly Toolkit.Graphics.Color[] Colours = [GameColors.PLACED_BY_ME, GameColors.DEFAULT_KEY, GameColors.PLACED_BY_OPPONENT, GameColors.ORANGE];

    public LetterTiles(string word)
    {
        // The last tile has no gap after it: nine letters give 9 * 106 - 10 = 944.
        Size = new(word.Length * (Tile + Gap) - Gap, Tile);
        for (var i = 0; i < word.Length; i++)
        {
            // Position holds the tile's centre to match the centred pivot, so the punch scales it
            // about its middle.
            var tile = Add(new Box
            {
                Position = new(i * (Tile + Gap) + Tile / 2, Tile / 2), Pivot = new(0.5f, 0.5f), Size = new(Tile, Tile),
                Fill = Colours[i % Colours.Length], CornerRadius = Style.SmallRadius,
            });
            tile.Add(new TextLabel
            {
                RelativeSizeAxes = Toolkit.Layout.Axes.Both, Size = System.Numerics.Vector2.One, Text = word[i].ToString(),
                FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
            });
        }
    }

    protected override void OnAttached()
    {
        for (var i = 0; i < Children.Count; i++)
        {
            var tile = Children[i];
            // Tile 0 starts at 0.15, tile 8 at 0.15 + 8 * 0.12 = 1.11.
            this.After(0.15 + i * 0.12, () => tile.PunchScale(0.25f, 0.3));
        }
    }
}
