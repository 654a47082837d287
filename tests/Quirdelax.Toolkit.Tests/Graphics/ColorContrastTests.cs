/*
 * Checks the contrast ratio of two colours, the ratio that text of a given size needs, and how a
 * translucent colour mixes with the one below it. Each test calls ColorContrast directly and needs
 * no tree.
 */
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Tests.Graphics;

public class ColorContrastTests
{
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#FFFFFF", "#000000", 21.0)] // either way round
    [InlineData("#767676", "#FFFFFF", 4.54)] // the lightest grey that passes on white
    [InlineData("#777777", "#FFFFFF", 4.48)] // one step lighter fails
    [InlineData("#FF0000", "#FFFFFF", 4.00)]
    [InlineData("#0000FF", "#FFFFFF", 8.59)]
    [InlineData("#123456", "#123456", 1.0)]
    public void Ratios_match_the_published_measure(string a, string b, double expected)
    {
        Assert.Equal(expected, ColorContrast.Ratio(Color.FromHex(a), Color.FromHex(b)), 2);
    }

    /// <summary>
    /// The lower demand starts at 24 pixels exactly; 23.9 still needs the full 4.5.
    /// </summary>
    [Theory]
    [InlineData(18, 4.5)]
    [InlineData(23.9f, 4.5)]
    [InlineData(24, 3.0)]
    [InlineData(40, 3.0)]
    public void Large_text_needs_less(float pixels, double needed)
    {
        Assert.Equal(needed, ColorContrast.Required(pixels));
    }

    [Fact]
    public void A_translucent_colour_mixes_with_what_lies_under_it()
    {
        // Black at 127 of 255 lets 128 parts of white through; full alpha hides what is below and
        // zero alpha leaves it unchanged.
        Assert.Equal(new Color(128, 128, 128), ColorContrast.Over(new Color(0, 0, 0, 127), Color.White));
        Assert.Equal(new Color(10, 20, 30), ColorContrast.Over(new Color(10, 20, 30), Color.White));
        Assert.Equal(Color.White, ColorContrast.Over(new Color(10, 20, 30, 0), Color.White));
    }
}
