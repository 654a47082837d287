using System.Globalization;
using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Board;

/// <summary>
/// How many letters may still be placed this turn, in words; it follows the board every frame (placements,
/// undo, a raised limit).
/// </summary>
public sealed class LettersLeftCounter : TextLabel
{
    private readonly Board board;
    private int shown = -1;
    private string shownLanguage = "";

    public LettersLeftCounter(Board board)
    {
        this.board = board;
        Name = "letters left";
        Pivot = new(1, 0.5f);
    }

    /// <summary>The number the counter shows.</summary>
    public int Remaining => shown;

    public override void Update()
    {
        var left = Math.Max(0, board.GetRemainingLetters());
        var localization = this.Session().Localization;
        var language = localization.GetCurrentLanguage();
        if (left == shown && language == shownLanguage) return;
        shown = left;
        shownLanguage = language;
        Text = localization.Translate("letters_left", [left.ToString(CultureInfo.InvariantCulture)]);
    }
}
