// Pictures of a definitions round for the README, each the window's own --screenshot: round.png while the round
// runs (two words found, a third being typed), paused.png once the window closing has paused it, meaning.png
// once it is over (a word clicked, its meaning shown), result.png (the result waiting for the opponent),
// result-won.png (the result of a whole game against a bot, won), powerup.png (a power-up's confirmation open
// during a round) and possible-words.png (possible words bought: its words highlighted on the board).
// A server runs in this program on a throwaway SQLite folder, its bots quick; the window plays against it under Xvfb.
// usage: dotnet run --project docs/screenshots/round-pictures -- OUTPUT-FOLDER
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Quirdelax.Server.Hosting;

var output = Path.GetFullPath(args.Length > 0 ? args[0] : "docs/screenshots");
var serverData = Directory.CreateTempSubdirectory("quirdelax-shots-server-").FullName;
var data = Directory.CreateTempSubdirectory("quirdelax-shots-").FullName;
try
{
    await using var server = await QuirdelaxServer.StartAsync(new ServerOptions { DataDir = serverData, Bots = new BotOptions { Enabled = true, JoinAfterSeconds = 0.3, TurnDelaySeconds = 0.2, RoundSeconds = 0.3, PollSeconds = 0.05 } },
        logging => logging.ClearProviders());
    var root = server.MainApiUrl[..^"api/".Length];
    string gameId;
    List<string> asked;
    Quirdelax.Client.Board.Board board;

    // First start: Ana names herself; Bo's game with her is played to its definitions over HTTP; she starts
    // her round, finds two words and types the start of a third when the picture is taken.
    const double RoundShotAt = 24;
    using (var window = new GameWindow(data, $"--server '{root}' --screenshot '{Path.Combine(output, "round.png")}' --screenshot-after {RoundShotAt}"))
    {
        window.WaitUntilReady();
        var me = ServerPlayer.Of(server.MainApiUrl, WordRoundWindow.SignIn(window, data, "Ana"));
        var friend = ServerPlayer.SignIn(server.MainApiUrl, "Bo");
        gameId = friend.CreateGameWith(me.Id);
        ServerPlayer.PlayLetterPhase(gameId, me, friend);
        var game = JsonSerializer.Deserialize<Game>(me.GetGame(gameId).ToJsonString())!;
        (board, asked) = WordRoundWindow.AskingOrder(server.DictionaryApiUrl, game, me.Id);
        WordRoundWindow.OpenTopGameAndStart(window);
        WordRoundWindow.Answer(window, data, gameId, board, asked[..2]);
        window.WaitFor(() => WordRoundWindow.SavedWords(WordRoundWindow.Profile(data), gameId) == 2, 5, "two words found");
        Thread.Sleep(1200);
        window.Type(asked[2][..Math.Min(3, asked[2].Length)]);
        if (window.Log.Contains("Saved a picture")) throw new GameWindowException($"The picture came before the round was ready: raise {nameof(RoundShotAt)}");
        window.WaitForExit(RoundShotAt + 30);
    }

    // Second start: the window closing paused the round; opened again, it shows paused, its letters hidden.
    const double PausedShotAt = 9;
    using (var window = new GameWindow(data, $"--server '{root}' --screenshot '{Path.Combine(output, "paused.png")}' --screenshot-after {PausedShotAt}"))
    {
        window.WaitUntilReady("Logged in as PlayerID");
        Thread.Sleep(1500);
        WordRoundWindow.OpenTopGame(window);
        window.WaitForExit(PausedShotAt + 30);
    }

    // Third start: the round resumes (F3 asks, Enter resumes), every other
    // definition is answered, and a word of the board clicked once the round is over shows its meaning.
    const double MeaningShotAt = 50;
    using (var window = new GameWindow(data, $"--server '{root}' --screenshot '{Path.Combine(output, "meaning.png")}' --screenshot-after {MeaningShotAt}"))
    {
        window.WaitUntilReady("Logged in as PlayerID");
        Thread.Sleep(1500);
        WordRoundWindow.OpenTopGame(window);
        Thread.Sleep(2500);
        window.Key("F3");
        Thread.Sleep(800);
        window.Key("Return");
        window.WaitForLog("Event " + AnalyticsActions.GAME_UNPAUSED);
        Thread.Sleep(1200);
        WordRoundWindow.Answer(window, data, gameId, board, asked[2..], foundBefore: 2);
        window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME);
        Thread.Sleep(1500);
        window.Click(new(540, 40)); // a click outside the result closes it
        Thread.Sleep(800);
        var longest = asked.OrderByDescending(w => w.Length).First();
        var cells = WordRoundWindow.CellCentres(board, longest);
        window.Click(cells[cells.Count / 2]);
        if (window.Log.Contains("Saved a picture")) throw new GameWindowException($"The picture came before the meaning was shown: raise {nameof(MeaningShotAt)}");
        window.WaitForExit(MeaningShotAt + 30);
    }
    // Fourth start: the game opened again, its result from the view-result button, Bo's round still to come.
    const double ResultShotAt = 9;
    using (var window = new GameWindow(data, $"--server '{root}' --screenshot '{Path.Combine(output, "result.png")}' --screenshot-after {ResultShotAt}"))
    {
        window.WaitUntilReady("Logged in as PlayerID");
        Thread.Sleep(1500);
        WordRoundWindow.OpenTopGame(window);
        Thread.Sleep(2500);
        window.Click(new(876, 1840));
        window.WaitForExit(ResultShotAt + 30);
    }

    // Then a new player of a profile of her own asks for a random game, which a bot joins; the letter phase is
    // played over HTTP, her round in the window, every definition answered; the bot has played its round by then.
    var winnerData = Directory.CreateTempSubdirectory("quirdelax-shots-winner-").FullName;
    try
    {
        string wonId;
        using (var window = new GameWindow(winnerData, $"--server '{root}'"))
        {
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server.MainApiUrl, WordRoundWindow.SignIn(window, winnerData, "Ana"));
            wonId = me.CreateRandomGame();
            me.PlayLetterPhaseAgainstBot(wonId);
            var game = JsonSerializer.Deserialize<Game>(me.GetGame(wonId).ToJsonString())!;
            var (wonBoard, wonAsked) = WordRoundWindow.AskingOrder(server.DictionaryApiUrl, game, me.Id);
            Thread.Sleep(5000); // the toasts of the bot's moves leave first: while any shows, the screen stands lower
            WordRoundWindow.OpenTopGameAndStart(window);
            WordRoundWindow.Answer(window, winnerData, wonId, wonBoard, wonAsked);
            window.WaitFor(() => new[] { "Win", "Loss", "Tie" }.Any(o => window.Log.Contains($"Showing the result of game {wonId}: {o}")), 90, "the final result");
            if (!window.Log.Contains($"Showing the result of game {wonId}: Win"))
                throw new GameWindowException($"The bot won this time; run again for a won result:\n{window.Log}");
        }
        // Its next start: the game opened again, its result from the view-result button.
        using (var window = new GameWindow(winnerData, $"--server '{root}' --screenshot '{Path.Combine(output, "result-won.png")}' --screenshot-after {ResultShotAt}"))
        {
            window.WaitUntilReady("Logged in as PlayerID");
            Thread.Sleep(1500);
            WordRoundWindow.OpenTopGame(window);
            Thread.Sleep(2500);
            window.Click(new(876, 1840));
            window.WaitForLog($"Showing the result of game {wonId}: Win");
            window.WaitForExit(ResultShotAt + 30);
        }
    }
    finally
    {
        Directory.Delete(winnerData, recursive: true);
    }
    // Last, a player of another profile of her own buys power-ups in a round against Bo: the confirmation of
    // possible words open (powerup.png); then, the round resumed at the next start, possible words bought and
    // their words highlighted on the board (possible-words.png).
    var buyerData = Directory.CreateTempSubdirectory("quirdelax-shots-powerups-").FullName;
    try
    {
        string buyerGame;
        Quirdelax.Client.Board.Board buyerBoard;
        List<string> buyerAsked;
        const double PowerUpShotAt = 22;
        using (var window = new GameWindow(buyerData, $"--server '{root}' --screenshot '{Path.Combine(output, "powerup.png")}' --screenshot-after {PowerUpShotAt}"))
        {
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server.MainApiUrl, WordRoundWindow.SignIn(window, buyerData, "Ana"));
            var friend = ServerPlayer.SignIn(server.MainApiUrl, "Bo");
            buyerGame = friend.CreateGameWith(me.Id);
            ServerPlayer.PlayLetterPhase(buyerGame, me, friend);
            var game = JsonSerializer.Deserialize<Game>(me.GetGame(buyerGame).ToJsonString())!;
            (buyerBoard, buyerAsked) = WordRoundWindow.AskingOrder(server.DictionaryApiUrl, game, me.Id);
            WordRoundWindow.OpenTopGameAndStart(window);
            WordRoundWindow.Answer(window, buyerData, buyerGame, buyerBoard, buyerAsked[..1]);
            window.WaitFor(() => WordRoundWindow.SavedWords(WordRoundWindow.Profile(buyerData), buyerGame) == 1, 5, "a word found");
            Thread.Sleep(1500); // the answer's result has passed
            PowerUpKeys.WaitForOffer(window, PowerUpIds.PossibleWords, "2", () => { }, usable: true);
            if (window.Log.Contains("Saved a picture")) throw new GameWindowException($"The picture came before the power-up was offered: raise {nameof(PowerUpShotAt)}");
            window.WaitForExit(PowerUpShotAt + 30);
        }
        // Its next start: the round paused by the window closing resumes (F3 asks, Enter resumes), and possible
        // words is bought for the definition asked.
        const double PossibleWordsShotAt = 16;
        using (var window = new GameWindow(buyerData, $"--server '{root}' --screenshot '{Path.Combine(output, "possible-words.png")}' --screenshot-after {PossibleWordsShotAt}"))
        {
            window.WaitUntilReady("Logged in as PlayerID");
            Thread.Sleep(1500);
            WordRoundWindow.OpenTopGame(window);
            Thread.Sleep(2500);
            window.Key("F3");
            Thread.Sleep(800);
            window.Key("Return");
            window.WaitForLog("Event " + AnalyticsActions.GAME_UNPAUSED);
            PowerUpKeys.Buy(window, PowerUpIds.PossibleWords, "2", () => { });
            window.WaitForLog("Event " + AnalyticsActions.USED_POWERUP_POSSIBLE_WORDS, 20);
            if (window.Log.Contains("Saved a picture")) throw new GameWindowException($"The picture came before the words were highlighted: raise {nameof(PossibleWordsShotAt)}");
            window.WaitForExit(PossibleWordsShotAt + 30);
        }
    }
    finally
    {
        Directory.Delete(buyerData, recursive: true);
    }
    Console.WriteLine($"Saved round.png, paused.png, meaning.png, result.png, result-won.png, powerup.png and possible-words.png in {output}");
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
    Directory.Delete(serverData, recursive: true);
}

