using System.Text;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Board;

/// <summary>
/// The hidden 12 × 12 grid of a game as data: its cells grouped by letter, its words and crossings, this
/// turn's placements, the lock, and the questions the turn, its summary and the power-ups ask of it. Views
/// (<see cref="BoardView"/>, <see cref="Keyboard"/>) follow its events; only the cells' row-major order is fixed here.
/// </summary>
public sealed partial class Board
{
    public const int boardSize = 12;
    public const char RowSeparator = '*';
    public const int NoTurnLimit = 999;

    private static readonly ILogger Log = ClientLog.For(nameof(Board));

    private readonly BoardCell[] gameCells;
    private OrderedDictionary<char, List<BoardCell>> boardCells = [];
    private readonly OrderedDictionary<string, List<BoardCell>> words = new(StringComparer.Ordinal);
    private OrderedDictionary<char, char> placedKeys = [];
    private readonly Dictionary<char, List<BoardCell>> placedOnCells = [];
    private string[] board = [];
    private string initialChars = "";
    private bool useColor;

    /// <summary>A board of fresh cells; the word board passes a maker of word cells.</summary>
    public Board(Func<BoardCell>? newCell = null)
    {
        newCell ??= () => new BoardCell();
        gameCells = [.. Enumerable.Range(0, boardSize * boardSize).Select(_ => newCell())];
    }

    public string RawBoard { get; private set; } = "";

    /// <summary>How many letter groups may be filled this turn.</summary>
    public int MaxLetters { get; set; } = Constants.DEFAULT_MAX_LETTERS;

    public BoardCell? CurrentSelectedCell { get; set; }

    /// <summary>The cells in row-major order.</summary>
    public IReadOnlyList<BoardCell> Cells => gameCells;

    /// <summary>The language whose keys are played on this board; null on the word board.</summary>
    public string? KeyboardLanguage { get; private set; }

    /// <summary>The letters of the grid in the order each first occurs, "-" included.</summary>
    public IEnumerable<char> GroupLetters => boardCells.Keys;

    public string InitialChars => initialChars;

    /// <summary>A key's letter was put on the selected cell's group.</summary>
    public event Action<char, BoardCell>? OnKeyPlaced;

    /// <summary>A key's letter was taken off the selected cell's group by undo.</summary>
    public event Action<char, BoardCell>? OnKeyRemoved;

    /// <summary>A key's letter went back to the keyboard: replaced, undone, or wrong when the turn ended.</summary>
    public event Action<char>? KeyReturned;

    /// <summary>The grid was built for a game (with the game as it was then).</summary>
    public event Action<Game>? Initialised;

    /// <summary>The cells were brought up to a newer copy of the game.</summary>
    public event Action<Game>? Updated;

    public BoardCell CellAt(int i, int j) => gameCells[i * boardSize + j];

    /// <summary>
    /// Builds the grid for <paramref name="currentGame"/> as <paramref name="me"/> sees it; the letter board
    /// names the language of the keys played on it.
    /// </summary>
    public void InitBoard(Game currentGame, string? me, string? keyboardLanguage = null)
    {
        placedKeys = [];
        placingOrder.Clear();
        boardCells = [];
        if (currentGame.IsFinished()) useColor = true;
        initialChars = (currentGame.InitialChars ?? "").Replace("-", "", StringComparison.Ordinal);
        if (keyboardLanguage is not null) KeyboardLanguage = keyboardLanguage;
        Initialised?.Invoke(currentGame);
        RawBoard = currentGame.Board ?? "";
        board = RawBoard.Split(RowSeparator);
        if (board.Length < boardSize || board.Take(boardSize).Any(row => row.Length < boardSize))
            Log.LogError("Malformed board in game {Game}: missing cells are blocked", currentGame.ID);
        for (var i = 0; i < boardSize; i++)
            for (var j = 0; j < boardSize; j++)
            {
                var c = CharAt(i, j);
                var cell = CellAt(i, j);
                if (useColor) cell.UseColor = true;
                if (!boardCells.TryGetValue(c, out var group)) boardCells[c] = group = [];
                if (c != BoardCell.Blocked) group.Add(cell);
                InitCell(cell, c, currentGame, me);
            }
    }

