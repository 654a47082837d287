using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A whole friend game as two players meet it: one self-hosted server in its own process, two game programs each
/// with its own profile under its own Xvfb, and nothing but clicks and keys on their windows. Ana invites Bo with
/// the link the game copies, Bo pastes it, Bo starts a game with his new friend, they play the letter phase to the
/// end and each their definitions round (the test knows the hidden board from the server, as a person would be
/// guessing it), Ana buys more letters on the board, Bo more time in his round and pauses it and resumes it. Both
/// windows end on the result with the points the server recorded. A picture of every step is kept under
/// TestResults/window-steps/.
/// </summary>
public sealed partial class TwoWindowsGameTests(ITestOutputHelper output)
{
    private static readonly Vector2 NewGameButton = new(350, 1816), InviteFriendButton = new(298, 556), PasteInviteButton = new(782, 556),
        FirstFriend = new(540, 1324), ToastCentre = new(540, 124), TopGame = new(540, 490);

    private const string BoardInPlace = "Screen in place: Board";

    private sealed record Seat(string Name, string Profile, string DataHome, GameWindow Window)
    {
        public ServerPlayer Api { get; set; } = null!;
        public string Folder => WordRoundWindow.Profile(DataHome, Profile);
    }

    [SkippableFact]
    public void Two_players_on_a_self_hosted_server_play_a_friend_game_window_to_window_to_its_result()
    {
        WindowMachine.Require("xdotool", "xclip", "import");
        var clock = Stopwatch.StartNew();
        var shots = new StepShots("two-windows");
        using var server = new StandaloneServer();
        var homes = new[] { Directory.CreateTempSubdirectory("quirdelax-ana-").FullName, Directory.CreateTempSubdirectory("quirdelax-bo-").FullName };
        try
        {
            using var anaWindow = new GameWindow(homes[0], $"--profile ana --server '{server.Root}'", GameWindow.LightRendering);
            using var boWindow = new GameWindow(homes[1], $"--profile bo --server '{server.Root}'", GameWindow.LightRendering);
            var ana = new Seat("Ana", "ana", homes[0], anaWindow);
            var bo = new Seat("Bo", "bo", homes[1], boWindow);
            try
            {
                Play(server, shots, ana, bo);
                output.WriteLine($"played in {clock.Elapsed.TotalSeconds:0.0} s; pictures in {shots.Folder}");
            }
            finally
            {
                File.WriteAllText(Path.Combine(shots.Folder, "ana.log"), anaWindow.Log);
                File.WriteAllText(Path.Combine(shots.Folder, "bo.log"), boWindow.Log);
                File.WriteAllText(Path.Combine(shots.Folder, "server.log"), server.Log);
            }
            LogErrors.AssertNone("Ana's window", anaWindow.Log);
            LogErrors.AssertNone("Bo's window", boWindow.Log);
            LogErrors.AssertNone("The server", server.Log);
        }
        finally
        {
            foreach (var home in homes) Directory.Delete(home, recursive: true);
        }
    }

