using Quirdelax.Client.Board;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.PowerUps;

/// <summary>Greys out every key whose letter is nowhere on the board, for the rest of the game.</summary>
public sealed class EasyKeyboard(GameController controller) : BoardPowerUp(controller, PowerUpIds.EasyKeyboard, "✓")
{
    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_EASY_KEYBOARD;

    protected override void Apply(string? data) => ShowKeys();

    /// <summary>Bought once in the game: the keys are greyed again whenever the screen starts or refreshes.</summary>
    public override void OnInitRefresh()
    {
        OnRefresh();
        if (!WasUsed()) return;
        ShowKeys();
        RaiseUsed();
    }

    /// <summary>Takes such a key back from the group it was put on this turn, then puts it out of play; greying a key twice changes nothing.</summary>
    private void ShowKeys()
    {
        if (Keyboard is not { } keyboard) return;
        var takenBack = false;
        foreach (var (letter, key) in keyboard.Keys)
        {
            if (Board.RawBoard.Contains(letter)) continue;
            if (Board.GroupWithKey(letter) is { } group) takenBack |= Board.TakeBack(group);
            key.SetNotInBoard();
        }
        if (takenBack) Board.ResetSelection();
    }
}
