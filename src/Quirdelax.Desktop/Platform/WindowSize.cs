/*
 * Remember writes the size as one preference string and Remembered parses it back, falling back to
 * 540 by 960 as a pair if either half is unusable. Both apply the same minimums, 180 wide and 320
 * high.
 */
using System.Globalization;
using Quirdelax.Client.Core;

namespace Quirdelax.Desktop.Platform;

/// <summary>The window's size, kept per profile from one run to the next (as "WIDTHxHEIGHT").</summary>
public static class WindowSize
{
    private const string Key = "window_size";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static (int Width, int Height) Remembered(LocalPreferences preferences)
    {
        var parts = preferences.GetString(Key).Split('x');
        // NumberStyles.None accepts digits only, so "-540x960" or "540 x960" gives the default, as
        // does "100x900", whose width is below 180.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 180 and <= 8000
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 320 and <= 8000
            ? (w, h)
            : (DefaultWidth, DefaultHeight);
    }

    public static void Remember(LocalPreferences preferences, int width, int height)
    {
        if (width < 180 || height < 320) return; // a minimised window reports nonsense sizes
        preferences.SaveString(Key, string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
    }
}
