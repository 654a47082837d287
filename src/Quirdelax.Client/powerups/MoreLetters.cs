using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.PowerUps;

/// <summary>Two more letters in this turn: the server allows them once the use is recorded at the turn's serial.</summary>
public sealed class MoreLetters(GameController controller) : BoardPowerUp(controller, PowerUpIds.MoreLetters, "+2")
{
    public const int Extra = GameNumbers.MoreLetters;

    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_LETTERS;

    protected override void Apply(string? data) => Board.MaxLetters = Constants.DEFAULT_MAX_LETTERS + Extra;

    /// <summary>Only worth buying while more letters are still to find than a turn allows.</summary>
    private bool Worthwhile => Board.GetTotalRemainingLetters() + Board.GetPlacedKeys().Count > Constants.DEFAULT_MAX_LETTERS;

    public override void OnRefresh()
    {
        CheckAvailability(IsMyTurn);
        if (!Worthwhile) Disable();
    }

    /// <summary>
    /// Each refresh starts from the normal limit and adds the bought letters again when this turn has a use; a use
    /// still on its way has not raised the limit yet, and raises it when it is accepted.
    /// </summary>
    public override void OnInitRefresh()
    {
        Board.MaxLetters = Constants.DEFAULT_MAX_LETTERS;
        OnRefresh();
        if (!WasUsed()) return;
        Board.MaxLetters = Constants.DEFAULT_MAX_LETTERS + Extra;
        RaiseUsed();
    }
}
