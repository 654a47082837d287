using System.Security.Cryptography;
using System.Text;

namespace Quirdelax.Server.Players;

/// <summary>
/// Session tokens: 256 random bits, handed to the client once and stored only as their SHA-256 hash,
/// so a copy of the database signs nobody in.
/// </summary>
public static class SessionTokens
{
    public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Compares a stored hash with the hash of a presented token without leaking where they differ.</summary>
    public static bool HashesMatch(string storedHash, string presentedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(storedHash), Encoding.ASCII.GetBytes(presentedHash));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
