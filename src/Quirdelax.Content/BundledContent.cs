using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content;

/// <summary>The dictionaries and score tables that ship inside this assembly.</summary>
public static class BundledContent
{
    /// <summary>The languages a game can be played in.</summary>
    public static readonly IReadOnlyList<string> Languages = ["es", "en", "pt"];

    /// <summary>Loads and validates the bundled dictionary of <paramref name="lang"/>.</summary>
    /// <exception cref="ArgumentException">No dictionary is bundled for the language.</exception>
    public static LanguageDictionary Dictionary(string lang)
    {
        using var stream = Open("dictionary_" + lang) ?? throw new ArgumentException($"No dictionary for '{lang}'", nameof(lang));
        return DictionaryReader.Load(stream, $"bundled dictionary {lang}");
    }

    /// <summary>The bundled score table text of <paramref name="lang"/> ("scores_xx.json"), or null.</summary>
    public static string? ScoresJson(string lang)
    {
        using var stream = Open("scores_" + lang);
        return stream is null ? null : new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The power-up prices in coins, by power-up id ("powerups.json"): the one source of every price.</summary>
    public static IReadOnlyDictionary<string, int> PowerUpPrices()
    {
        using var stream = Open("powerups") ?? throw new InvalidOperationException("powerups.json is not bundled");
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(stream)!;
    }

    private static Stream? Open(string name) => typeof(BundledContent).Assembly.GetManifestResourceStream(name);
}
