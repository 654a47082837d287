using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Checking;

/// <summary>
/// Judges a board on its own, without trusting how it was made: 12 rows of 12 characters joined by "*";
/// every horizontal or vertical run of two or more letters a dictionary word of at least three letters,
/// none twice; the letters one connected group; every word crossing another; and two distinct initial
/// letters that are on the board but not among its three most frequent letters.
/// </summary>
public static class BoardChecker
{
    private const int N = 12;

    public static BoardReport Check(string board, string initialChars, LanguageDictionary dictionary)
    {
        var problems = new List<string>();
        var rows = board.Split('*');
        if (rows.Length != N || rows.Any(r => r.Length != N))
            return Fail($"expected {N} rows of {N} characters joined by '*'");
        var grid = new char[N, N];
        for (var i = 0; i < N; i++)
            for (var j = 0; j < N; j++)
            {
                var ch = rows[i][j];
                if (ch != '-' && !dictionary.Header.Alphabet.Contains(ch))
                    return Fail($"'{ch}' at row {i}, column {j} is neither a letter of the alphabet nor '-'");
                grid[i, j] = ch;
            }

        // Runs of letters along rows (across) and columns (down); wordAt marks which cells a word covers.
        var words = new List<string>();
        var inAcross = new bool[N, N];
        var inDown = new bool[N, N];
        var runs = new List<(string Text, List<(int R, int C)> Cells, bool Across)>();
        for (var line = 0; line < N; line++)
        {
            CollectRuns(grid, line, across: true, runs);
            CollectRuns(grid, line, across: false, runs);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (text, cells, across) in runs)
        {
            if (text.Length < 3) problems.Add($"the run {text} at {Where(cells[0])} is shorter than three letters");
            else if (!dictionary.Contains(text)) problems.Add($"the run {text} at {Where(cells[0])} is not a dictionary word");
            if (!seen.Add(text)) problems.Add($"the word {text} appears twice");
            foreach (var (r, c) in cells) (across ? inAcross : inDown)[r, c] = true;
            words.Add(text);
        }
        if (runs.Count == 0) problems.Add("the board has no words");

        foreach (var (text, cells, across) in runs)
            if (!cells.Any(cell => (across ? inDown : inAcross)[cell.R, cell.C]))
                problems.Add($"the word {text} at {Where(cells[0])} crosses no other word");

        var letterCells = new List<(int R, int C)>();
        for (var i = 0; i < N; i++)
            for (var j = 0; j < N; j++)
                if (grid[i, j] != '-') letterCells.Add((i, j));
        if (letterCells.Count > 0 && Reachable(grid, letterCells[0]) != letterCells.Count)
            problems.Add("the letters do not form one connected group");

        CheckInitialChars(initialChars, letterCells.Select(p => grid[p.R, p.C]).ToList(), problems);

        var crossings = letterCells.Count(p => inAcross[p.R, p.C] && inDown[p.R, p.C]);
        return new BoardReport(problems, words, letterCells.Count, crossings, letterCells.Select(p => grid[p.R, p.C]).Distinct().Count());

        BoardReport Fail(string problem) => new([problem], [], 0, 0, 0);
    }

    /// <summary>The board's words (runs of two or more letters), across then down per line; none for a malformed board.</summary>
    public static IReadOnlyList<string> WordsOf(string board)
    {
        var rows = board.Split('*');
        if (rows.Length != N || rows.Any(r => r.Length != N)) return [];
        var grid = new char[N, N];
        for (var i = 0; i < N; i++)
            for (var j = 0; j < N; j++)
                grid[i, j] = rows[i][j];
        var runs = new List<(string, List<(int, int)>, bool)>();
        for (var line = 0; line < N; line++)
        {
            CollectRuns(grid, line, across: true, runs);
            CollectRuns(grid, line, across: false, runs);
        }
        return runs.Select(r => r.Item1).ToList();
    }

    private static void CollectRuns(char[,] grid, int line, bool across, List<(string, List<(int, int)>, bool)> runs)
    {
        var cells = new List<(int, int)>();
        for (var p = 0; p <= N; p++)
        {
            var (r, c) = across ? (line, p) : (p, line);
            if (p < N && grid[r, c] != '-')
            {
                cells.Add((r, c));
                continue;
            }
            if (cells.Count >= 2) runs.Add((string.Concat(cells.Select(x => grid[x.Item1, x.Item2])), cells, across));
            cells = [];
        }
    }

    private static int Reachable(char[,] grid, (int R, int C) start)
    {
        var seen = new bool[N, N];
        var queue = new Queue<(int R, int C)>([start]);
        seen[start.R, start.C] = true;
        var count = 0;
        while (queue.TryDequeue(out var at))
        {
            count++;
            foreach (var (dr, dc) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                int r = at.R + dr, c = at.C + dc;
                if (r is < 0 or >= N || c is < 0 or >= N || seen[r, c] || grid[r, c] == '-') continue;
                seen[r, c] = true;
                queue.Enqueue((r, c));
            }
        }
        return count;
    }

    private static void CheckInitialChars(string initialChars, List<char> letters, List<string> problems)
    {
        var shown = initialChars.Replace("-", "");
        if (shown.Length != 2 || shown[0] == shown[1])
        {
            problems.Add($"the initial letters '{initialChars}' are not two distinct letters");
            return;
        }
        var frequency = letters.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        // A letter is among the three most frequent when fewer than three letters occur more often.
        foreach (var ch in shown)
        {
            if (!frequency.TryGetValue(ch, out var count)) problems.Add($"the initial letter {ch} is not on the board");
            else if (frequency.Values.Count(other => other > count) < 3) problems.Add($"the initial letter {ch} is among the three most frequent letters");
        }
    }

    private static string Where((int R, int C) cell) => $"row {cell.R}, column {cell.C}";
}
