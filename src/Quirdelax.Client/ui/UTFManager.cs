namespace Quirdelax.Client.Ui;

/// <summary>Cleans player names before they are shown (the server keeps them as typed).</summary>
public static class UTFManager
{
    private static readonly string[] Tones = ["\U0001F3FB", "\U0001F3FC", "\U0001F3FD", "\U0001F3FE", "\U0001F3FF", "\uFE0F"];

    /// <summary>Removes the five skin-tone modifiers and variation selector 16.</summary>
    public static string removeEmojiTones(string text)
    {
        foreach (var tone in Tones) text = text.Replace(tone, "", StringComparison.Ordinal);
        return text;
    }

    /// <summary>Shows every red heart as an orange heart.</summary>
    public static string fixEmoji(string text) => text.Replace("\u2764", "\U0001F9E1", StringComparison.Ordinal);

    public static string filter(string text) => fixEmoji(removeEmojiTones(text ?? ""));
}
