/*
 * Checks every row of the layout theory by building a LetterTable for the language and comparing
 * its Keyboard with the string in Constants.AVAILABLE_KEYBOARDS. Key order is read from the
 * collections, while rows and neighbours are read from laid-out positions. A second test covers
 * key equality across two tables.
 */
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The keyboard of each game language: its keys, their order, rows and points.</summary>
public sealed class KeyboardTests
{
    [Theory]
    // language, a letter, its points, its row, the letter before it on its row
    [InlineData("es", 'Ñ', 8, 1, 'L')]
    [InlineData("pt", 'Ç', 3, 1, 'L')]
    [InlineData("en", 'Q', 10, 0, null)]
    [InlineData("en", 'L', 1, 1, 'K')]
    [InlineData("es", 'Z', 10, 2, null)]
    public void EachLanguageHasItsLayoutAndPoints(string lang, char letter, int points, int row, char? before)
    {
        var t = new LetterTable(HandBoards.Game(["AB"], lang: lang));
        var layout = Constants.AVAILABLE_KEYBOARDS[lang];

        Assert.Equal(layout, string.Concat(t.Keyboard.Keys.Keys));
        Assert.Equal(layout, string.Concat(t.Keyboard.GameKeys.Select(k => k.LetterKey)));
        var key = t.Key(letter);
        Assert.Equal((points, points.ToString(System.Globalization.CultureInfo.InvariantCulture)), (key.LetterScore, key.ScoreText));
        Assert.Same(t.Board, key.Board);

        t.Ui.Root.LayoutTree();
        // Positions are only meaningful after LayoutTree. The distinct Y values, sorted from the
        // top, turn a row number into a height: row 1 is the second of three.
        var rows = t.Keyboard.GameKeys.Select(k => k.Position.Y).Distinct().Order().ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal(rows[row], key.Position.Y);
        // The nearest key to the left on the same height; the first key of a row has none, so the
        // expected letter is null.
        var left = t.Keyboard.GameKeys.Where(k => k.Position.Y == key.Position.Y && k.Position.X < key.Position.X).MaxBy(k => k.Position.X);
        Assert.Equal(before, left?.LetterKey);
        Assert.True(key.WorldRect.Right <= t.Keyboard.WorldRect.Right && key.WorldRect.X >= t.Keyboard.WorldRect.X);
    }

    [Fact]
    public void KeysOfTheSameLetterAreEqual()
    {
        // Two tables give two separate key objects, so equality here cannot come from identity;
        // the language does not count either.
        var es = new LetterTable(HandBoards.Game(["AB"], lang: "es")).Key('Q');
        var en = new LetterTable(HandBoards.Game(["AB"], lang: "en"));
        Assert.Equal(es, en.Key('Q'));
        Assert.Equal(es.GetHashCode(), en.Key('Q').GetHashCode());
        Assert.NotEqual(es, en.Key('W'));
    }
}
