using Quirdelax.Client.Definitions.Results;

namespace Quirdelax.Client.Sound;

/// <summary>The sound of a game's result: a win or a loss; a tie, an expired game and a result still to come make none.</summary>
public static class OutcomeSounds
{
    public static SoundCue? Of(GameOutcome outcome) => outcome switch
    {
        GameOutcome.Win or GameOutcome.AbandonedByOpponent => SoundCue.Win,
        GameOutcome.Loss or GameOutcome.AbandonedByMe => SoundCue.Lose,
        _ => null,
    };
}
