using Quirdelax.Client.Board;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.PowerUps;

/// <summary>A power-up of the letter phase: it acts on the board screen's board and keyboard, on my turn only.</summary>
public abstract class BoardPowerUp(GameController controller, string powerUpId, string symbol) : PowerUp(powerUpId, symbol)
{
    protected GameController Controller { get; } = controller;

    protected Quirdelax.Client.Board.Board Board => Controller.Board;

    protected Keyboard? Keyboard => Controller.ActiveKeyboard;

    public override Game? GetGame() => Controller.activeGame;

    protected bool IsMyTurn => GetGame()?.IsMyLetterTurn(Me) ?? false;

    public override void OnRefresh() => CheckAvailability(IsMyTurn);
}
