using System.Globalization;
using System.Text;

namespace Quirdelax.Server.Chat;

/// <summary>What a bot says back, now and then, when its opponent greets it: a few canned lines in the game's language.</summary>
public sealed class BotGreetings(double chance, Random random)
{
    private static readonly string[] Greetings =
        ["hi", "hello", "hey", "hiya", "good luck", "gl", "hola", "buenas", "buenos dias", "buenas tardes", "buenas noches", "suerte",
         "ola", "oi", "bom dia", "boa tarde", "boa noite", "boa sorte"];

    private static readonly Dictionary<string, string[]> Lines = new()
    {
        ["en"] = ["Hi! Good luck!", "Hello! May the best speller win.", "Hey there, have fun!"],
        ["es"] = ["¡Hola! ¡Suerte!", "¡Buenas! Que gane el mejor.", "¡Hola! A divertirse."],
        ["pt"] = ["Olá! Boa sorte!", "Oi! Que vença o melhor.", "Olá! Divirta-se."],
    };

    /// <summary>The bot's answer to <paramref name="text"/> in <paramref name="lang"/>, or null when it is no greeting or the bot keeps quiet this time.</summary>
    public string? ReplyTo(string text, string lang)
    {
        if (!IsGreeting(text) || !Lines.TryGetValue(lang, out var lines)) return null;
        lock (random)
            return random.NextDouble() < chance ? lines[random.Next(lines.Length)] : null;
    }

    /// <summary>Whether the message starts with a greeting word, whatever its case, accents and punctuation.</summary>
    public static bool IsGreeting(string text)
    {
        var plain = Plain(text);
        return Greetings.Any(g => plain == g || plain.StartsWith(g + " ", StringComparison.Ordinal));
    }

    /// <summary>Lower case letters, digits and single spaces, without accents.</summary>
    private static string Plain(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD).ToLowerInvariant();
        var plain = new StringBuilder();
        foreach (var c in decomposed)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category == UnicodeCategory.NonSpacingMark) continue;
            if (char.IsLetterOrDigit(c)) plain.Append(c);
            else if (plain.Length > 0 && plain[^1] != ' ') plain.Append(' ');
        }
        return plain.ToString().Trim();
    }
}
