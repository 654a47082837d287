/*
 * Plays one round against a bot through the live server, then watches the bot's recorded round
 * from the finished game's result. ServerPlayer plays the human side directly on the server, and
 * the test polls until the game is finished, because the bot's timeline is read from that game.
 * The rest runs through LiveUi on its frame clock. Its steps build on one another: the focus,
 * playing state, speed and playhead that one check leaves are where the next begins.
 */
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Controls;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>A bot's round replayed from a finished game opened from home, driven by the keyboard alone.</summary>
public sealed class GhostReplayAgainstBotTests : ClientTest, IClassFixture<BotServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;

    public GhostReplayAgainstBotTests(BotServer server)
    {
        this.server = server;
        live = new LiveUi(server);
    }

    protected override TestClient Client => live;

    [Fact]
    public void A_bots_round_replays_and_the_keyboard_pauses_speeds_up_reaches_every_control_and_leaves()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var id = me.CreateRandomGame();
        me.PlayLetterPhaseAgainstBot(id);
        me.PlayRound(id, correctWords: 0, remainingTime: 0);
        var polled = double.NegativeInfinity;
        Game? game = null;
        Assert.True(live.Until(() =>
        {
            // At most one request per 0.2 s of the frame clock; the negative infinity above lets
            // the first pass ask at once.
            if (live.Ui.Now - polled < 0.2) return false;
            polled = live.Ui.Now;
            game = LiveUi.Call(() => QuirdelaxAPI.GetGame(id));
            return game.IsFinished();
        }, 30), "the bot never played its round");
        var bots = game!.GetOpponentDefinition(GameManager.Me)!;
        Assert.Equal(bots.CorrectWords, bots.Timeline!.Count(e => e.Kind == RoundEventKinds.Found));

        var screen = new WordRounds(live, server).Open(id, WordBoardLayout.Finished);
        live.Ui.Tap(screen.ViewResultButton);
        live.Ui.Advance(0.3);
        live.Ui.Tap(Assert.IsType<FinishedGameModal>(Modals.Content).watchButton);
        live.Ui.Advance(0.05);
        var replay = Assert.IsType<GhostReplayModal>(Modals.Content);
        Assert.True(replay.Playing);

        // Tab walks the replay's controls and nothing beneath it.
        var reached = new HashSet<Button>();
        // Six tabs over three controls go round twice, so a focus that slipped out to the result
        // beneath would be caught.
        for (var i = 0; i < 6; i++)
        {
            live.Ui.Key(InputKey.Tab);
            reached.Add(Assert.IsType<Button>(live.Ui.Root.Focus));
        }
        Assert.Equal(3, reached.Count);
        Assert.All(reached, b => Assert.True(b.IsDescendantOf(replay)));

        // The tabs left a button focused; with the focus cleared, the space reaches the replay and
        // not that button.
        live.Ui.InFrame(() => live.Ui.Root.SetFocus(null));
        live.Ui.Type(" ");
        Assert.False(replay.Playing);
        var stood = replay.Replay.Playhead;
        live.Ui.Advance(5);
        Assert.Equal(stood, replay.Replay.Playhead);
        live.Ui.Tap(replay.Board); // a click on the board goes on
        Assert.True(replay.Playing);

        live.Ui.InFrame(() => live.Ui.Root.SetFocus(replay.SpeedButton));
        live.Ui.Key(InputKey.Enter);
        Assert.Equal(2, replay.Speed);
        var from = replay.Replay.Playhead;
        live.Ui.Advance(3);
        // At twice the pace, 3 s of the frame clock move the playhead by 6 s.
        Assert.InRange(replay.Replay.Playhead - from, 5.9, 6.1);

        // To its end: every word the bot found is lit, and the main button plays it again.
        live.Ui.Advance(replay.Replay.Duration / 2 + 1);
        // Half the duration is enough at twice the pace, and the extra second carries it past the
        // end: 150 s would need 75 and gets 76.
        Assert.True(replay.Replay.AtEnd);
        Assert.Equal(bots.Timeline!.Where(e => e.Kind == RoundEventKinds.Found).Select(e => e.Word!).ToHashSet(), replay.Board.LitWords.ToHashSet());
        Assert.Equal("Replay", replay.PlayButton.Children.OfType<Quirdelax.Client.Ui.TextLabel>().First().Text);

        live.Ui.Back(); // Escape
        live.Ui.Advance(0.3);
        Assert.IsType<FinishedGameModal>(Modals.Content);
    }
}
