using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Board;

/// <summary>The game's palette: keys, cells and list items draw with these.</summary>
public static class GameColors
{
    private static readonly ILogger Log = ClientLog.For(nameof(GameColors));

    // The colours that carry white text or stand as text on white (the players', the keys', the chosen key's)
    // read at 4.5:1 or more there and on the game's background; a faded letter reads at 3:1 at a cell's size.
    public static readonly Color WHITE = HexColor("#FFFFFF");
    public static readonly Color GRAY = HexColor("#a5a5a5");
    public static readonly Color DARK_GRAY = HexColor("#6d6d6d");
    public static readonly Color DISABLED_BG = HexColor("#B7C6D8");
    public static readonly Color PLACED_BY_ME = HexColor("#127A80");
    public static readonly Color PLACED_BY_OPPONENT = HexColor("#4B7A0E");
    public static readonly Color CHOSEN_KEY = HexColor("#B01ED0");
    public static readonly Color USED_KEY = HexColor("#565656");
    public static readonly Color DEFAULT_KEY = HexColor("#00769E");
    public static readonly Color DISABLED_CELL = HexColor("#8C8C8C");
    public static readonly Color MY_TURN_ITEM = HexColor("#D3FAFF");
    public static readonly Color ORANGE = HexColor("#F49D48");
    public static readonly Color DARK_RED = HexColor("#db2d2a");
    public static readonly Color LIGHT_BLUE = HexColor("#45A7B6");
    /// <summary>The bright cyan of the game's look, for shapes that carry no text.</summary>
    public static readonly Color BRIGHT_CYAN = HexColor("#00C0FA");
    /// <summary>Orange as text: a cost, a status.</summary>
    public static readonly Color DEEP_ORANGE = HexColor("#A8560A");

    /// <summary>"#RRGGBB" as an opaque colour; anything else is logged and gives opaque white.</summary>
    public static Color HexColor(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#' && hex.Skip(1).All(Uri.IsHexDigit))
            return new Color(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));
        Log.LogError("The chosen hex color ({Hex}) is invalid", hex);
        return Color.White;
    }
}
