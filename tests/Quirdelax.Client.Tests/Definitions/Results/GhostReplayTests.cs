using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>
/// A round recorded as it is played, through the real server, replayed to the opponent once the game is over:
/// the same words at the same seconds, on the virtual clock.
/// </summary>
public sealed class GhostReplayTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;

    public GhostReplayTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
    }

    protected override TestClient Client => live;

    private sealed record Expected(string Kind, string? Word, double At, double Within);

    [Fact]
    public void A_recorded_round_replays_to_its_opponent_with_the_same_words_at_the_same_seconds()
    {
        live.SignIn("Ana");
        var boUi = new LiveUi(server);
        var boPlayer = boUi.SignIn("Bo");
        var (ana, bo) = (ServerPlayer.Of(server, GameManager.Player!), ServerPlayer.Of(server, boPlayer));
        var id = ana.CreateGameWith(bo.Id);
        ServerPlayer.PlayLetterPhase(id, ana, bo);

        var rounds = new WordRounds(live, server);
        var screen = rounds.Open(id);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        var start = live.Ui.Now;
        var expected = new List<Expected>();
        void Answer(string kind, string? word, double after, double paused = 0, double within = 0.1)
        {
            live.Ui.Advance(after);
            if (word is not null) live.Ui.Type(word);
            expected.Add(new(kind, word, live.Ui.Now - start - paused, within));
            live.Ui.Key(InputKey.Enter);
            live.Ui.Advance(Definition.ResultSeconds + 0.1);
        }
        Answer(RoundEventKinds.Found, WordRounds.Answer(screen), after: 2.5);
        Answer(RoundEventKinds.Skip, null, after: 1.2);
        Answer(RoundEventKinds.Wrong, WordRounds.WrongWord(screen), after: 3);

        // Paused for half a minute and resumed: the round's seconds go on from where they stood, the pause left out
        // (the clock takes its first second again at the resume, so the replay's clock matches what she saw).
        var pausedAt = live.Ui.Now;
        live.Ui.Key(InputKey.Pause);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused && LoadingModal.Current(Session) is null), screen.Layout.ToString());
        live.Ui.Advance(30);
        live.Ui.Tap(screen.ResumeButton);
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<ResumeGameModal>(Modals.Content).Resume);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        var paused = live.Ui.Now - pausedAt;
        Answer(RoundEventKinds.Found, WordRounds.Answer(screen), after: 4, paused, within: 1.1);

        // Then the clock runs out; her result reaches the server, and nobody sees her answers while Bo still plays.
        live.Ui.Advance(150);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var pending = Assert.IsType<FinishedGameModal>(Modals.Content);
        Assert.Equal(GameOutcome.Pending, pending.Outcome);
        Assert.False(pending.watchButton.Visible);
        Assert.All(LiveUi.Call(() => boUi.QuirdelaxAPI.GetGame(id)).PlayerDefinitions!, round => Assert.Null(round.Timeline));

        // Bo's is an old client's finish, with no record of answers: the game ends, and Ana has nothing to watch.
        bo.PlayRound(id, correctWords: 0, remainingTime: 0);
        live.Ui.InFrame(() => GameManager.UpdateGame(id, PushMessages.GameFinished)); // what the push stream tells
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal { Outcome: not GameOutcome.Pending }), "the game's end never showed");
        Assert.False(((FinishedGameModal)Modals.Content!).watchButton.Visible);

        var kept = LiveUi.Call(() => boUi.QuirdelaxAPI.GetGame(id)).GetOpponentDefinition(bo.Id)!.Timeline!;
        Assert.Equal(expected.Select(e => (e.Kind, e.Word)), kept.Select(e => (e.Kind!, e.Word)));
        foreach (var (e, k) in expected.Zip(kept)) Assert.InRange(k.At, e.At - e.Within, e.At + e.Within);

        // Bo watches her round from the finished game's result.
        var boRounds = new WordRounds(boUi, server);
        var boScreen = boRounds.Open(id, WordBoardLayout.Finished);
        boUi.Ui.Tap(boScreen.ViewResultButton);
        boUi.Ui.Advance(0.3);
        var result = Assert.IsType<FinishedGameModal>(boUi.Modals.Content);
        Assert.True(result.watchButton.Visible);
        boUi.Ui.Tap(result.watchButton);
        boUi.Ui.Advance(0.05);
        var replay = Assert.IsType<GhostReplayModal>(boUi.Modals.Content);
        Assert.Equal("150\"", replay.ClockText);
        Assert.Equal(4, replay.Bars.First().Ticks.Count);
        Assert.Empty(replay.Bars.Last().Ticks); // his own round left no record
        foreach (var (e, k) in expected.Zip(kept))
        {
            boUi.Ui.Advance(k.At - replay.Replay.Playhead - 0.1);
            Assert.False(Shown(replay, e), $"{e.Kind} {e.Word} before {k.At} s");
            boUi.Ui.Advance(0.2);
            Assert.True(Shown(replay, e), $"{e.Kind} {e.Word} by {k.At} s");
        }
        // The clock counts as hers did: the seconds run and the wrong word's five.
        Assert.Equal($"{150 - (int)Math.Floor(replay.Replay.Playhead) - 5}\"", replay.ClockText);
    }

    [Fact]
    public void A_round_paused_on_one_machine_and_finished_on_another_keeps_the_answers_made_on_both()
    {
        live.SignIn("Ana");
        var boUi = new LiveUi(server);
        var boPlayer = boUi.SignIn("Bo");
        var (ana, bo) = (ServerPlayer.Of(server, GameManager.Player!), ServerPlayer.Of(server, boPlayer));
        var id = ana.CreateGameWith(bo.Id);
        ServerPlayer.PlayLetterPhase(id, ana, bo);

        var screen = new WordRounds(live, server).Open(id);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        var start = live.Ui.Now;
        var expected = new List<Expected>();
        void Answer(LiveUi ui, WordBoardController on, string kind, string? word, double after, double offset, double within)
        {
            ui.Ui.Advance(after);
            if (word is not null) ui.Ui.Type(word);
            expected.Add(new(kind, word, ui.Ui.Now - offset, within));
            ui.Ui.Key(InputKey.Enter);
            ui.Ui.Advance(Definition.ResultSeconds + 0.1);
        }
        Answer(live, screen, RoundEventKinds.Found, WordRounds.Answer(screen), after: 2.5, offset: start, within: 0.1);
        Answer(live, screen, RoundEventKinds.Wrong, WordRounds.WrongWord(screen), after: 3, offset: start, within: 0.1);
        live.Ui.Key(InputKey.Pause);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused && LoadingModal.Current(Session) is null), screen.Layout.ToString());
        var ranHere = live.Ui.Now - start;

        // Her other machine has no record of its own: the round's answers so far come with the paused round.
        var other = new LiveUi(server);
        other.SignInAgain(live.GpgId);
        var there = new WordRounds(other, server).Open(id, WordBoardLayout.Paused);
        Assert.True(other.Until(() => there.ResumeButton.Enabled), "the definitions never came");
        other.Ui.Tap(there.ResumeButton);
        other.Ui.Advance(0.3);
        other.Ui.InFrame(Assert.IsType<ResumeGameModal>(other.Modals.Content).Resume);
        Assert.True(other.Until(() => there.Layout == WordBoardLayout.Running));
        var resumedAt = other.Ui.Now;
        Answer(other, there, RoundEventKinds.Found, WordRounds.Answer(there), after: 4, offset: resumedAt - ranHere, within: 1.1);
        other.Ui.Advance(150);
        Assert.True(other.Until(() => there.Layout == WordBoardLayout.Finished), there.SendError);

        bo.PlayRound(id, correctWords: 0, remainingTime: 0);
        var kept = LiveUi.Call(() => boUi.QuirdelaxAPI.GetGame(id)).GetOpponentDefinition(bo.Id)!.Timeline!;
        Assert.Equal(expected.Select(e => (e.Kind, e.Word)), kept.Select(e => (e.Kind!, e.Word)));
        foreach (var (e, k) in expected.Zip(kept)) Assert.InRange(k.At, e.At - e.Within, e.At + e.Within);
    }

    private static bool Shown(GhostReplayModal replay, Expected e) => e.Kind switch
    {
        RoundEventKinds.Found => replay.Board.LitWords.Contains(e.Word!),
        RoundEventKinds.Wrong => replay.Board.Flashing == e.Word,
        _ => replay.NoteText == "Skipped a definition",
    };
}
