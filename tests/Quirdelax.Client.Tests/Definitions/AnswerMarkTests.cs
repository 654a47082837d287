using Quirdelax.Client.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>An answer's result shows a tick or a cross on its coloured icon, so it reads without the colours.</summary>
public sealed class AnswerMarkTests : IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;

    public AnswerMarkTests(LiveServer server)
    {
        live = new LiveUi(server);
        rounds = new WordRounds(live, server);
    }

    /// <summary>The glyphs the frame draws a moment after <paramref name="word"/> is answered.</summary>
    private List<string> MarksAfter(WordBoardController screen, string word)
    {
        live.Ui.Type(word);
        live.Ui.Key(InputKey.Enter);
        live.Ui.Advance(0.4);
        var marks = live.Ui.Texts.Where(t => t is "✓" or "×").ToList();
        live.Ui.Advance(Definition.ResultSeconds);
        return marks;
    }

    [Fact]
    public void A_right_answer_shows_a_tick_and_a_wrong_one_a_cross()
    {
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        var before = live.Ui.Texts.Count(t => t == "✓"); // the power-up row has a tick of its own

        var wrong = MarksAfter(screen, WordRounds.WrongWord(screen));
        Assert.Equal((1, before), (wrong.Count(t => t == "×"), wrong.Count(t => t == "✓")));
        var right = MarksAfter(screen, WordRounds.Answer(screen));
        Assert.Equal(before + 1, right.Count(t => t == "✓"));
        Assert.DoesNotContain("×", right);
    }
}