    private void Play(StandaloneServer server, StepShots shots, Seat ana, Seat bo)
    {
        // Both sign in as new players.
        ana.Window.WaitUntilReady();
        bo.Window.WaitUntilReady();
        shots.Take(ana.Window, "ana-sign-in");
        ana.Api = ServerPlayer.Of(server.MainApiUrl, WordRoundWindow.SignIn(ana.Window, ana.DataHome, ana.Name, ana.Profile));
        bo.Api = ServerPlayer.Of(server.MainApiUrl, WordRoundWindow.SignIn(bo.Window, bo.DataHome, bo.Name, bo.Profile));
        shots.Take(ana.Window, "ana-home");
        shots.Take(bo.Window, "bo-home");

        // Ana copies an invitation; Bo copies its link on his own computer and pastes it into the game.
        foreach (var seat in new[] { ana, bo }) Presses.ClickUntilLogged(seat.Window, NewGameButton, "Event " + AnalyticsActions.OPENED_NEW_GAME_SCREEN);
        Presses.ClickUntilLogged(ana.Window, InviteFriendButton, "Event " + AnalyticsActions.INVITE_FRIEND);
        var link = "";
        ana.Window.WaitFor(() => (link = InviteLink(ana.Window.ReadClipboard())) != "", 10, "an invite link on Ana's clipboard");
        output.WriteLine($"invite link: {link}");
        shots.Take(ana.Window, "ana-invite-copied");
        bo.Window.WriteClipboard(link);
        Presses.ClickUntilLogged(bo.Window, PasteInviteButton, "Modal shown: added friend modal", perTry: 10);
        shots.Take(bo.Window, "bo-friend-added");
        bo.Window.Key("Return");
        bo.Window.WaitForLog("Modal closed: added friend modal");
        ana.Window.WaitForLog("Modal shown: added friend modal", 20);
        shots.Take(ana.Window, "ana-friend-added");
        ana.Window.Key("Return");
        ana.Window.WaitForLog("Modal closed: added friend modal");

        // Bo starts a game with Ana from his list of friends, and plays first.
        WindowLog.WaitUntilNoToasts(bo.Window);
        var boards = WindowLog.Count(bo.Window.Log, BoardInPlace);
        Presses.ClickUntilLogged(bo.Window, FirstFriend, "Event " + AnalyticsActions.NEW_GAME, perTry: 8);
        bo.Window.WaitForLog(BoardInPlace, 20, boards + 1); // clicks land on the board, not the screen sliding away
        var gameId = "";
        bo.Window.WaitFor(() => (gameId = bo.Window.Log.Split('\n').Select(l => Board().Match(l)).LastOrDefault(m => m.Success)?.Groups[1].Value ?? "") != "", 20, "Bo's board");
        output.WriteLine($"game {gameId}");
        WindowLog.WaitUntilNoToasts(ana.Window);
        var anaToasts = WindowLog.Count(ana.Window.Log, "Toast:");

        // The letter phase: the player whose turn it is places up to three letters (Ana, once, five with more letters).
        var seats = new[] { ana, bo };
        var turns = 0;
        var boughtLetters = false;
        var game = Read(bo.Api.GetGame(gameId));
        while (game.Status == Constants.GAME_STATUS_PLAYING)
        {
            var seat = seats.Single(s => game.IsMyLetterTurn(s.Api.Id));
            var other = seats.Single(s => s != seat);
            seat.Window.WaitForLog(LetterPhaseWindow.MyTurnLine(gameId, game.Serial), 60);
            turns++;
            var most = 3;
            if (seat == ana && !boughtLetters && turns > 1)
            {
                PowerUpKeys.Buy(ana.Window, PowerUpIds.MoreLetters, "3", () => { });
                ana.Window.WaitForLog("Event " + AnalyticsActions.USED_POWERUP_LETTERS, 30);
                boughtLetters = true;
                most = 5;
            }
            var placed = LetterPhaseWindow.PlayTurn(seat.Window, seat.Folder, game, seat.Api.Id, most, step => shots.Take(seat.Window, $"turn{turns}-{seat.Profile}-{step}"));
            output.WriteLine($"turn {turns}: {seat.Name} placed {placed}");
            game = Read(bo.Api.GetGame(gameId));
            if (other == ana && turns == 1)
            {
                OpenFromToast(ana.Window, gameId, anaToasts, shots);
            }
            if (game.Status == Constants.GAME_STATUS_PLAYING)
            {
                other.Window.WaitForLog(LetterPhaseWindow.MyTurnLine(gameId, game.Serial), 60);
                shots.Take(other.Window, $"turn{turns}-{other.Profile}-sees-it");
            }
        }
        Assert.True(boughtLetters, "Ana never had a second turn to buy more letters in");
        Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);

        // The definitions rounds, both at once: Ana answers every definition; Bo buys more time, pauses and resumes.
        foreach (var seat in seats)
        {
            LetterPhaseWindow.StartRound(seat.Window, gameId);
            shots.AssertDrawing(seat.Window, $"round-{seat.Profile}-clock-runs");
        }
        var failures = new List<Exception>();
        var rounds = seats.Select(seat => new Thread(() =>
        {
            try
            {
                PlayRound(seat, gameId, server, shots, pauseAndTime: seat == bo);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
            }
        })).ToList();
        rounds.ForEach(t => t.Start());
        rounds.ForEach(t => t.Join());
        if (failures.Count > 0) throw new AggregateException(failures);

