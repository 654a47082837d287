/*
 * Plays one turn through the headless client against a loopback server and checks the order of the
 * cues that a recording player collects. The test fills three letter groups, sends the turn, then
 * waits for the summary to finish counting. The cue list only grows, so each step compares it from
 * the start and the summary's part is what follows the first four.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;
using static Quirdelax.Client.Sound.SoundCue;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The letter board's sounds over a turn played on the real server: the keys, the send, the summary.</summary>
public sealed class TurnSoundTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly RecordingSoundPlayer speaker;

    public TurnSoundTests(LiveServer server)
    {
        live = new LiveUi(server);
        // The player gets a function, not a value, so it can read the frame clock's current time
        // whenever it needs it.
        speaker = new RecordingSoundPlayer(() => live.Ui.Now);
        // Set before any screen is opened, so the cues of the whole game reach the recorder.
        live.Platform.Sound = speaker;
    }

    protected override TestClient Client => live;

    private GameController OpenNewGame()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        return (GameController)UIManager.Current;
    }

    private void Select(GameController screen, char group) => live.Ui.InFrame(() => screen.Board.GetBoardCells(group)[0].Select(false));

    [Fact]
    public void Each_key_clicks_the_send_sounds_then_the_summary_sounds_each_letter_right_or_wrong_before_its_count_up_ticks()
    {
        var screen = OpenNewGame();
        // Letters the player still has to find: those on placed cells, each once, without the ones
        // given at the start. The test needs at least four, as groups[3] serves as the wrong
        // answer.
        var groups = screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l)).ToList();
        Select(screen, groups[0]);
        live.Ui.Type(groups[0].ToString()); // right, typed
        Assert.Equal([KeyPress], speaker.Cues);
        Select(screen, groups[1]);
        // The letters are distinct, so the key for groups[3] can't be right for groups[1].
        live.Ui.Tap(screen.ActiveKeyboard!.Keys[groups[3]]); // wrong, by the pointer
        Assert.Equal(groups[3], screen.Board.GetPlacedKeys()[groups[1]]);
        Assert.Equal([KeyPress, KeyPress], speaker.Cues);
        Select(screen, groups[2]);
        live.Ui.Type(groups[2].ToString());
        Assert.Equal([KeyPress, KeyPress, KeyPress], speaker.Cues);

        live.Ui.Key(InputKey.Enter);
        Assert.Equal([KeyPress, KeyPress, KeyPress, Send], speaker.Cues); // at once, before the server answers
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        var summary = (FinishedTurn)Modals.Content!;
        Assert.True(live.Ui.RunUntil(() => !summary.score.initialized && summary.score.Text == summary.score.Number.ToString(), 15), summary.score.Text);
        live.Ui.Advance(1);

        // Drops the three key presses and the send already checked above.
        var heard = speaker.Cues.Skip(4).ToList();
        var letters = summary.ResultLetters.OrderBy(l => l.Index).Select(l => l.IsCorrect ? RightLetter : WrongLetter).ToList();
        // groups[0] and groups[2] were answered correctly, groups[1] was not.
        Assert.Equal(2, letters.Count(c => c == RightLetter));
        Assert.Equal(letters, heard.Where(c => c != SummaryTick));
        // A tick sounding among the letters would push a letter cue past this cut, and the next
        // check would fail on it.
        var ticks = heard.Skip(letters.Count).ToList();
        Assert.All(ticks, c => Assert.Equal(SummaryTick, c)); // the count-up only after the last letter
        Assert.InRange(ticks.Count, 2, summary.score.Number);
    }
}
