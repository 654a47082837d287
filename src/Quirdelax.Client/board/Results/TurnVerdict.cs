namespace Quirdelax.Client.Board.Results;

/// <summary>The title of a turn summary, from the letters guessed against the turn's limit.</summary>
public static class TurnVerdict
{
    /// <summary>The verdict's translation key, or null when none applies (the title keeps its designed text).</summary>
    public static string? Key(int correct, int maxLetters, int totalRemainingLetters) => correct switch
    {
        0 => "really_bad_play",
        1 or 2 when totalRemainingLetters < correct => "great_play", // the board had no more to give
        1 when maxLetters == 3 => "bad_play",
        2 when maxLetters == 3 => "great_play",
        3 when maxLetters == 3 => "excellent_play",
        1 or 2 when maxLetters == 5 => "bad_play",
        3 when maxLetters == 5 => "great_play",
        5 when maxLetters == 5 => "awesome_play",
        _ => null,
    };
}
