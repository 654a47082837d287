namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// The course of a recorded round, as plain data: its answers in order, the playhead in seconds of the round, and
/// the round clock the player saw at any moment (the round's seconds and any bought, less the time run and the
/// seconds each wrong word took). Moving the playhead hands back the answers it passed.
/// </summary>
public sealed class GhostReplay
{
    private readonly RoundEvent[] events;
    private int next;

    /// <param name="remainingTime">What the round's clock showed at its end, which tells the seconds bought.</param>
    public GhostReplay(IEnumerable<RoundEvent> timeline, int remainingTime)
    {
        events = [.. timeline.Where(e => RoundEventKinds.IsKnown(e.Kind) && double.IsFinite(e.At) && e.At >= 0).OrderBy(e => e.At)];
        var wrongs = events.Count(e => e.Kind == RoundEventKinds.Wrong);
        var last = events.Length > 0 ? events[^1].At : 0;
        // The clock never showed less than the round kept at its end: seconds it must have had beyond the round's
        // were bought (the fewest that fit; a round that ran out after its last answer tells no more).
        Bought = Math.Max(0, Math.Max(0, remainingTime) + (int)Math.Floor(last) + GameNumbers.SecondsPerWrongWord * wrongs - GameNumbers.RoundSeconds);
        Duration = Math.Max(last, GameNumbers.RoundSeconds + Bought - GameNumbers.SecondsPerWrongWord * wrongs - Math.Max(0, remainingTime));
    }

    public IReadOnlyList<RoundEvent> Events => events;

    /// <summary>Seconds bought in the round, as far as its answers tell.</summary>
    public int Bought { get; }

    /// <summary>How long the round ran, in seconds.</summary>
    public double Duration { get; }

    /// <summary>Seconds into the round the replay stands at.</summary>
    public double Playhead { get; private set; }

    public bool AtEnd => Playhead >= Duration;

    /// <summary>The clock as the round showed it at the playhead.</summary>
    public int Clock
    {
        get
        {
            var wrongs = 0;
            for (var i = 0; i < next; i++) if (events[i].Kind == RoundEventKinds.Wrong) wrongs++;
            return Math.Max(0, GameNumbers.RoundSeconds + Bought - (int)Math.Floor(Playhead) - GameNumbers.SecondsPerWrongWord * wrongs);
        }
    }

    /// <summary>Moves the playhead on by <paramref name="seconds"/> (never past the end) and answers the answers passed, in order.</summary>
    public IReadOnlyList<RoundEvent> Advance(double seconds)
    {
        Playhead = Math.Min(Duration, Playhead + Math.Max(0, seconds));
        var passed = new List<RoundEvent>();
        while (next < events.Length && events[next].At <= Playhead) passed.Add(events[next++]);
        return passed;
    }

    /// <summary>Back to the round's start.</summary>
    public void Rewind()
    {
        Playhead = 0;
        next = 0;
    }

    /// <summary>Where a moment lies along the round, from 0 to 1.</summary>
    public double Fraction(double at) => Duration <= 0 ? 1 : Math.Clamp(at / Duration, 0, 1);
}
