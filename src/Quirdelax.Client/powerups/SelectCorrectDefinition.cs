using Quirdelax.Client.Definitions;
using Quirdelax.Client.Platform;
using Quirdelax.Rules;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// Answers the definition asked with its own word, at no cost in time. Not offered while an answer's result
/// shows (the answer would be ignored) nor for a definition whose word is not on the board.
/// </summary>
public sealed class SelectCorrectDefinition(WordBoardController screen) : WordPowerUp(screen, PowerUpIds.CorrectDefinition, "✓")
{
    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_SELECT_CORRECT_DEFINITION;

    public override bool HasMessage() => true;

    public override bool IsValid() => Screen.Definition.CanGoNext && Screen.CurrentAnswerCells() is not null;

    /// <summary>
    /// The definition asked when the server's yes arrives is answered; if an answer's result is on screen then,
    /// the next definition is answered as soon as it is asked. After the round's end nothing is answered.
    /// </summary>
    protected override void Apply(string? data)
    {
        if (RoundOn) Screen.AnswerCorrectly();
    }
}
