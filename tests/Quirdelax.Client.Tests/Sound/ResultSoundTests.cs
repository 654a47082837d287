/*
 * Opens FinishedGameModal over games built with GameFactory.Make and checks which cue it plays:
 * Win, Lose or none. Each row of Results describes an ending. The test shows it first as a result
 * that has just come, then closes it and opens it again as the button would, reading the speaker
 * after both.
 */
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Sound;
using Quirdelax.Client.Tests.Support;
using static Quirdelax.Client.Tests.Support.GameFactory;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The game result's sound over hand-made games: a win or a loss, once, when the result comes.</summary>
public sealed class ResultSoundTests : ClientTest
{
    private readonly TestClient client = SignIn().Start();
    private readonly RecordingSoundPlayer speaker = new();

    public ResultSoundTests() => client.Platform.Sound = speaker;

    protected override TestClient Client => client;

    /// <summary>
    /// Round points, 20 for me and 10 for them, are added to the letter scores before comparing:
    /// 100 and 80 become 120 to 90, a win, while 100 and 110 become 120 each, a tie. A null sound
    /// means silence.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, bool, SoundCue?> Results => new()
    {
        // status, what happened, letter scores (mine, theirs), abandoned, by me, the sound
        { Constants.GAME_STATUS_FINISHED, "win", 100, 80, false, false, SoundCue.Win },
        { Constants.GAME_STATUS_FINISHED, "loss", 70, 100, false, false, SoundCue.Lose },
        { Constants.GAME_STATUS_FINISHED, "tie", 100, 110, false, false, null },
        { Constants.GAME_STATUS_FINISHED, "I left while ahead", 100, 10, true, true, SoundCue.Lose },
        { Constants.GAME_STATUS_FINISHED, "they left while ahead", 10, 100, true, false, SoundCue.Win },
        { Constants.GAME_STATUS_EXPIRED, "nobody joined", 0, 0, false, false, null },
        { Constants.GAME_STATUS_WORDS, "their round still to come", 100, 80, false, false, null },
    };

    [Theory, MemberData(nameof(Results))]
    public void The_result_sounds_a_win_or_a_loss_and_nothing_when_reopened_to_look(string status, string _, int mine, int theirs, bool abandoned, bool byMe, SoundCue? sound)
    {
        var game = Make(status: status, myScore: mine, theirScore: theirs, myRound: Constants.GAME_STATUS_FINISHED,
            theirRound: status == Constants.GAME_STATUS_WORDS ? null : Constants.GAME_STATUS_FINISHED, myPoints: 20, theirPoints: 10, meFirst: false, turn: byMe ? 1 : 0);
        game.Abandoned = abandoned;
        var modal = FinishedGameModal.Init(Session, game, fromButton: false);
        client.Ui.Advance(0.5);
        Assert.Equal(sound is { } cue ? [cue] : [], speaker.Cues);

        client.Ui.InFrame(modal.Close);
        client.Ui.Advance(0.5);
        FinishedGameModal.Init(Session, game, fromButton: true); // the view-result button: the same result, looked at again
        client.Ui.Advance(0.5);
        // The speaker keeps its cues from the first showing, so an unchanged list means that
        // reopening added none.
        Assert.Equal(sound is { } again ? [again] : [], speaker.Cues);
    }
}
