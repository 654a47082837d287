using System.Text.Json.Serialization;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// The answers of this machine's definitions round as they came, for the replay the server keeps once the round is
/// sent: when each came, in seconds of the round's running time, and what it was. Kept in the local store beside the
/// round itself and apart from it, so a pause (which hands the round to the server) does not lose it; a round
/// resumed counts its seconds on from where it stood.
/// </summary>
public sealed class RoundRecording
{
    [JsonPropertyName("events")] public List<RoundEvent> Events { get; set; } = [];

    /// <summary>The wrong words so far: each took its seconds off the clock.</summary>
    [JsonIgnore] public int Wrongs => Events.Count(e => e.Kind == RoundEventKinds.Wrong);

    /// <summary>
    /// The seconds the round has run, read off its clock: the round's seconds and those bought, less what the clock
    /// shows and what the wrong words took, plus the part of the second under way.
    /// </summary>
    public double SecondsRun(int clock, int bought, double intoSecond) =>
        Math.Max(0, GameNumbers.RoundSeconds + bought - clock - GameNumbers.SecondsPerWrongWord * Wrongs + intoSecond);

    /// <summary>Adds an answer at <paramref name="at"/> seconds (never before the last one); nothing past the most a round keeps.</summary>
    public void Add(double at, string kind, string? word)
    {
        if (Events.Count >= RoundEventKinds.MaxEvents) return;
        var last = Events.Count > 0 ? Events[^1].At : 0;
        Events.Add(new RoundEvent { At = Math.Round(Math.Max(last, at), 2), Kind = kind, Word = word });
    }

    public static string KeyFor(string gameId) => "round_answers_" + gameId;

    /// <summary>The kept answers of a game's round, or null; an unreadable record counts as none.</summary>
    public static RoundRecording? Load(LocalPreferences store, string gameId)
    {
        if (!store.HasKey(KeyFor(gameId))) return null;
        try
        {
            return store.GetItem<RoundRecording>(KeyFor(gameId));
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void Save(LocalPreferences store, string gameId) => store.SaveItem(KeyFor(gameId), this);

    public static void Forget(LocalPreferences store, string gameId) => store.Delete(KeyFor(gameId));
}
