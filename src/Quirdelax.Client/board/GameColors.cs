using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Board;

/// <summary>The game's palette: keys, cells and list items draw with these.</summary>
public static class GameColors
{
    private static readonly ILogger Log = ClientLog.For(nameof(GameColors));

    public static readonly Color WHITE = HexColor("#FFFFFF");
    public static readonly Color GRAY = HexColor("#a5a5a5");
    public static readonly Color DARK_GRAY = HexColor("#6d6d6d");
    public static readonly Color DISABLED_BG = HexColor("#B7C6D8");
    public static readonly Color PLACED_BY_ME = HexColor("#30BAC0");
    public static readonly Color PLACED_BY_OPPONENT = HexColor("#A4C825");
    public static readonly Color CHOSEN_KEY = HexColor("#DC30FF");
    public static readonly Color USED_KEY = HexColor("#565656");
    public static readonly Color DEFAULT_KEY = HexColor("#00C0FA");
    public static readonly Color DISABLED_CELL = HexColor("#C8C8C8");
    public static readonly Color MY_TURN_ITEM = HexColor("#D3FAFF");
    public static readonly Color ORANGE = HexColor("#F49D48");
    public static readonly Color DARK_RED = HexColor("#db2d2a");
    public static readonly Color LIGHT_BLUE = HexColor("#45A7B6");

    /// <summary>"#RRGGBB" as an opaque colour; anything else is logged and gives opaque white.</summary>
    public static Color HexColor(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#' && hex.Skip(1).All(Uri.IsHexDigit))
            return new Color(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));
        Log.LogError("The chosen hex color ({Hex}) is invalid", hex);
        return Color.White;
    }
}
