using Microsoft.Extensions.Logging;

namespace Quirdelax.Client.Board;

/// <summary>The word board: the words found across and down, and the cells where they cross.</summary>
public sealed partial class Board
{
    /// <summary>Finds the board's words once: every run of two or more letters across and down.</summary>
    public void ParseBoardWords()
    {
        if (words.Count > 0) return;
        var rowRun = new List<BoardCell>();
        var columnRun = new List<BoardCell>();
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

    private void ScanStep(int i, int j, int p, List<BoardCell> run)
    {
        if (CharAt(i, j) == BoardCell.Blocked)
        {
            if (run.Count > 1) RecordWord(run);
            run.Clear();
            return;
        }
        run.Add(CellAt(i, j));
        if (p == boardSize - 1 && run.Count > 1) RecordWord(run);
    }

    /// <summary>A word seen again keeps its first place in the list and takes the cells of its latest run.</summary>
    private void RecordWord(List<BoardCell> run) => words[WordToString(run)] = [.. run];

    public static string WordToString(IEnumerable<BoardCell> cells) =>
        string.Concat(cells.Select(c => c.Letter)).ToLowerInvariant();

    /// <summary>Gives each crossing cell its neighbour across and its neighbour upright.</summary>
    public void AddInteresections()
    {
        for (var i = 0; i < boardSize; i++)
            for (var j = 0; j < boardSize; j++)
            {
                if (CharAt(i, j) == BoardCell.Blocked || CellAt(i, j) is not WordCell cell) continue;
                var found = new BoardCell?[2];
                var across = Intersects(i, j + 1, found) || Intersects(i, j - 1, found);
                if (across && (Intersects(i - 1, j, found) || Intersects(i + 1, j, found)))
                    cell.Intersects = [found[0]!, found[1]!];
            }
    }

    private bool Intersects(int i, int j, BoardCell?[] found)
    {
        if (i is < 0 or >= boardSize || j is < 0 or >= boardSize || CharAt(i, j) == BoardCell.Blocked) return false;
        found[Array.IndexOf(found, null)] = CellAt(i, j);
        return true;
    }

    public string[] GetBoardWords()
    {
        ParseBoardWords();
        return [.. words.Keys];
    }

    public List<BoardCell>? FindBoardWord(string word) => words.TryGetValue(word, out var cells) ? cells : null;

    /// <summary>The cells of each word, in the given order; a word not on the board gives an empty list (logged).</summary>
    public List<List<BoardCell>> ParseWords(IEnumerable<string> boardWords) =>
        [.. boardWords.Select(word =>
        {
            if (words.TryGetValue(word, out var cells)) return cells;
            Log.LogError("Word {Word} is not on the board", word);
            return new List<BoardCell>();
        })];
}
