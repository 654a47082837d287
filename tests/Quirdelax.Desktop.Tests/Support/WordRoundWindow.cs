using System.Diagnostics;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Desktop.Platform;
using Quirdelax.Rules;
using GameBoard = Quirdelax.Client.Board.Board;
using Timer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// What playing a definitions round in the real window takes, for the window tests and for the README's
/// pictures: the sign-in and home clicks, the board words in the order the round asks their definitions, where
/// a board cell is in the word screen's layout, and what the window has kept of the round in its profile.
/// Places are in the 1080 × 1920 reference units.
/// </summary>
public static class WordRoundWindow
{
    private const float BoardLeft = 24, BoardTop = 400;

    /// <summary>The folder of <paramref name="profile"/> (the program's --profile) under <paramref name="dataHome"/>.</summary>
    public static string Profile(string dataHome, string profile = "default") => Path.Combine(dataHome, "Quirdelax", "profiles", profile);

    /// <summary>A new player names themselves on the sign-in screen; answers the player the window keeps once signed in.</summary>
    public static Player SignIn(GameWindow window, string dataHome, string name, string profile = "default")
    {
        window.Click(new(540, 980)); // the name field
        window.Type(name);
        window.Click(new(540, 1142)); // continue
        window.WaitForLog("Logged in as PlayerID");
        Player? stored = null;
        window.WaitFor(() => (stored = Stored(Profile(dataHome, profile)).GetItem<Player>(Constants.LOCAL_PLAYER)) is { Token: not null }, 10, "the signed-in player in the profile");
        return stored!;
    }

    /// <summary>
    /// Home, reloaded, opens the game at the top of its list on the word screen; Enter starts the round once its
    /// definitions are in (until then it does nothing). Answers a clock started at the Enter that started it.
    /// </summary>
    public static Stopwatch OpenTopGameAndStart(GameWindow window)
    {
        window.Key("F5");
        Thread.Sleep(800);
        OpenTopGame(window);
        var roundClock = new Stopwatch();
        var starts = Count(window.Log, "Event " + AnalyticsActions.STARTED_DEFINITIONS);
        window.WaitFor(() =>
        {
            roundClock.Restart();
            window.Key("Return");
            return Until(() => Count(window.Log, "Event " + AnalyticsActions.STARTED_DEFINITIONS) > starts, 1);
        }, 15, "the round started");
        return roundClock;
    }

    /// <summary>Opens the game at the top of home's list (after the program starts with it).</summary>
    public static void OpenTopGame(GameWindow window)
    {
        WindowLog.WaitUntilNoToasts(window); // a toast shrinks the screens, and the top row with them
        window.Click(new(540, 490));
    }

    /// <summary>
    /// The board as the word screen builds it and its words in the order their definitions are asked: the
    /// dictionary's entries for the board's words, taken by the round's own code.
    /// </summary>
    public static (GameBoard Board, List<string> Words) AskingOrder(string dictionaryApiUrl, Game game, string me)
    {
        var board = new GameBoard(() => new WordCell());
        board.InitWordBoard(game, me);
        var words = board.GetBoardWords();
        using var http = new HttpClient();
        using var reply = http.PostAsJsonAsync(dictionaryApiUrl + "getDefinitions",
            new Dictionary<string, object?> { ["lang"] = game.Lang, ["words"] = words, ["version"] = QuirdelaxAPI.BuildVersion }).Result;
        reply.EnsureSuccessStatusCode();
        var entries = JsonSerializer.Deserialize<WordDefinition?[]>(reply.Content.ReadAsStringAsync().Result);
        var definition = new Definition(new Timer(), board);
        definition.SetWordDefinitions(words, entries, game);
        return (board, [.. definition.WordDefinitions!.Select(d => d.BoardWord!)]);
    }

    /// <summary>The middles of the cells of <paramref name="word"/>, first to last.</summary>
    public static List<Vector2> CellCentres(GameBoard board, string word)
    {
        var cells = board.Cells.ToList();
        return [.. board.FindBoardWord(word)!.Select(cell => cells.IndexOf(cell)).Select(k =>
            new Vector2(BoardLeft + (k % GameBoard.boardSize + 0.5f) * WordBoardController.CellSize, BoardTop + (k / GameBoard.boardSize + 0.5f) * WordBoardController.CellSize))];
    }

    /// <summary>
    /// Answers the definitions of <paramref name="words"/> in turn, each typed and entered, or traced with the
    /// mouse when <paramref name="traced"/> says so, each once the last answer's result has passed; waits for each
    /// to count as found in the round the window keeps (<paramref name="foundBefore"/> found before).
    /// </summary>
    public static void Answer(GameWindow window, string dataHome, string gameId, GameBoard board, IReadOnlyList<string> words,
        int foundBefore = 0, Func<int, bool>? traced = null, string profile = "default")
    {
        var lastAnswer = Stopwatch.StartNew();
        for (var k = 0; k < words.Count; k++)
        {
            if (traced?.Invoke(k) == true) window.Drag(CellCentres(board, words[k]));
            else window.Type(words[k]);
            var wait = Definition.ResultSeconds + 0.15 - lastAnswer.Elapsed.TotalSeconds;
            if (k > 0 && wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            window.Key("Return");
            lastAnswer.Restart();
            var found = foundBefore + k + 1;
            // The last answer ends the round, and the kept round goes once the server has its result.
            if (k < words.Count - 1)
                window.WaitFor(() => SavedWords(Profile(dataHome, profile), gameId) == found, 5, $"'{words[k]}' found ({found})");
        }
    }

    /// <summary>How many words the running round the window keeps for <paramref name="gameId"/> has found.</summary>
    public static int SavedWords(string profile, string gameId) =>
        SavedRound.Load(Stored(profile), gameId)?.State.SelectedWords?.Length ?? 0;

    /// <summary>The profile's settings as the program last wrote them.</summary>
    public static LocalPreferences Stored(string profile) =>
        new(new JsonFilePreferencesStore(profile, [Constants.LOCAL_PLAYER], NullLogger.Instance));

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

    private static int Count(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
