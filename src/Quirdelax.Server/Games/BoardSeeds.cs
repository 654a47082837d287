using System.Security.Cryptography;
using Quirdelax.Rules;

namespace Quirdelax.Server.Games;

/// <summary>
/// The seeds one language's boards are made from: drawn at random, or, given a seed, a fixed sequence of it (mixed
/// with the language), so the same requests give the same boards. Safe to share between threads.
/// </summary>
public sealed class BoardSeeds(string lang, int? seed)
{
    private readonly object gate = new();
    private readonly SeededRandom? sequence = seed is { } s ? new SeededRandom(StableHash.Of64("boards:" + lang) ^ (ulong)(uint)s) : null;

    public bool Fixed => sequence is not null;

    public int Next()
    {
        if (sequence is null) return RandomNumberGenerator.GetInt32(int.MaxValue);
        lock (gate) return sequence.Next(int.MaxValue);
    }
}
