using System.Text.Json.Serialization;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// A definitions round as this machine last saw it, kept in the local store so that leaving the screen, closing
/// the window or a crash loses neither the words found nor the clock: the round's clock runs on while the round
/// is away (the server counts it so), and a result that could not be sent is sent again before anything else.
/// </summary>
public sealed class SavedRound
{
    [JsonPropertyName("state")] public DefinitionState State { get; set; } = new();

    /// <summary>When <see cref="State"/> was taken, in Unix milliseconds of the wall clock.</summary>
    [JsonPropertyName("savedAt")] public long SavedAt { get; set; }

    /// <summary>The round's result once it has ended; set while it has not reached the server.</summary>
    [JsonPropertyName("correctWords")] public int? CorrectWords { get; set; }

    [JsonPropertyName("remainingTime")] public int? RemainingTime { get; set; }

    [JsonIgnore] public RoundResult? Result =>
        CorrectWords is { } correct && RemainingTime is { } remaining ? new RoundResult(correct, remaining) : null;

    /// <summary>The seconds the clock shows at <paramref name="now"/>: what was left when saved, less the time since.</summary>
    public int SecondsLeftAt(long now) =>
        Math.Max(0, State.RemainingTime - (int)Math.Ceiling(Math.Max(0, now - SavedAt) / 1000.0));

    public static string KeyFor(string gameId) => "round_" + gameId;

    /// <summary>The saved round of a game, or null; an unreadable one counts as none.</summary>
    public static SavedRound? Load(LocalPreferences store, string gameId)
    {
        if (!store.HasKey(KeyFor(gameId))) return null;
        try
        {
            return store.GetItem<SavedRound>(KeyFor(gameId));
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void Save(LocalPreferences store, string gameId) => store.SaveItem(KeyFor(gameId), this);

    public static void Forget(LocalPreferences store, string gameId) => store.Delete(KeyFor(gameId));
}
