/*
 * Checks that hex colours parse with or without a leading hash and with a fourth pair as alpha,
 * 255 when absent, and that other forms are refused.
 */
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Tests.Graphics;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("10203040", 16, 32, 48, 64)]
    [InlineData("#ffffff", 255, 255, 255, 255)]
    public void Hex_colours_parse_with_optional_alpha(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Malformed_hex_is_refused(string hex)
    {
        // ThrowsAny also accepts exceptions derived from FormatException.
        Assert.ThrowsAny<FormatException>(() => Color.FromHex(hex));
    }
}
