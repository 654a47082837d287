using System.Security.Cryptography;

namespace Quirdelax.Server.Players;

/// <summary>Random 96-bit ids for players and games, as 24 hexadecimal digits.</summary>
public static class Ids
{
    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
}
