using Quirdelax.Server.Api;

namespace Quirdelax.Server.Players;

/// <summary>Player names and the languages a player may choose.</summary>
public static class Names
{
    public const int MaxLength = 24;
    public static readonly IReadOnlySet<string> Languages = new HashSet<string>(GameLanguages.Codes);

    /// <summary>The trimmed name, or a 400 when it is empty, too long or holds control characters.</summary>
    public static string Valid(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length is 0 or > MaxLength) throw ApiException.BadRequest($"a name has 1 to {MaxLength} characters");
        if (trimmed.Any(char.IsControl)) throw ApiException.BadRequest("a name cannot hold control characters");
        return trimmed;
    }

    public static string Language(string lang) =>
        Languages.Contains(lang) ? lang : throw ApiException.BadRequest("\"lang\" must be es, en or pt");
}
