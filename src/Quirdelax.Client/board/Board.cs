using System.Text;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>
/// The hidden 12 × 12 grid of a game: its cells grouped by letter, its words and crossings, this turn's
/// placements, and the questions the turn, its summary and the power-ups ask of it. The screen lays the
/// cells out; only their row-major order is fixed here.
/// </summary>
public sealed partial class Board
{
    public const int boardSize = 12;
    public const char RowSeparator = '*';
    public const int NoTurnLimit = 999;

    private static readonly ILogger Log = ClientLog.For(nameof(Board));

    private readonly Cell[] gameCells;
    private readonly Box lockOverlay;
    private OrderedDictionary<char, List<Cell>> boardCells = [];
    private readonly OrderedDictionary<string, List<Cell>> words = new(StringComparer.Ordinal);
    private OrderedDictionary<char, Key> placedKeys = [];
    private readonly Dictionary<char, List<Cell>> placedOnCells = [];
    private string[] board = [];
    private string initialChars = "";
    private bool useColor;
    private Keyboard? keyboard;

    /// <summary>A board of fresh cells; the word board passes a maker of word cells.</summary>
    public Board(Func<Cell>? newCell = null)
    {
        newCell ??= () => new Cell();
        gameCells = [.. Enumerable.Range(0, boardSize * boardSize).Select(_ => newCell())];
        lockOverlay = new Box
        {
            Name = "LockOverlay",
            RelativeSizeAxes = Axes.Both,
            Size = System.Numerics.Vector2.One,
            Fill = new Color(255, 255, 255, 70),
            CornerRadius = Ui.Style.SmallRadius,
            Interactive = true,
            Visible = false,
        };
    }

    public string RawBoard { get; private set; } = "";

    /// <summary>How many letter groups may be filled this turn.</summary>
    public int MaxLetters { get; set; } = Constants.DEFAULT_MAX_LETTERS;

    public Cell? CurrentSelectedCell { get; set; }

    public IReadOnlyList<Cell> Cells => gameCells;

    /// <summary>The cover that takes every touch while the board is locked; the screen lays it over the cells.</summary>
    public Box LockOverlay => lockOverlay;

    public bool IsLocked => lockOverlay.Visible;

    public Keyboard? Keyboard => keyboard;

    /// <summary>The letters of the grid in the order each first occurs, "-" included.</summary>
    public IEnumerable<char> GroupLetters => boardCells.Keys;

    public string InitialChars => initialChars;

    public event Action<Key, Cell>? OnKeyPlaced;
    public event Action<Key, Cell>? OnKeyRemoved;

    public Cell CellAt(int i, int j) => gameCells[i * boardSize + j];

    /// <summary>Builds the grid for <paramref name="currentGame"/> as <paramref name="me"/> sees it; the letter board passes its keyboard.</summary>
    public void InitBoard(Game currentGame, string? me, Keyboard? keyboard = null)
    {
        placedKeys = [];
        boardCells = [];
        if (currentGame.IsFinished()) useColor = true;
        initialChars = (currentGame.InitialChars ?? "").Replace("-", "", StringComparison.Ordinal);
        if (keyboard is not null)
        {
            this.keyboard = keyboard;
            keyboard.SetUp(); // a keyboard not yet on screen has no keys to disable
            keyboard.DisableInitialKeys(initialChars);
            foreach (var found in currentGame.PlayerChars ?? []) keyboard.DisableInitialKeys(found);
        }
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
                if (c != Cell.Blocked) group.Add(cell);
                InitCell(cell, c, currentGame, me);
            }
    }

    /// <summary>The word board: the grid without keyboard, its words and its crossings.</summary>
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
        if (keyboard is null) return;
        foreach (var found in game.PlayerChars ?? []) keyboard.DisableInitialKeys(found);
    }

    /// <summary>The character at row <paramref name="i"/>, column <paramref name="j"/>; a missing one is blocked.</summary>
    private char CharAt(int i, int j) =>
        i < board.Length && j < board[i].Length ? board[i][j] : Cell.Blocked;

    public void InitCell(Cell cell, char letter, Game currentGame, string? me)
    {
        cell.SetLetter(letter);
        if (keyboard is not null)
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
    public List<Cell> GetBoardCells(char key) => boardCells.TryGetValue(key, out var cells) ? cells : [];

    public List<Cell> GetCellsWithKey(char key) => placedOnCells.TryGetValue(key, out var cells) ? cells : [];

    public OrderedDictionary<char, Key> GetPlacedKeys() => placedKeys;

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
            if (IsRight(letter, key)) chars.Append(key.LetterKey);
        return chars.ToString();
    }

    public string[] GetAllPlacedChars() => [.. placedKeys.Values.Select(k => k.LetterKey.ToString())];

    /// <summary>This turn's wrong letters by letter group.</summary>
    public Dictionary<string, string> GetPlayerMissedChars()
    {
        var missed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (letter, key) in placedKeys)
        {
            if (IsRight(letter, key)) continue;
            var group = letter.ToString();
            missed[group] = missed.GetValueOrDefault(group, "") + key.LetterKey;
        }
        return missed;
    }

    private bool IsRight(char groupLetter, Key key) =>
        GetBoardCells(groupLetter) is [var first, ..] && first.Letter == key.LetterKey;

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
