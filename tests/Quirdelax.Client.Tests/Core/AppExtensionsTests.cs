/*
 * Pins the list and word helpers of AppExtensions: Shuffle reorders a list in place from a numeric
 * seed, and ParseWord joins the letters of cells into lower-case text.
 */
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Tests.Core;

public class AppExtensionsTests
{
    private sealed record Cell(char Letter) : ILetterCell;

    [Fact]
    public void Seeded_shuffle_gives_the_same_order_on_every_run()
    {
        // Pinned: paused rounds store positions in this order, so it must never change.
        var list = Enumerable.Range(0, 10).ToList();
        // The seed comes from StableHash because .NET's own string hash codes differ from one
        // process to the next, which would change the order on each run.
        AppExtensions.Shuffle(list, StableHash.Of("65f1c0ffee"));
        Assert.Equal([3, 1, 4, 5, 8, 0, 7, 2, 9, 6], list);

        var again = Enumerable.Range(0, 10).ToList();
        AppExtensions.Shuffle(again, StableHash.Of("65f1c0ffee"));
        Assert.Equal(list, again);
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();
        AppExtensions.Shuffle(list, 0);
        // Sorting undoes the shuffle, so a lost or doubled element shows as a difference.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_of_tiny_lists_changes_nothing(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        AppExtensions.Shuffle(list, 42);
        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void Word_text_is_the_lower_case_letters_in_order()
    {
        Assert.Equal("casa", AppExtensions.ParseWord([new Cell('C'), new Cell('A'), new Cell('S'), new Cell('A')]));
        Assert.Equal("", AppExtensions.ParseWord([]));
        // Letters outside ASCII must be lowered too: Ñ becomes ñ and Ç becomes ç.
        Assert.Equal(["iñigo", "ação"], AppExtensions.ParseWords([
            "IÑIGO".Select(c => (ILetterCell)new Cell(c)),
            "AÇÃO".Select(c => (ILetterCell)new Cell(c)),
        ]));
    }
}
