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
public sealed class Board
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

    /// <summary>Builds the grid for <paramref name="currentGame"/>; the letter board passes its keyboard.</summary>
    public void InitBoard(Game currentGame, Keyboard? keyboard = null)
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
                InitCell(cell, c, currentGame);
            }
    }

    /// <summary>The word board: the grid without keyboard, its words and its crossings.</summary>
    public void InitWordBoard(Game currentGame)
    {
        InitBoard(currentGame);
        ParseBoardWords();
        AddInteresections();
    }

    /// <summary>Re-initialises every cell from a newer copy of the same game.</summary>
    public void UpdateBoard(Game game)
    {
        foreach (var (letter, cells) in boardCells)
            foreach (var cell in cells) InitCell(cell, letter, game);
        if (keyboard is null) return;
        foreach (var found in game.PlayerChars ?? []) keyboard.DisableInitialKeys(found);
    }

    /// <summary>The character at row <paramref name="i"/>, column <paramref name="j"/>; a missing one is blocked.</summary>
    private char CharAt(int i, int j) =>
        i < board.Length && j < board[i].Length ? board[i][j] : Cell.Blocked;

    public void InitCell(Cell cell, char letter, Game currentGame)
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
        if (currentGame.HasPlacedLetter(letter, currentGame.GetPlayerIndex())) cell.SetMine();
        else if (currentGame.HasPlacedLetter(letter, currentGame.GetOpponentIndex())) cell.SetOpponent();
        else if (!initialChars.Contains(letter)) cell.Hide();
        else cell.Touchable = false;
    }

    public void OnSelectedCell(Cell cell) => keyboard?.VerifyKeyStates(cell);

    public void ResetSelection()
    {
        if (CurrentSelectedCell is { } selected)
        {
            selected.Unselect();
            CurrentSelectedCell = null;
        }
        keyboard?.VerifyKeyStates(null);
    }

    /// <summary>Puts <paramref name="key"/> on the selected cell's letter group, right or wrong; the turn judges it when saved.</summary>
    public void InputKey(Key key)
    {
        if (CurrentSelectedCell is not { } cell) return;
        ResetSelection();
        var group = GetBoardCells(cell.Letter);
        foreach (var member in group) member.SetKeyFromKeyboard(key.LetterKey);
        placedOnCells[key.LetterKey] = group;
        if (placedKeys.TryGetValue(cell.Letter, out var earlier)) earlier.SetUnplaced();
        placedKeys[cell.Letter] = key;
        key.SetPlaced();
        OnKeyPlaced?.Invoke(key, cell);
    }

    /// <summary>Empties the selected group of this turn's key and gives the key back to the keyboard.</summary>
    public void OnKeyUndo()
    {
        if (CurrentSelectedCell is not { } cell || !placedKeys.TryGetValue(cell.Letter, out var key)) return;
        cell.ResetCell(true);
        key.SetUnplaced();
        placedOnCells.Remove(key.LetterKey);
        placedKeys.Remove(cell.Letter);
        OnKeyRemoved?.Invoke(key, cell);
        ResetSelection();
    }

    public void LockBoard() => lockOverlay.Visible = true;

    public void UnlockBoard() => lockOverlay.Visible = false;

    public void DisableCells(char enteredKey)
    {
        foreach (var cell in GetBoardCells(enteredKey)) cell.Touchable = false;
    }

    public void ClearCells(char missedKey)
    {
        foreach (var cell in GetBoardCells(missedKey)) cell.ResetCell(false);
    }

    /// <summary>Finds the board's words once: every run of two or more letters across and down.</summary>
    public void ParseBoardWords()
    {
        if (words.Count > 0) return;
        var rowRun = new List<Cell>();
        var columnRun = new List<Cell>();
        for (var k = 0; k < boardSize; k++)
        {
            rowRun.Clear();
            columnRun.Clear();
            for (var p = 0; p < boardSize; p++)
            {
                ScanStep(k, p, p, rowRun);
                ScanStep(p, k, p, columnRun);
            }
        }
        foreach (var (_, cells) in words)
            foreach (var cell in cells)
            {
                cell.Touchable = true;
                cell.Neighbors = cells;
                (cell as WordCell)?.AddWord(cells);
            }
    }

    private void ScanStep(int i, int j, int p, List<Cell> run)
    {
        if (CharAt(i, j) == Cell.Blocked)
        {
            if (run.Count > 1) RecordWord(run);
            run.Clear();
            return;
        }
        run.Add(CellAt(i, j));
        if (p == boardSize - 1 && run.Count > 1) RecordWord(run);
    }

    /// <summary>A word seen again keeps its first place in the list and takes the cells of its latest run.</summary>
    private void RecordWord(List<Cell> run) => words[WordToString(run)] = [.. run];

    public static string WordToString(IEnumerable<Cell> cells) =>
        string.Concat(cells.Select(c => c.Letter)).ToLowerInvariant();

    /// <summary>Gives each crossing cell its neighbour across and its neighbour upright.</summary>
    public void AddInteresections()
    {
        for (var i = 0; i < boardSize; i++)
            for (var j = 0; j < boardSize; j++)
            {
                if (CharAt(i, j) == Cell.Blocked || CellAt(i, j) is not WordCell cell) continue;
                var found = new Cell?[2];
                var across = Intersects(i, j + 1, found) || Intersects(i, j - 1, found);
                if (across && (Intersects(i - 1, j, found) || Intersects(i + 1, j, found)))
                    cell.Intersects = [found[0]!, found[1]!];
            }
    }

    private bool Intersects(int i, int j, Cell?[] found)
    {
        if (i is < 0 or >= boardSize || j is < 0 or >= boardSize || CharAt(i, j) == Cell.Blocked) return false;
        found[Array.IndexOf(found, null)] = CellAt(i, j);
        return true;
    }

    public string[] GetBoardWords()
    {
        ParseBoardWords();
        return [.. words.Keys];
    }

    public List<Cell>? FindBoardWord(string word) => words.TryGetValue(word, out var cells) ? cells : null;

    /// <summary>The cells of each word, in the given order; a word not on the board gives an empty list (logged).</summary>
    public List<List<Cell>> ParseWords(IEnumerable<string> boardWords) =>
        [.. boardWords.Select(word =>
        {
            if (words.TryGetValue(word, out var cells)) return cells;
            Log.LogError("Word {Word} is not on the board", word);
            return new List<Cell>();
        })];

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

    /// <summary>Ends the turn's placements: right groups stay untouchable, wrong ones are hidden again and their keys return.</summary>
    public void RefreshBoardStatus()
    {
        foreach (var (letter, key) in placedKeys)
        {
            if (IsRight(letter, key)) DisableCells(letter);
            else
            {
                key.SetUnplaced();
                ClearCells(letter);
            }
        }
        placedKeys.Clear();
    }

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

    /// <summary>Fills every unfound letter correctly, with no turn limit (the hidden debug sequence).</summary>
    public void PlaceAll()
    {
        if (keyboard is null) return;
        var open = OpenGroupLetters().ToList();
        MaxLetters = NoTurnLimit;
        foreach (var key in keyboard.Keys.Values)
            foreach (var letter in open)
            {
                if (letter != key.LetterKey || initialChars.Contains(letter)) continue;
                GetBoardCells(letter)[0].Select(false);
                InputKey(key);
            }
    }
}