        // Both results, as the server recorded the game.
        var finished = Read(bo.Api.GetGame(gameId));
        Assert.Equal(Constants.GAME_STATUS_FINISHED, finished.Status);
        foreach (var seat in seats)
        {
            var expected = WindowLog.ResultLine(finished, seat.Api.Id);
            output.WriteLine($"{seat.Name}: {expected}");
            seat.Window.WaitForLog(expected, 60);
            Thread.Sleep(400); // the result's end state, for the picture only
            shots.Take(seat.Window, $"result-{seat.Profile}");
        }
        // The server took each one's power-up.
        Assert.NotNull(finished.PowerUps![finished.GetPlayerIndex(ana.Api.Id)]?.GetLastUseOf(PowerUpIds.MoreLetters));
        Assert.NotNull(finished.PowerUps![finished.GetPlayerIndex(bo.Api.Id)]?.GetLastUseOf(PowerUpIds.AddTime));
    }

    /// <summary>
    /// A seat's round: every definition answered by typing its word; with <paramref name="pauseAndTime"/>, more time
    /// bought after the first answers, then a pause (F3) and a resume (F3, Enter) before the rest.
    /// </summary>
    private void PlayRound(Seat seat, string gameId, StandaloneServer server, StepShots shots, bool pauseAndTime)
    {
        var game = Read(seat.Api.GetGame(gameId));
        var (board, asked) = WordRoundWindow.AskingOrder(server.DictionaryApiUrl, game, seat.Api.Id);
        Assert.True(asked.Count >= 4, $"only {asked.Count} definitions to ask");
        output.WriteLine($"{seat.Name} is asked: {string.Join(", ", asked)}");
        if (!pauseAndTime)
        {
            WordRoundWindow.Answer(seat.Window, seat.DataHome, gameId, board, asked, traced: k => k == 1, profile: seat.Profile);
        }
        else
        {
            var first = asked.Take(2).ToList();
            WordRoundWindow.Answer(seat.Window, seat.DataHome, gameId, board, first, profile: seat.Profile);
            seat.Window.WaitFor(() => WordRoundWindow.SavedWords(seat.Folder, gameId) == first.Count, 5, "the first answers kept");
            Thread.Sleep(TimeSpan.FromSeconds(Client.Definitions.Definition.ResultSeconds + 0.2)); // the last answer's result passes
            PowerUpKeys.Buy(seat.Window, PowerUpIds.AddTime, "1", () => { });
            seat.Window.WaitForLog("Event " + AnalyticsActions.USED_POWERUP_ADD_TIME, 30);
            shots.Take(seat.Window, $"round-{seat.Profile}-more-time");
            seat.Window.Key("F3");
            seat.Window.WaitForLog("Event " + AnalyticsActions.GAME_PAUSED, 30);
            shots.Take(seat.Window, $"round-{seat.Profile}-paused");
            seat.Window.Key("F3");
            seat.Window.WaitForLog("Modal shown: resume round modal", 10);
            shots.Take(seat.Window, $"round-{seat.Profile}-resume-asked");
            seat.Window.Key("Return");
            seat.Window.WaitForLog("Event " + AnalyticsActions.GAME_UNPAUSED, 30);
            shots.AssertDrawing(seat.Window, $"round-{seat.Profile}-resumed");
            WordRoundWindow.Answer(seat.Window, seat.DataHome, gameId, board, asked.Skip(first.Count).ToList(), foundBefore: first.Count, profile: seat.Profile);
        }
        seat.Window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME, 30);
        seat.Window.WaitForLog($"Showing the result of game {gameId}", 30);
        shots.Take(seat.Window, $"round-{seat.Profile}-over");
        var mine = Read(seat.Api.GetGame(gameId)).GetPlayerDefinition(seat.Api.Id)!;
        Assert.Equal(asked.Count, mine.CorrectWords);
    }

    /// <summary>
    /// The opponent's first move reaches the window on the new-game screen as a toast, and a click on it opens the
    /// game. Should the toast have gone before the click (a slow machine), the game is opened from home instead.
    /// </summary>
    private static void OpenFromToast(GameWindow window, string gameId, int toastsBefore, StepShots shots)
    {
        window.WaitForLog("Toast:", 30, toastsBefore + 1);
        shots.Take(window, "toast");
        var boards = WindowLog.Count(window.Log, BoardInPlace);
        window.Click(ToastCentre);
        bool Opened() => window.Log.Contains($"Board of game {gameId} at serial", StringComparison.Ordinal);
        try
        {
            window.WaitFor(Opened, 5, "the game opened from its toast");
        }
        catch (GameWindowException)
        {
            window.Key("Escape"); // home
            WindowLog.WaitUntilNoToasts(window);
            window.Key("F5");
            window.WaitFor(() =>
            {
                window.Click(TopGame);
                return Until(Opened, 3);
            }, 20, "the game opened from home");
        }
        window.WaitForLog(BoardInPlace, 20, boards + 1);
        WindowLog.WaitUntilNoToasts(window);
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

    /// <summary>The short link in a copied invitation.</summary>
    private static string InviteLink(string invitation) =>
        invitation.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).LastOrDefault(w => w.StartsWith("http", StringComparison.Ordinal)) ?? "";

    private static Game Read(JsonNode game) => JsonSerializer.Deserialize<Game>(game.ToJsonString())!;

    [System.Text.RegularExpressions.GeneratedRegex(@"Board of game (\S+) at serial")]
    private static partial System.Text.RegularExpressions.Regex Board();
}
