/*
 * Holds a colour as four bytes, opaque unless an alpha is given, and parses one from hex text.
 */
namespace Quirdelax.Toolkit.Graphics;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length is not (6 or 8)) throw new FormatException($"Not a colour: '{hex}'");
        var value = Convert.ToUInt32(digits, 16);
        // Each cast keeps the low byte of the shifted value: "2878DC" gives 40, 120, 220, with
        // alpha left at 255.
        return digits.Length == 6
            ? new Color((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
