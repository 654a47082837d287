using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Window;

public class GlyphMetricsTests
{
    // An atlas built at 20 px: 'a' 10, 'b' 12, ' ' 5, '?' 9, 'ñ' 11, '✓' 15.
    private static readonly GlyphMetrics Atlas = new(20, ['a', 'b', ' ', '?', 'ñ', '✓'], [10, 12, 5, 9, 11, 15]);

    [Theory]
    [InlineData("", 20, 0, 0)]
    [InlineData("ab", 20, 0, 22)]
    [InlineData("a b", 20, 0, 27)]
    [InlineData("ñ✓", 20, 0, 26)]          // beyond the dense table
    [InlineData("ab", 40, 0, 44)]           // drawn twice the atlas size
    [InlineData("abab", 20, 2, 50)]         // spacing between characters, not after the last
    [InlineData("x", 20, 0, 9)]             // missing: drawn as '?'
    [InlineData("a😀", 20, 0, 19)]          // one code point from two UTF-16 units: one '?'
    [InlineData("ab\nbbb", 20, 1, 38)]      // the widest line; spacing counted on the longest line
    public void Widths_follow_raylibs_pen_advances(string text, float size, float spacing, float expected)
    {
        Assert.Equal(expected, Atlas.Width(text, size, spacing), 3);
    }

    [Fact]
    public void The_atlas_holds_every_letter_of_the_games_languages_and_its_symbols()
    {
        var set = FontCodepoints.Atlas.ToHashSet();
        Assert.Equal(FontCodepoints.Atlas.Length, set.Count);
        foreach (var c in "AZaz09ñÑçÇáéíóúÁÉÍÓÚàâêôãõüÜ¿¡ºªœŒłŁőŰ€…“”•←→↑↓✓✕")
            Assert.Contains((int)c, set);
        Assert.DoesNotContain(set, c => c < 0x20 || c is >= 0x7F and < 0xA0); // no control characters
    }
}