    /// <summary>The word board: the grid without keys, its words and its crossings.</summary>
    public void InitWordBoard(Game currentGame, string? me)
    {
        InitBoard(currentGame, me);
        ParseBoardWords();
        AddInteresections();
    }

    /// <summary>Re-initialises every cell from a newer copy of the same game.</summary>
    public void UpdateBoard(Game game, string? me)
    {
        foreach (var (letter, cells) in boardCells)
            foreach (var cell in cells) InitCell(cell, letter, game, me);
        Updated?.Invoke(game);
    }

    /// <summary>The character at row <paramref name="i"/>, column <paramref name="j"/>; a missing one is blocked.</summary>
    private char CharAt(int i, int j) =>
        i < board.Length && j < board[i].Length ? board[i][j] : BoardCell.Blocked;

    public void InitCell(BoardCell cell, char letter, Game currentGame, string? me)
    {
        cell.SetLetter(letter);
        if (KeyboardLanguage is not null)
        {
            cell.OnSelected -= OnSelectedCell;
            cell.OnSelected += OnSelectedCell;
        }
        cell.Neighbors = boardCells.TryGetValue(letter, out var group) ? group : [];
        cell.Board = this;
        cell.ClearState();
        if (currentGame.HasPlacedLetter(letter, currentGame.GetPlayerIndex(me))) cell.SetMine();
        else if (currentGame.HasPlacedLetter(letter, currentGame.GetOpponentIndex(me))) cell.SetOpponent();
        else if (!initialChars.Contains(letter)) cell.Hide();
        else cell.Touchable = false;
    }

    /// <summary>The letter group of <paramref name="key"/>; empty for a letter not on the grid.</summary>
    public List<BoardCell> GetBoardCells(char key) => boardCells.TryGetValue(key, out var cells) ? cells : [];

    public List<BoardCell> GetCellsWithKey(char key) => placedOnCells.TryGetValue(key, out var cells) ? cells : [];

    /// <summary>This turn's placements: a letter group's letter to the letter of the key put on it.</summary>
    public OrderedDictionary<char, char> GetPlacedKeys() => placedKeys;

    /// <summary>How many more letter groups may be filled this turn.</summary>
    public int GetRemainingLetters() =>
        Math.Min(OpenGroupLetters().Count() - initialChars.Length, MaxLetters - placedKeys.Count);

    /// <summary>How many letters of the board are still unfound and untouched.</summary>
    public int GetTotalRemainingLetters() => OpenGroupLetters().Count() - initialChars.Length;

    private IEnumerable<char> OpenGroupLetters() =>
        boardCells.Where(g => g.Value.Count > 0 && g.Value[0].IsPlaced()).Select(g => g.Key);

    /// <summary>This turn's correct letters, in placing order.</summary>
    public string GetPlayerChars()
    {
        var chars = new StringBuilder();
        foreach (var (letter, key) in placedKeys)
            if (IsRight(letter, key)) chars.Append(key);
        return chars.ToString();
    }

    public string[] GetAllPlacedChars() => [.. placedKeys.Values.Select(k => k.ToString())];

    /// <summary>This turn's wrong letters by letter group.</summary>
    public Dictionary<string, string> GetPlayerMissedChars()
    {
        var missed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (letter, key) in placedKeys)
        {
            if (IsRight(letter, key)) continue;
            var group = letter.ToString();
            missed[group] = missed.GetValueOrDefault(group, "") + key;
        }
        return missed;
    }

    /// <summary>Whether <paramref name="key"/> is the hidden letter of the group of <paramref name="groupLetter"/>, whatever its cells show.</summary>
    public bool IsRight(char groupLetter, char key) =>
        GetBoardCells(groupLetter) is [var first, ..] && first.Letter == key;

    /// <summary>Shows every unfound letter in the incomplete look.</summary>
    public void ShowAll()
    {
        foreach (var (_, cells) in boardCells)
            foreach (var cell in cells) cell.ShowIncomplete();
    }

    public void ToggleVisibility(bool visible)
    {
        foreach (var cell in gameCells) cell.ToggleVisibility(visible);
    }
}
