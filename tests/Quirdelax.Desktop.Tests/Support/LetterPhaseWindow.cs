using System.Diagnostics;
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// A letter turn played in the real window as a person who knows the hidden board would play it: a click on a cell
/// of each group still to find and its letter typed, then Enter to send and Enter on the turn summary. Every step
/// waits for the window's own word: its log says whose turn its board shows, and its profile keeps each letter
/// placed. Places are in the 1080 × 1920 reference units.
/// </summary>
public static class LetterPhaseWindow
{
    private const float BoardLeft = 24, BoardTop = 450;

    /// <summary>The line the board screen logs once it is open for the player's turn at <paramref name="serial"/>.</summary>
    public static string MyTurnLine(string gameId, int serial) => $"Board of game {gameId} at serial {serial}: my turn";

    /// <summary>The groups still hidden to <paramref name="me"/> on <paramref name="game"/>, in reading order of their first cells.</summary>
    public static List<char> OpenGroups(Game game, string me)
    {
        var board = new GameBoard();
        board.InitBoard(game, me);
        return [.. board.Cells.Where(c => c.IsPlaced() && !board.InitialChars.Contains(c.Letter)).Select(c => c.Letter).Distinct()];
    }

    /// <summary>The middle of the first cell of the group <paramref name="letter"/> on the board screen.</summary>
    public static Vector2 GroupCentre(Game game, string me, char letter)
    {
        var board = new GameBoard();
        board.InitBoard(game, me);
        var k = board.Cells.ToList().FindIndex(c => c.Letter == letter);
        if (k < 0) throw new InvalidOperationException($"no group {letter} on the board");
        return new(BoardLeft + (k % GameBoard.boardSize + 0.5f) * GameController.CellSize, BoardTop + (k / GameBoard.boardSize + 0.5f) * GameController.CellSize);
    }

    /// <summary>
    /// Clicks a cell of each group of <paramref name="letters"/> and types its letter, each once the last is kept in
    /// the profile's half-played turn. A board not yet unlocked takes neither, so a letter not kept is tried again.
    /// </summary>
    public static void Place(GameWindow window, string profile, Game game, string me, IEnumerable<char> letters)
    {
        foreach (var letter in letters)
        {
            var centre = GroupCentre(game, me, letter);
            window.WaitFor(() =>
            {
                window.Click(centre);
                window.Type(char.ToLowerInvariant(letter).ToString());
                return Until(() => Placed(profile, game.ID!).Contains(letter), 3);
            }, 30, $"the letter {letter} placed on the board");
        }
    }

    /// <summary>The groups placed this turn, as the window keeps its half-played turn in the profile.</summary>
    public static HashSet<char> Placed(string profile, string gameId)
    {
        var store = WordRoundWindow.Stored(profile);
        var key = Constants.STORAGE_GAME_STATUS + gameId;
        if (!store.HasKey(key)) return [];
        return [.. store.GetItem<GameController.GameState>(key)?.PlacedKeys.Keys.Where(k => k.Length == 1).Select(k => k[0]) ?? []];
    }

    /// <summary>
    /// Plays the turn the window's board has just opened for (see <see cref="MyTurnLine"/>): places up to
    /// <paramref name="most"/> of the groups still to find, sends them and closes the turn summary, with a picture
    /// of each step by <paramref name="picture"/> (which answers its file). The board must look different once the
    /// letters are on it: a window that stopped drawing would not. Answers the letters placed.
    /// </summary>
    public static string PlayTurn(GameWindow window, string profile, Game game, string me, int most, Func<string, string> picture)
    {
        var letters = OpenGroups(game, me).Take(most).ToList();
        var before = picture("opens");
        Place(window, profile, game, me, letters);
        var after = picture("placed");
        if (StepShots.SamePixels(before, after))
            throw new GameWindowException($"The board looked the same with the letters {string.Concat(letters)} placed ({before}, {after}):\n{window.Log}");
        Send(window, () => picture("summary"));
        return string.Concat(letters);
    }

    /// <summary>
    /// Sends the turn with Enter (and Enter again when the window asks about letters left), waits for the turn
    /// summary, skips it to its end with Space for <paramref name="picture"/> and closes it with Enter.
    /// </summary>
    public static void Send(GameWindow window, Action picture)
    {
        var saves = WindowLog.Count(window.Log, "Event " + AnalyticsActions.SAVE_TURN);
        var asked = WindowLog.Count(window.Log, "Modal shown: remaining letters modal");
        var summaries = WindowLog.Count(window.Log, "Modal shown: finished turn");
        window.Key("Return");
        window.WaitFor(() =>
        {
            if (WindowLog.Count(window.Log, "Modal shown: remaining letters modal") > asked)
            {
                asked++;
                window.Key("Return");
            }
            return WindowLog.Count(window.Log, "Event " + AnalyticsActions.SAVE_TURN) > saves;
        }, 30, "the turn saved");
        window.WaitForLog("Modal shown: finished turn", 10, summaries + 1);
        window.Key("space");
        Thread.Sleep(400); // the summary's end state, for the picture only
        picture();
        var closed = WindowLog.Count(window.Log, "Modal closed: finished turn");
        window.Key("Return");
        window.WaitForLog("Modal closed: finished turn", 10, closed + 1);
    }

    /// <summary>
    /// From the end-of-board modal to a running definitions round: Enter goes to the definitions, and Enter on the
    /// word screen once its definitions are in starts the round. One Enter too many once it runs would skip its first
    /// definition, so the start is pressed again only after a long wait.
    /// </summary>
    public static void StartRound(GameWindow window, string gameId)
    {
        window.WaitForLog("Modal shown: finished stage modal", 30);
        var closed = WindowLog.Count(window.Log, "Modal closed: finished stage modal");
        var loaded = WindowLog.Count(window.Log, $"Definitions of game {gameId} in:");
        window.Key("Return");
        window.WaitForLog("Modal closed: finished stage modal", 10, closed + 1);
        window.WaitForLog($"Definitions of game {gameId} in:", 30, loaded + 1);
        var starts = WindowLog.Count(window.Log, "Event " + AnalyticsActions.STARTED_DEFINITIONS);
        window.WaitFor(() =>
        {
            window.Key("Return");
            return Until(() => WindowLog.Count(window.Log, "Event " + AnalyticsActions.STARTED_DEFINITIONS) > starts, 10);
        }, 40, "the round started");
    }

    private static bool Until(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
