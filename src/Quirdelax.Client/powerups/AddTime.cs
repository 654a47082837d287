using Quirdelax.Client.Definitions;
using Quirdelax.Client.Platform;
using Quirdelax.Rules;

namespace Quirdelax.Client.PowerUps;

/// <summary>Puts seconds on the round clock; the server lets the round's result claim them as well.</summary>
public sealed class AddTime(WordBoardController screen) : WordPowerUp(screen, PowerUpIds.AddTime, "+" + GameNumbers.SecondsPerAddTime + "\"")
{
    /// <summary>The seconds one use adds: the ones the server adds to the round's bound.</summary>
    public int timeToAdd { get; } = GameNumbers.SecondsPerAddTime;

    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_ADD_TIME;

    /// <summary>A use whose reply comes once the round has ended (or gone to a pause) adds nothing.</summary>
    protected override void Apply(string? data)
    {
        if (RoundOn) Screen.Timer.AddTime(timeToAdd);
    }
}
