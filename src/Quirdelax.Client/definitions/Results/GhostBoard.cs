using Quirdelax.Client.Board;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// The finished board of a replay: every letter shown on a plain card, a word lit in a player's colour as it is
/// found, a word tried wrongly flashed red for a moment. It takes clicks (the replay pauses on them).
/// </summary>
public sealed class GhostBoard : Box
{
    /// <summary>How long a wrong word stays red.</summary>
    public const double FlashSeconds = 0.6;

    private readonly GameBoard board = new();
    private readonly Box?[] cells = new Box?[GameBoard.boardSize * GameBoard.boardSize];
    private readonly Dictionary<BoardCell, int> places = [];
    private readonly HashSet<string> lit = new(StringComparer.Ordinal);
    private readonly Color litColour;

    public GhostBoard(Game game, string? me, Color litColour, float side)
    {
        this.litColour = litColour;
        Name = "ghost board";
        Size = new(side, side);
        Fill = Style.Background;
        CornerRadius = Style.CardRadius;
        Interactive = true;
        board.InitWordBoard(game, me);
        var pitch = (side - 2 * Inset) / GameBoard.boardSize;
        for (var k = 0; k < cells.Length; k++)
        {
            places[board.Cells[k]] = k;
            var letter = board.Cells[k].Letter;
            if (letter == BoardCell.Blocked) continue;
            var cell = cells[k] = Add(new Box
            {
                Name = "ghost cell", Position = new(Inset + (k % GameBoard.boardSize) * pitch + 2, Inset + (k / GameBoard.boardSize) * pitch + 2),
                Size = new(pitch - 4, pitch - 4), CornerRadius = Style.SmallRadius / 2, Fill = Style.Card, IgnoresPointer = true,
            });
            cell.Add(new TextLabel
            {
                Name = "letter", Text = char.ToUpperInvariant(letter).ToString(), RelativeSizeAxes = Axes.Both, Size = System.Numerics.Vector2.One,
                FontSize = pitch * 0.6f, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
            });
        }
    }

    private const float Inset = 12;

    /// <summary>Raised on a click anywhere on the board.</summary>
    public event Action? Clicked;

    /// <summary>The words lit so far.</summary>
    public IReadOnlyCollection<string> LitWords => lit;

    /// <summary>The word being flashed red now, if any.</summary>
    public string? Flashing { get; private set; }

    public bool IsOnBoard(string? word) => word is not null && board.FindBoardWord(word) is not null;

    public override bool OnClick(Toolkit.Input.PointerEvent e)
    {
        Clicked?.Invoke();
        return true;
    }

    /// <summary>Lights a found word in the player's colour.</summary>
    public void Light(string word)
    {
        if (!IsOnBoard(word)) return;
        lit.Add(word);
        Paint(word, litColour, GameColors.WHITE);
        foreach (var cell in CellsOf(word)) cell.PunchScale(0.15f, 0.3);
    }

    /// <summary>Flashes a word tried wrongly red, then gives its cells back their look.</summary>
    public void Flash(string word)
    {
        if (!IsOnBoard(word)) return;
        Flashing = word;
        Paint(word, Style.Danger, GameColors.WHITE);
        this.After(FlashSeconds, () =>
        {
            if (Flashing == word) Flashing = null;
            Repaint();
        });
    }

    /// <summary>Every cell back to its plain look (the replay starts again).</summary>
    public void Clear()
    {
        lit.Clear();
        Flashing = null;
        Repaint();
    }

    private void Repaint()
    {
        foreach (var cell in cells.OfType<Box>()) Look(cell, Style.Card, Style.Ink);
        foreach (var word in lit) Paint(word, litColour, GameColors.WHITE);
        if (Flashing is { } flashing) Paint(flashing, Style.Danger, GameColors.WHITE);
    }

    private void Paint(string word, Color fill, Color ink)
    {
        foreach (var cell in CellsOf(word)) Look(cell, fill, ink);
    }

    private IEnumerable<Box> CellsOf(string word)
    {
        foreach (var boardCell in board.FindBoardWord(word) ?? [])
            if (places.TryGetValue(boardCell, out var k) && cells[k] is { } cell) yield return cell;
    }

    private static void Look(Box cell, Color fill, Color ink)
    {
        cell.Fill = fill;
        foreach (var letter in cell.Children.OfType<TextLabel>()) letter.TextColour = ink;
    }
}
