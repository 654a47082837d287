using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// A power-up of the word screen: bought only while my round runs on that screen (not before its start, not
/// while it is paused or being paused, not once it has ended), once for the game's serial. The layout never
/// turns these off by itself; their own rule does.
/// </summary>
public abstract class WordPowerUp : PowerUp
{
    protected WordPowerUp(WordBoardController screen, string powerUpId, string symbol) : base(powerUpId, symbol)
    {
        Screen = screen;
        canBeDisabled = false;
    }

    protected WordBoardController Screen { get; }

    public override Game? GetGame() => Screen.UpdatedGame;

    /// <summary>My round runs on the screen now and can take an effect.</summary>
    protected bool RoundOn => Screen.PowerUpsRoundOn;

    public override void OnRefresh() => CheckAvailability(RoundOn && IsValid());
}
