using System.Text.Json.Nodes;
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>A rematch against a bot from the result of a finished game: a new game that the bot plays, opened on its board.</summary>
public sealed class RematchAgainstBotTests : ClientTest, IClassFixture<BotServer>
{
    private readonly BotServer server;
    private readonly LiveUi live;

    public RematchAgainstBotTests(BotServer server)
    {
        this.server = server;
        live = new LiveUi(server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Asks the server for the game every 0.2 s of the frame clock until <paramref name="done"/> holds of it;
    /// <paramref name="act"/> may move in between and answers the game after its move.
    /// </summary>
    private JsonNode Poll(ServerPlayer me, string gameId, Func<JsonNode, bool> done, string what, Func<JsonNode, JsonNode>? act = null)
    {
        JsonNode game = me.GetGame(gameId);
        var polled = live.Ui.Now;
        Assert.True(live.Until(() =>
        {
            if (done(game)) return true;
            if (act is not null) game = act(game);
            if (live.Ui.Now - polled >= 0.2)
            {
                polled = live.Ui.Now;
                game = me.GetGame(gameId);
            }
            return false;
        }, 60), what);
        return game;
    }

    private static string? BotOf(JsonNode game, string me) =>
        game["players"]!.AsArray().Select(p => p?["_id"]?.GetValue<string>()).FirstOrDefault(p => p is not null && p != me);

    /// <summary>A random game that a bot joins and plays through with me, both rounds included; answers its id and the bot's.</summary>
    private (string Game, string Bot) FinishedGameAgainstBot(ServerPlayer me)
    {
        var id = LiveUi.Call(QuirdelaxAPI.CreateRandomGame).ID!;
        var bot = BotOf(Poll(me, id, g => BotOf(g, me.Id) is not null, "no bot took the seat"), me.Id)!;
        Poll(me, id, g => g["status"]!.GetValue<string>() != Constants.GAME_STATUS_PLAYING, "the letter phase never ended",
            act: g => me.HasTurn(g) ? me.PlayTurn(id, g) : g);
        me.PlayRound(id, correctWords: 0, remainingTime: 0);
        Poll(me, id, g => g["status"]!.GetValue<string>() == Constants.GAME_STATUS_FINISHED, "the bot never played its round");
        return (id, bot);
    }

    [Fact]
    public void A_rematch_from_the_result_opens_a_new_game_against_the_same_bot_which_plays_it()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var (first, bot) = FinishedGameAgainstBot(me);
        var screen = new WordRounds(live, server).Open(first, WordBoardLayout.Finished);
        live.Ui.Tap(screen.ViewResultButton);
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal { IsShown: true }));
        var result = (FinishedGameModal)Modals.Content!;
        Assert.True(result.rematchButton.IsShown);

        live.Ui.Advance(0.5); // the card has faded in and settled
        live.Ui.Tap(result.rematchButton);
        Assert.True(live.Until(() => UIManager.Current is GameController { IsAlive: true } board && board.ActiveGame.ID != first), $"the rematch never opened: {Quirdelax.Client.Ui.Modals.LoadingModal.Current(Session)?.Message}");
        var rematch = ((GameController)UIManager.Current).ActiveGame;
        Assert.True(rematch.Created);
        Assert.Equal((bot, Constants.GAME_STATUS_PLAYING, "en"), (rematch.GetOpponent(GameManager.Me)?.ID, rematch.Status, rematch.Lang));
        Assert.True(live.Until(() => Quirdelax.Client.Ui.Modals.LoadingModal.Current(Session) is null));

        // The bot takes the game up: my first turn is answered by its own.
        var afterMine = me.PlayTurn(rematch.ID!);
        var serial = afterMine["serial"]!.GetValue<int>();
        Poll(me, rematch.ID!, g => g["serial"]!.GetValue<int>() > serial, "the bot never played the rematch");
    }
}
