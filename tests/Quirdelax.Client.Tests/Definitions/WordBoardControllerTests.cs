using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Timer = Quirdelax.Client.Definitions.Timer;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using InputKey = Quirdelax.Toolkit.Input.Key;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The word screen's round against the real server: started, answered, ended and sent.</summary>
public sealed class WordBoardControllerTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;

    public WordBoardControllerTests(LiveServer server)
    {
        live = new LiveUi(server);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    [Fact]
    public void A_round_with_right_and_wrong_words_and_a_skip_sends_what_the_clock_and_the_words_say()
    {
        var screen = rounds.Open(rounds.NewGameInWords());
        Assert.True(screen.Board.IsLocked);
        live.Ui.Key(InputKey.Enter); // starts the round
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        Assert.Equal(Timer.START_TIME, screen.Timer.CurrentTime);

        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        var before = screen.Timer.CurrentTime;
        rounds.TypeAnswer(screen, WordRounds.WrongWord(screen));
        Assert.InRange(before - screen.Timer.CurrentTime, 5, 7);
        live.Ui.Key(InputKey.Enter); // nothing selected: a skip
        live.Ui.Advance(0.1);
        var entries = screen.Definition.WordDefinitions!.Length;
        while (screen.Layout == WordBoardLayout.Running) rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var result = screen.Definition.Result!;
        Assert.Equal(entries, result.CorrectWords);
        var mine = screen.activeGame!.GetPlayerDefinition(GameManager.Me)!;
        Assert.Equal((result.CorrectWords, result.RemainingTime, result.RemainingTime + 5 * entries), (mine.CorrectWords, mine.RemainingTime, mine.Points));
        Assert.True(screen.Summary.ShowsPending); // the friend has still to play
    }

    [Fact]
    public void A_crossing_turns_grey_once_both_its_words_are_answered()
    {
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        var entries = screen.Definition.WordDefinitions!.Length;
        while (screen.Definition.CorrectWords < entries - 1) rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        var found = screen.Definition.SelectedWords.Select(GameBoard.WordToString).ToHashSet();
        var cells = screen.Board.Cells.OfType<WordCell>().Where(c => c.Words.Count > 0).ToList();
        var finished = cells.Where(c => c.Words.All(w => found.Contains(GameBoard.WordToString(w)))).ToList();
        Assert.Contains(finished, c => c.Words.Count > 1);
        Assert.All(finished, c => Assert.True(c.Used, $"a cell of {string.Join(" and ", c.Words.Select(GameBoard.WordToString))} is still open"));
        Assert.All(cells.Except(finished), c => Assert.False(c.Used));
    }
}
