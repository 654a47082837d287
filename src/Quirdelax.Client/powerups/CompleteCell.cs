using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// Puts the right letter on the selected cell's group as one of this turn's letters. The use records that letter,
/// so the letter is placed again when the screen starts over in the same turn.
/// </summary>
public sealed class CompleteCell(GameController controller) : BoardPowerUp(controller, PowerUpIds.CompleteCell, "?")
{
    private static readonly ILogger Log = ClientLog.For(nameof(CompleteCell));

    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_COMPLETE_CELL;

    /// <summary>A cell is selected whose group is still to find and does not hold its right letter already.</summary>
    public override bool IsValid() =>
        Board.CurrentSelectedCell is { IsDisabled: false } cell && cell.Letter != BoardCell.Blocked && !Board.InitialChars.Contains(cell.Letter)
        && (cell.IsPlaced() || Board.GetPlacedKeys().TryGetValue(cell.Letter, out var key) && key != cell.Letter);

    /// <summary>The group's hidden letter, taken when the use is confirmed: the selection may change before the reply.</summary>
    protected override string? UseData() => Board.CurrentSelectedCell?.Letter.ToString();

    protected override void Apply(string? data)
    {
        if (data is [var letter, ..]) Complete(letter);
    }

    public override void OnInitRefresh()
    {
        OnRefresh();
        if (!WasUsed() || GetGame() is not { } game || LastUse(game)?.Data is not [var letter, ..]) return;
        Complete(letter);
        RaiseUsed();
    }

    /// <summary>Moves the key of <paramref name="letter"/> from another group, if it was put there this turn, onto its own group.</summary>
    private void Complete(char letter)
    {
        if (Keyboard is not { } keyboard || !keyboard.Keys.TryGetValue(letter, out var key) || Board.GetBoardCells(letter) is not [var first, ..]) return;
        if (Board.GetPlacedKeys().TryGetValue(letter, out var placed) && placed == letter) return; // there already
        if (Board.GroupWithKey(letter) is { } other) Board.TakeBack(other);
        if (Board.CurrentSelectedCell?.Letter != letter)
        {
            Board.ResetSelection();
            first.Select(false);
        }
        if (Board.CurrentSelectedCell?.Letter != letter)
        {
            Log.LogWarning("No letter of this turn is left for the completed group {Letter}", letter);
            return;
        }
        key.OnKeyPressed();
    }
}
