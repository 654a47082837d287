/*
 * Plays rounds of Definition on a hand-made board, with time moved on by the tests through the UI
 * session. The constructor joins one Board, Timer and Definition and records the events in two
 * lists and two counters, which the tests compare with the round's own state. A typical test calls
 * Started, answers through Next with a word's cells, or null to skip, and then advances the time,
 * since an answer's result stays up for one second before the next definition is asked. The order
 * of the entries depends on the game id, so tests read it from WordDefinitions.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;
using RoundTimer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>A round of definitions on a hand-made board: its order, its judging, its single end, its restore.</summary>
public sealed class DefinitionTests : ClientTest
{
    // Five words, one per row, with blank rows between them so no column makes a word.
    private static readonly string[] Rows = ["CAT", "", "DOG", "", "SUN", "", "BEE", "", "ANT"];

    private readonly UiSession ui;
    private readonly List<string> found = [];
    /// <summary>
    /// A list rather than a flag, so that a round ending twice shows up as a second item.
    /// </summary>
    private readonly List<RoundResult> ended = [];
    private int nextDefinitions;
    private int finished;

    public DefinitionTests()
    {
        ui = new UiSession();
        Board = new GameBoard(() => new WordCell());
        Board.InitWordBoard(HandBoards.Game(Rows), GameFactory.Me);
        Timer = ui.Ui.Root.Add(new RoundTimer());
        // The handlers are attached before any entries or saved state go in, because Restore
        // raises OnWordFound as well and those words would otherwise be missed.
        Definition = ui.Ui.Root.Add(new Definition(Timer, Board));
        Definition.OnWordFound += word => found.Add(GameBoard.WordToString(word));
        Definition.OnRoundEnded += ended.Add;
        Definition.OnNextDefinition += () => nextDefinitions++;
        Definition.OnFinished += () => finished++;
    }

    protected override TestClient Client => ui;

    private GameBoard Board { get; }
    private RoundTimer Timer { get; }
    private Definition Definition { get; }

    private string[] Words => Board.GetBoardWords();

    /// <summary>
    /// The first text has a colon so that tests can see the page cut there, and it is the only one
    /// that text replaces. The second names the word, so it differs from entry to entry.
    /// </summary>
    private static WordDefinition Entry(string word, string? text = null) =>
        new() { Word = word.ToUpperInvariant(), Lang = "en", Definitions = [text ?? $"what {word} means: an example", $"{word}, again"] };

    /// <summary>Entries for the board's words, then the round started with <paramref name="seconds"/> on the clock (one goes at the start).</summary>
    private void Started(int seconds = RoundTimer.START_TIME, Func<string, WordDefinition?>? entry = null, string gameId = "g1")
    {
        // The entries go in before Show so that there is a definition to ask, and the time is set
        // before StartTime, which takes one second at once: 150 becomes 149, and 21 becomes 20.
        Definition.SetWordDefinitions(Words, [.. Words.Select(entry ?? (w => Entry(w)))], GameFactory.Make(id: gameId));
        Timer.SetTime(seconds);
        Definition.Show();
        Timer.StartTime();
    }

    /// <summary>
    /// Use it only while a definition is being asked: the ! is no check, so a null Current throws
    /// here.
    /// </summary>
    private string Asked => Definition.Current!.BoardWord!;

    /// <summary>
    /// Pass only words that are on the board. Next takes null as a skip, so a failed lookup would
    /// not show up as a wrong answer.
    /// </summary>
    private List<BoardCell> Cells(string word) => Board.FindBoardWord(word)!;

    /// <summary>
    /// Builds another Definition on the same board, never shown or started, and reads the order
    /// that SetWordDefinitions gave its entries. Words and entries go in the same board order each
    /// time, so a difference between two calls comes from the game id.
    /// </summary>
    private string[] OrderFor(string gameId)
    {
        var entries = Words.Select(w => Entry(w)).ToArray();
        var other = new Definition(new RoundTimer(), Board);
        other.SetWordDefinitions(Words, entries, GameFactory.Make(id: gameId));
        return [.. other.WordDefinitions!.Select(d => d.BoardWord!)];
    }

    /// <summary>
    /// Guards the other tests, which name these words and count on five of them; a stray word
    /// formed by a column would upset their numbers.
    /// </summary>
    [Fact]
    public void The_hand_board_has_its_five_words() => Assert.Equal(["cat", "dog", "sun", "bee", "ant"], Words);

    /// <summary>
    /// Five words have only 120 orders, so two ids can share one by chance. A pair added here must
    /// be one whose orders differ.
    /// </summary>
    public static TheoryData<string, string> DifferentGames => new()
    {
        { "g1", "g2" },
        { "64f0c2a1b9e7d3", "64f0c2a1b9e7d4" },
        { "gl7t3fT", "g1" }, // the first id hashes to 0
    };

    [Theory, MemberData(nameof(DifferentGames))]
    public void The_order_is_fixed_per_game_and_differs_between_games(string one, string other)
    {
        // Each call makes its own Definition, so equal results show that the order comes from the
        // id and not from state kept between calls.
        Assert.Equal(OrderFor(one), OrderFor(one));
        Assert.Equal(OrderFor(other), OrderFor(other));
        Assert.NotEqual(OrderFor(one), OrderFor(other));
    }

    [Fact]
    public void A_game_id_that_hashes_to_zero_gets_a_fixed_seed_not_one_from_the_clock()
    {
        // Makes sure the example still fits: if this id stopped hashing to 0, the checks on
        // OrderFor below would no longer reach the zero case.
        Assert.Equal(0, StableHash.Of("gl7t3fT"));
        Assert.Equal(Definition.ZeroHashSeed, Definition.OrderSeed("gl7t3fT"));
        Assert.NotEqual(0, Definition.ZeroHashSeed);
        Assert.Equal(StableHash.Of("g1"), Definition.OrderSeed("g1"));

        // Repeats the shuffle by hand from the board order, which ties the entries' order to both
        // this seed and AppExtensions.Shuffle.
        var expected = Words.ToList();
        AppExtensions.Shuffle(expected, Definition.ZeroHashSeed);
        Assert.Equal(expected, OrderFor("gl7t3fT"));
    }

    [Fact]
    public void The_order_of_a_game_never_changes_between_versions()
    {
        // Saved rounds hold indices into this order: changing it would point restored rounds at the wrong words.
        Assert.Equal(["dog", "ant", "sun", "cat", "bee"], OrderFor("64f0c2a1b9e7d3"));
    }

    [Fact]
    public void A_right_word_is_found_and_the_next_open_definition_follows_one_second_later()
    {
        Started();
        var first = Asked;
        Assert.Equal(["what " + first + " means", first + ", again"], Definition.PageTexts); // cut at the colon, no headword

        Assert.Equal(Answer.Correct, Definition.Next(Cells(first)));
        Assert.Equal((1, true, true), (Definition.CorrectWords, Definition.WordDefinitions!.Single(d => d.BoardWord == first).Used, Definition.IsShowingResult));
        Assert.Equal([first], found);
        Assert.Equal(149, Timer.CurrentTime);

        // Meanwhile every answer is ignored, whatever its word.
        var second = Definition.WordDefinitions!.First(d => !d.Used).BoardWord!;
        Assert.Equal(Answer.Ignored, Definition.Next(Cells(second)));
        Assert.Equal(Answer.Ignored, Definition.Next(null));
        // The checks fall 0.9 and 1.1 seconds after the answer, one on each side of the one-second
        // result, so neither depends on the exact boundary.
        ui.Ui.Advance(0.9);
        Assert.Equal((0, 1), (nextDefinitions, Definition.CorrectWords));
        Assert.Contains("what " + first + " means", Definition.PageTexts);

        ui.Ui.Advance(0.2);
        Assert.Equal((1, false), (nextDefinitions, Definition.IsShowingResult));
        Assert.NotEqual(first, Asked);
        Assert.Equal(["what " + Asked + " means", Asked + ", again"], Definition.PageTexts);
    }

    [Fact]
    public void A_wrong_word_costs_five_seconds_at_once_and_its_definition_comes_back_after_the_others()
    {
        Started(seconds: 21);
        var order = Definition.WordDefinitions!.Select(d => d.BoardWord!).ToArray();
        var missed = Asked;
        var other = order.First(w => w != missed);

        Assert.Equal(Answer.Wrong, Definition.Next(Cells(other)));
        // 21 less the starting second is 20, and the penalty brings it to 15 before any time has
        // passed.
        Assert.Equal(("15\"", 0, 0), (Timer.Text, Definition.CorrectWords, found.Count));
        // Both result signs are in the tree at the same time, so their alpha is what tells which
        // one is seen.
        Assert.Equal((true, 1f, 0f), (Definition.IsShowingResult, Definition.Descendant("wrong word").Alpha, Definition.Descendant("correct word").Alpha));
        ui.Ui.Advance(1);
        Assert.Equal(order[1], Asked);

        var asked = new List<string>();
        // Four skips go through order[1] to order[4]; the fourth wraps to index 0, the missed
        // definition, which is still open.
        for (var i = 0; i < order.Length - 1; i++)
        {
            asked.Add(Asked);
            Assert.Equal(Answer.Skipped, Definition.Next(null)); // no cost, at once
        }
        Assert.Equal(order[1..], asked);
        Assert.Equal(missed, Asked);
        Assert.Equal((0, 14), (ended.Count, Timer.CurrentTime)); // only the clock's own second went by
    }

    [Fact]
    public void A_skip_costs_nothing_and_shows_the_next_definition_at_once()
    {
        Started();
        var first = Asked;
        Assert.Equal(Answer.Skipped, Definition.Next(null));
        // Nothing has advanced the time since the skip, so the next definition must already be up,
        // and 149 reflects only the second taken by StartTime.
        Assert.Equal((1, 149, false, 0), (nextDefinitions, Timer.CurrentTime, Definition.IsShowingResult, Definition.CorrectWords));
        Assert.NotEqual(first, Asked);
        Assert.True(Definition.CanGoNext);
    }

    [Fact]
    public void Asking_wraps_around_and_passes_over_answered_definitions()
    {
        Started();
        var order = Definition.WordDefinitions!.Select(d => d.BoardWord!).ToArray();
        // Positions in order are asked as 0, 1, 2, 3, 4, 0, 2: on the second pass 1 is left out
        // because it has been answered.
        Definition.Next(null);                  // asks 1
        Definition.Next(Cells(order[1]));       // 1 answered
        ui.Ui.Advance(1);                       // asks 2
        Definition.Next(null);                  // asks 3
        Definition.Next(null);                  // asks 4
        Definition.Next(null);                  // wraps
        Assert.Equal(order[0], Asked);
        Definition.Next(null);
        Assert.Equal(order[2], Asked);          // 1 passed over
    }

    [Fact]
    public void The_last_right_word_ends_the_round_once_one_second_later_with_the_clock_still_running()
    {
        Started(seconds: 60);
        for (var i = 0; i < Words.Length - 1; i++)
        {
            Assert.Equal(Answer.Correct, Definition.Next(Cells(Asked)));
            ui.Ui.Advance(1);
        }
        // The start leaves 59 and four answers of one second each leave 55. The extra half second
        // puts the fifth answer between two ticks, so its result runs from 4.5 to 5.5 seconds and
        // only the tick at 5 falls inside it, leaving 54.
        ui.Ui.Advance(0.5); // off the clock's ticks
        Assert.Equal(Answer.Correct, Definition.Next(Cells(Asked)));
        Assert.Equal((0, 0), (finished, ended.Count));
        ui.Ui.Advance(0.9);
        Assert.Empty(ended);
        ui.Ui.Advance(0.2);
        var result = Assert.Single(ended);
        Assert.Equal((1, new RoundResult(5, 54), 54 + 25), (finished, result, result.Points));
        Assert.False(Timer.IsRunning);
        // Longer than the 54 seconds left, so a clock that was still running would time out and
        // end the round a second time.
        ui.Ui.Advance(60);
        Assert.Single(ended);
    }

    /// <summary>
    /// The switch in the test matches these texts word for word and has no default. A reworded row
    /// would do nothing and let the clock run out with 4 words, so a row that expects 4 would still
    /// pass without trying its ending.
    /// </summary>
    public static TheoryData<string, int> LastSecondEndings => new()
    {
        // how the last second is spent, words counted when the round ends
        { "the last word found with the clock about to run out", 5 },
        { "a wrong word that runs the clock out", 4 },
        { "a quit", 4 },
    };

    [Theory, MemberData(nameof(LastSecondEndings))]
    public void The_round_ends_exactly_once_when_the_clock_runs_out_in_its_last_second(string how, int correct)
    {
        // 6 becomes 5 at the start and four answers bring it to 1. The 1.5 seconds after the loop
        // take it to 0, with half a second to go before the time runs out.
        Started(seconds: 5 + 1);
        var order = Definition.WordDefinitions!.Select(d => d.BoardWord!).ToArray();
        while (Definition.CorrectWords < order.Length - 1)
        {
            Assert.Equal(Answer.Correct, Definition.Next(Cells(Asked)));
            ui.Ui.Advance(1);
        }
        // The clock shows 0 and times out half a second from now, within the last answer's result.
        ui.Ui.Advance(1.5);
        Assert.Equal((0, 0), (Timer.CurrentTime, ended.Count));

        switch (how)
        {
            case "the last word found with the clock about to run out":
                // The result needs a full second and the clock has only half of one, so two
                // endings compete. One may be raised, and the word just found must be counted in
                // it.
                Assert.Equal(Answer.Correct, Definition.Next(Cells(Asked)));
                break;
            case "a wrong word that runs the clock out":
                // Five seconds are taken from a clock at 0, so the round ends inside this call,
                // without waiting for the result to pass.
                Assert.Equal(Answer.Wrong, Definition.Next(Cells(order.First(w => w != Asked))));
                Assert.Single(ended);
                break;
            case "a quit":
                // Called twice to show that a repeated quit raises no second end.
                Definition.Quit();
                Definition.Quit();
                break;
        }
        // Long enough for a pending result and the clock's own end to have come due, so a second
        // ending would be caught here.
        ui.Ui.Advance(5);
        var result = Assert.Single(ended);
        Assert.Equal(new RoundResult(correct, 0), result);
        Assert.Equal(result, Definition.Result);
        Assert.Equal(Answer.Ignored, Definition.Next(null));
        Assert.False(Timer.IsRunning);
    }

    [Fact]
    public void Words_without_an_entry_are_left_out_and_never_crash_or_block_the_round()
    {
        // Two ways of having no entry: null in its place, and an entry whose Definitions is null.
        // Both words are listed in board order, which leaves 3 of the 5 to ask.
        Started(entry: w => w switch
        {
            "dog" => null,
            "bee" => new WordDefinition { Word = "BEE", Definitions = null },
            _ => Entry(w),
        });
        Assert.Equal(["dog", "bee"], Definition.WordsWithoutEntry);
        Assert.Equal(3, Definition.WordDefinitions!.Length);

        Assert.Equal(Answer.Wrong, Definition.Next(Cells("dog"))); // traced, but nothing to answer
        ui.Ui.Advance(1);
        Definition.Show(Cells("dog"), true); // its meaning: none, and no failure
        // Goes back from the meaning to the round, so that Asked names the definition in play
        // again.
        Definition.Show();
        while (Definition.HasMore())
        {
            Definition.Next(Cells(Asked));
            // Lets the result pass; after the third answer this is also what brings the round to
            // its end.
            ui.Ui.Advance(1);
        }
        Assert.Equal(3, Assert.Single(ended).CorrectWords);
    }

    public static TheoryData<string, string, bool> SharedDefinitions => new()
    {
        // asked, traced, accepted: cat and dog are defined alike, sun differently
        { "cat", "dog", true },
        { "dog", "cat", true },
        { "sun", "cat", false },
        { "sun", "dog", false },
        { "bee", "sun", false },
    };

    [Theory, MemberData(nameof(SharedDefinitions))]
    public void A_word_defined_alike_answers_only_the_definition_it_shares(string asked, string traced, bool accepted)
    {
        // Cat and dog have only their first text in common, as the second is "cat, again" or "dog,
        // again". One shared text is therefore enough for an answer to be accepted.
        Started(entry: w => Entry(w, w is "cat" or "dog" ? "a pet: furry" : null));
        while (Asked != asked) Definition.Next(null);
        Assert.Equal(accepted ? Answer.Correct : Answer.Wrong, Definition.Next(Cells(traced)));
        // An accepted answer closes the definition asked but records the word traced. With cat
        // asked and dog traced, cat is used, dog is found, and dog's own definition stays open.
        Assert.Equal(accepted, Definition.WordDefinitions!.Single(d => d.BoardWord == asked).Used);
        Assert.False(Definition.WordDefinitions!.Single(d => d.BoardWord == traced).Used);
        Assert.Equal(accepted ? [traced] : [], found);
    }

    [Fact]
    public void A_word_already_found_does_not_answer_again_through_a_shared_definition()
    {
        Started(entry: w => Entry(w, w is "cat" or "dog" ? "a pet: furry" : null));
        while (Asked != "cat") Definition.Next(null);
        Assert.Equal(Answer.Correct, Definition.Next(Cells("dog")));
        ui.Ui.Advance(1);
        while (Asked != "dog") Definition.Next(null);
        Assert.Equal(Answer.Wrong, Definition.Next(Cells("dog"))); // found already, even though it is the word asked
        // A wrong answer leaves its definition open, so skipping onwards comes round to dog again.
        ui.Ui.Advance(1);
        while (Asked != "dog") Definition.Next(null);
        Assert.Equal(Answer.Correct, Definition.Next(Cells("cat"))); // the other word defined alike
        Assert.Equal(2, Definition.CorrectWords);
        Assert.Equal(["dog", "cat"], found);
    }

    [Fact]
    public void Meaning_mode_shows_a_tapped_word_once_the_entries_are_there()
    {
        ui.Ui.Step();
        // Without entries there is only the general title and no page. The tapped word is
        // remembered, so SetWordDefinitions fills in its meaning with no further call to Show.
        Definition.Show(Cells("sun"), selected: true);
        ui.Ui.Step();
        Assert.Equal((true, "Meaning"), (Definition.Visible, Definition.TitleText));
        Assert.Empty(Definition.PageTexts);

        Definition.SetWordDefinitions(Words, [.. Words.Select(w => Entry(w))], GameFactory.Make(id: "g1"));
        Assert.Equal("SUN", Definition.TitleText);
        Assert.Equal(["what sun means", "sun, again"], Definition.PageTexts);
        Assert.Equal("sun", Definition.Current!.BoardWord); // the word a report would name

        Definition.Show(Cells("sun"), selected: false);
        Assert.False(Definition.Visible);
    }

    [Fact]
    public void Used_indices_are_listed_in_ascending_order()
    {
        Started();
        // Position 4 is answered before position 1, so the indices must be sorted to read 1, 4,
        // while SelectedWords keeps the order in which the words were found.
        var order = Definition.WordDefinitions!.Select(d => d.BoardWord!).ToArray();
        while (Asked != order[4]) Definition.Next(null);
        Definition.Next(Cells(order[4]));
        ui.Ui.Advance(1);
        while (Asked != order[1]) Definition.Next(null);
        Definition.Next(Cells(order[1]));
        Assert.Equal([1, 4], Definition.GetUsedDefinitionIndices());
        Assert.Equal([order[4], order[1]], Definition.GetState().SelectedWords!);
    }

    /// <summary>
    /// In the third row index 17 ends on 4, the last position. In the fourth, -3 ends on 1, since 0
    /// is already used. Each restored row has as many used indices as found words, which is what
    /// allows the round to finish.
    /// </summary>
    public static TheoryData<int[], string[], int, int[], string[], int> Restores => new()
    {
        // saved used indices, saved words, saved index → restored used indices, found words, asked index
        { new[] { 2, 0 }, new[] { "bee", "ant" }, 1, new[] { 0, 2 }, new[] { "bee", "ant" }, 1 },
        // the saved position is answered: the next open one is asked
        { new[] { 1 }, new[] { "sun" }, 1, new[] { 1 }, new[] { "sun" }, 2 },
        // out-of-range and repeated indices, unknown and repeated words are passed over
        { new[] { -1, 9, 3, 3 }, new[] { "cat", "zzz", "cat" }, 17, new[] { 3 }, new[] { "cat" }, 4 },
        // more answered definitions than found words: rebuilt from the found words, so the round can still end
        { new[] { 0, 1, 2, 3, 4 }, new[] { "cat" }, -3, new[] { 0 }, new[] { "cat" }, 1 },
    };

    [Theory, MemberData(nameof(Restores))]
    public void A_saved_round_comes_back_whether_the_entries_arrive_before_or_after(int[] used, string[] words, int index, int[] usedAfter, string[] foundAfter, int indexAfter)
    {
        var state = new DefinitionState { UsedDefinitionIndices = used, SelectedWords = words, CurrentDefinitionIndex = index, RemainingTime = 40, PausedTimes = 2 };
        foreach (var entriesFirst in new[] { true, false })
        {
            // Another instance of this class serves as a fresh round with its own session, board
            // and event lists, so the two orders of arrival share nothing.
            var round = new DefinitionTests();
            if (entriesFirst) round.Definition.SetWordDefinitions(round.Words, [.. round.Words.Select(w => Entry(w))], GameFactory.Make(id: "g1"));
            round.Definition.Restore(state);
            if (!entriesFirst)
            {
                Assert.Equal(foundAfter, round.found); // the board is marked before the entries come
                round.Definition.SetWordDefinitions(round.Words, [.. round.Words.Select(w => Entry(w))], GameFactory.Make(id: "g1"));
            }
            // Still the same list after the entries have come, so setting them must not raise
            // OnWordFound again for restored words.
            Assert.Equal(foundAfter, round.found);
            // The 40 seconds are whole because the clock has not been started yet; the starting
            // second goes only at StartTime below.
            Assert.Equal((foundAfter.Length, 40, 2, "40\""), (round.Definition.CorrectWords, round.Timer.CurrentTime, round.Definition.PausedTimes, round.Timer.Text));
            Assert.Equal(usedAfter, round.Definition.GetUsedDefinitionIndices());
            Assert.Equal(indexAfter, round.Definition.CurrentDefinitionIndex);

            // The round goes on from there and can end.
            round.Definition.Show();
            round.Timer.StartTime();
            // Each step lets a second pass on a clock restored to 40, so the round ends by its
            // words or by its time. The limit keeps a round that cannot end from looping forever;
            // it fails at Assert.Single instead.
            for (var steps = 0; round.Definition.Result is null && steps < 40; steps++)
            {
                round.Definition.Next(round.Definition.Current!.Used ? null : round.Cells(round.Asked));
                round.ui.Ui.Advance(1);
            }
            Assert.Single(round.ended);
        }
    }

    [Fact]
    public void A_saved_state_restores_to_the_same_state()
    {
        Started();
        Definition.Next(Cells(Asked));
        ui.Ui.Advance(1);
        Definition.Next(null);
        Definition.PausedTimes = 1;
        Timer.Stop();
        var state = Definition.GetState(lastGameUpdate: 77);

        var again = new DefinitionTests();
        // The same game id is needed, because the saved indices point at the same definitions only
        // under the same order.
        again.Definition.SetWordDefinitions(again.Words, [.. again.Words.Select(w => Entry(w))], GameFactory.Make(id: "g1"));
        again.Definition.Restore(state);
        // The update number is supplied by the caller, so 77 is passed both times. Equivalent
        // compares the contents, as the two states are separate objects.
        Assert.Equivalent(state, again.Definition.GetState(lastGameUpdate: 77), strict: true);
    }
}
