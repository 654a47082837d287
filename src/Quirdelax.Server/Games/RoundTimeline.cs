namespace Quirdelax.Server.Games;

/// <summary>
/// The check of a round's record of answers before it is kept for its replay. A record that does not fit the round
/// (too long, out of order, a time beyond the round's seconds and those bought, an unknown kind, a word that is not on
/// the board, more words found than the result claims) is dropped whole: the round's result still counts, its replay
/// is simply not offered.
/// </summary>
public static class RoundTimeline
{
    /// <summary>The record as kept, or null when there is none or it is dropped (with why in <paramref name="why"/>).</summary>
    public static RoundEvent[]? Checked(RoundEvent[]? events, IReadOnlySet<string> boardWords, int roundSeconds, int correctWords, out string? why)
    {
        why = null;
        if (events is null) return null;
        why = Problem(events, boardWords, roundSeconds, correctWords);
        return why is null
            ? [.. events.Select(e => new RoundEvent { At = Math.Round(e.At, 2), Kind = e.Kind, Word = e.Kind == RoundEventKinds.Skip ? null : e.Word!.ToLowerInvariant() })]
            : null;
    }

    private static string? Problem(RoundEvent[] events, IReadOnlySet<string> boardWords, int roundSeconds, int correctWords)
    {
        if (events.Length > RoundEventKinds.MaxEvents) return $"more than {RoundEventKinds.MaxEvents} answers";
        var last = 0.0;
        var found = 0;
        foreach (var e in events)
        {
            if (e is null || !RoundEventKinds.IsKnown(e.Kind)) return "an answer of no known kind";
            if (!double.IsFinite(e.At) || e.At < 0 || e.At > roundSeconds) return $"a time outside 0 to {roundSeconds} s";
            if (e.At < last) return "answers out of order";
            last = e.At;
            if (e.Kind == RoundEventKinds.Skip) continue;
            if (e.Word is not { Length: > 0 and <= 32 } word || !boardWords.Contains(word.ToLowerInvariant())) return "a word that is not on the board";
            if (e.Kind == RoundEventKinds.Found) found++;
        }
        return found > correctWords ? "more words found than the round's result" : null;
    }
}
