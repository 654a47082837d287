/*
 * Checks how a memory of earlier boards steers the generator away from words a player has met, and
 * how usage counts are kept over a window of recent boards. A BoardMemory carries two things: a
 * set of words to avoid and a count of uses for each word. Most tests generate a board with and
 * without a memory from the same seed, so that the memory is the only difference. They use a small
 * dictionary, where avoidance really narrows the choice.
 */
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;

namespace Quirdelax.Content.Tests.Boards;

public class BoardMemoryTests
{
    private static readonly BoardGenerator Small = new(SmallDictionary.Dictionary, SmallDictionary.Targets);

    /// <summary>
    /// Without counts, no word is marked as used, so only the set of avoided words has an effect.
    /// </summary>
    private static BoardMemory Avoiding(IEnumerable<string> words, IReadOnlyDictionary<string, int>? uses = null) =>
        new(words.ToHashSet(StringComparer.Ordinal), uses ?? new Dictionary<string, int>());

    private static bool MeetsTargets(GeneratedBoard board) =>
        board.Stats.Words >= SmallDictionary.Targets.MinWords && board.Stats.Letters >= SmallDictionary.Targets.MinLetters
        && board.Stats.Crossings >= board.Stats.Words && board.Stats.DistinctLetters >= SmallDictionary.Targets.MinDistinctLetters;

    [Fact]
    public void Avoided_words_are_left_off_a_board_that_can_be_made_without_them()
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            var first = Small.Generate(seed);
            // The last two boards' words, as a player would have met them: a sizeable part of this small dictionary.
            var avoid = first.Words.Concat(Small.Generate(seed + 100).Words).ToList();
            // Takes the same seed as the first board, so without the memory the very same words
            // would return.
            var next = Small.Generate(seed, Avoiding(avoid));

            Assert.True(MeetsTargets(next), $"seed {seed}: {next.Stats}");
            Assert.Empty(next.Words.Intersect(avoid));
            Assert.True(BoardChecker.Check(next.Board, next.InitialChars, SmallDictionary.Dictionary).IsValid);
        }
    }

    [Fact]
    public void Avoided_words_are_placed_when_no_board_can_be_made_without_them()
    {
        // Avoids each word the generator has. Avoiding is thus a preference and not a ban: the
        // board must still meet its targets.
        var everything = Avoiding(Small.Words);
        var board = Small.Generate(3, everything);

        Assert.True(MeetsTargets(board), board.Stats.ToString());
        Assert.True(BoardChecker.Check(board.Board, board.InitialChars, SmallDictionary.Dictionary).IsValid);
    }

    [Fact]
    public void A_seed_and_a_memory_always_give_the_same_board()
    {
        var dictionary = BundledContent.Dictionary("es");
        var lists = BundledContent.WordLists("es");
        var earlier = new BoardGenerator(dictionary, lists: lists).Generate(11);
        var uses = earlier.Words.ToDictionary(w => w, _ => 3);
        var memory = Avoiding(earlier.Words, uses);

        var once = new BoardGenerator(dictionary, lists: lists).Generate(12, memory);
        // The set and the counts are copied into new objects, so equal boards show that the
        // contents decide and not the instances.
        var again = new BoardGenerator(dictionary, lists: lists).Generate(12, Avoiding(earlier.Words, new Dictionary<string, int>(uses)));
        var forgetful = new BoardGenerator(dictionary, lists: lists).Generate(12);

        Assert.Equal((once.Board, once.InitialChars), (again.Board, again.InitialChars));
        // The same seed without a memory gives another board, which proves that the memory had an
        // effect at all.
        Assert.NotEqual(once.Board, forgetful.Board);
    }

    [Fact]
    public void Words_used_often_give_way_to_words_used_less()
    {
        // Every word of the first boards counted as used several times: the next boards turn to the others.
        var boards = Enumerable.Range(1, 6).Select(seed => Small.Generate(seed)).ToList();
        var uses = boards.SelectMany(b => b.Words).Distinct().ToDictionary(w => w, _ => 5);
        // The set of avoided words is empty, so any change comes from the counts alone.
        var memory = Avoiding([], uses);

        // i + 1 gives back the seeds 1 to 6 of the first boards, so each pair differs only in the
        // memory.
        var fresh = boards.Select((b, i) => Small.Generate(i + 1, memory)).ToList();
        // The average share of counted words per board: 3 counted words out of 10 give 0.3. The
        // first boards consist of counted words only, so their share is 1 and the new ones must
        // stay below 0.5.
        double Reused(IEnumerable<GeneratedBoard> set) => set.Average(b => b.Words.Count(uses.ContainsKey) / (double)b.Words.Count);

        Assert.True(Reused(fresh) < 0.5 * Reused(boards), $"{Reused(fresh):P0} of the words were the much used ones");
    }

    [Fact]
    public void Usage_counts_forget_the_boards_that_fall_out_of_the_window()
    {
        var usage = new WordUsage(window: 2);
        usage.Add(["STONE", "NOTE"]);
        usage.Add(["NOTE", "TREE"]);
        Assert.Equal((1, 2, 1), (usage.Count("STONE"), usage.Count("NOTE"), usage.Count("TREE")));

        // The window holds two boards, so this third one pushes out the first: STONE falls from 1
        // to 0 and NOTE from 2 to 1, while TREE rises from 1 to 2.
        usage.Add(["TREE"]);
        Assert.Equal((0, 1, 2), (usage.Count("STONE"), usage.Count("NOTE"), usage.Count("TREE")));
        Assert.Equal(2, usage.Boards);
        // A word whose count has reached zero is left out of the snapshot, not kept with a 0.
        Assert.False(usage.Snapshot().ContainsKey("STONE"));
    }
}
