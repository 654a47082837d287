using System.Globalization;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Localization;

/// <summary>
/// The one holder of the interface language and of the tables read from the text resources: interface
/// texts and date texts of the current language, and a letter-score table per board language. Created
/// with the session.
/// </summary>
public sealed partial class Localization
{
    private static readonly ILogger Log = ClientLog.For(nameof(Localization));

    private readonly ITextResources resources;
    private string currentLanguage;
    private readonly string[] availableBoardLanguages;
    private readonly LanguageFlag[] availableFlags;
    private readonly Dictionary<string, string> currentLanguageTranslations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> currentDateTranslations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LetterScores> availableBoardTranslations = new(StringComparer.Ordinal);
    private readonly List<LocalizationText> activeLocalizations = [];

    private readonly LocalPreferences preferences;
    private readonly Func<string> deviceLanguage;

    /// <summary>Wall-clock time for relative date texts.</summary>
    public TimeProvider Clock { get; }

    /// <summary>Every language a board can be played in: each one's score table is loaded.</summary>
    public static readonly string[] BoardLanguages = [.. GameLanguages.Codes];

    /// <summary>Starts in the stored language choice, else the device language, and loads its tables.</summary>
    public Localization(LocalPreferences preferences, Func<string> deviceLanguage, TimeProvider clock,
        ITextResources? resources = null, string[]? boardLanguages = null, LanguageFlag[]? flags = null)
    {
        this.preferences = preferences;
        this.deviceLanguage = deviceLanguage;
        Clock = clock;
        this.resources = resources ?? new EmbeddedTextResources();
        availableBoardLanguages = boardLanguages ?? BoardLanguages;
        availableFlags = flags ?? [.. BoardLanguages.Select(code => new LanguageFlag(code, "flag:" + code))];
        var stored = preferences.GetString(Constants.STORAGE_SELECTED_LANGUAGE, "");
        currentLanguage = stored.Length > 0 ? stored : GetSystemLanguage();
        Load();
    }

    public string Translate(string name) => Translate(name, []);

    /// <summary>The current language's text for <paramref name="name"/> with its "###" markers filled; "&lt;name&gt;" when missing.</summary>
    public string Translate(string name, params string?[] values) =>
        currentLanguageTranslations.TryGetValue(name, out var text)
            ? TextMarkers.Fill(text, values)
            : "<" + name + ">";

    /// <summary>
    /// The form of the counted text <paramref name="key"/> that <paramref name="count"/> takes, with the count
    /// in its first marker and <paramref name="values"/> in the next ones.
    /// </summary>
    public string TranslateCount(string key, long count, params string?[] values) =>
        Translate(key + PluralForms.Suffix(currentLanguage, count), [count.ToString(CultureInfo.InvariantCulture), .. values]);

    /// <summary>The letter-score table of <paramref name="lang"/>; an empty one for a language without a table.</summary>
    public LetterScores GetLetterScores(string lang) =>
        availableBoardTranslations.GetValueOrDefault(lang) ?? LetterScores.Empty;

    /// <summary>Points of <paramref name="letter"/> in the score table of <paramref name="lang"/>.</summary>
    /// <exception cref="KeyNotFoundException">No table for the language, or no entry for the letter.</exception>
    /// <exception cref="FormatException">The entry is not a whole number.</exception>
    public int GetLetterPoints(string lang, char letter) => GetLetterScores(lang).LetterPoints(letter);

    /// <summary>Bonus points for <paramref name="guesses"/> correct letters in one turn; 0 where there is none.</summary>
    public int GetGuessesMultiplier(string lang, int guesses) => GetLetterScores(lang).Bonus(guesses);

    public string GetLanguageName(string lang) => Translate("lang_" + lang);

    public string GetCurrentLanguage() => currentLanguage;

    public bool IsLanguage(string lang) => currentLanguage == lang;

    /// <summary>The device language's code when the game has it, else English.</summary>
    public string GetSystemLanguage() =>
        Constants.AVAILABLE_LANGUAGES.TryGetValue(deviceLanguage(), out var code) ? code : "en";

    /// <summary>
    /// Switches the interface language: reloads every table, re-translates every live label in registration
    /// order, and remembers the choice for the next start.
    /// </summary>
    public void SetGlobalLanguage(string lang)
    {
        var self = this;
        self.currentLanguage = lang;
        self.ClearLanguageData();
        self.Load();
        foreach (var element in self.activeLocalizations.ToArray())
            element.Reload();
        preferences.SaveString(Constants.STORAGE_SELECTED_LANGUAGE, lang);
    }

    /// <summary>Shows the flag of <paramref name="lang"/> on <paramref name="image"/>; a language without a flag leaves it as it is.</summary>
    public void SetImageFlag(Toolkit.Controls.ImageView image, string lang)
    {
        if (GetFlagImage(lang) is { } flag) image.Picture = flag;
    }

    /// <summary>The flag picture of <paramref name="lang"/>, or null when none is configured.</summary>
    public string? GetFlagImage(string lang) =>
        availableFlags.FirstOrDefault(flag => flag.key == lang)?.flagImage;

    public void CreateLocalization(LocalizationText element) => activeLocalizations.Add(element);

    /// <summary>Takes this very element out of the registry; others with the same key stay.</summary>
    public void RemoveLocalization(LocalizationText element)
    {
        var list = activeLocalizations;
        var at = list.FindIndex(e => ReferenceEquals(e, element));
        if (at >= 0) list.RemoveAt(at);
    }

    internal int RegisteredCount => activeLocalizations.Count;

    private void Load()
    {
        LoadTranslationFile("locale_" + currentLanguage, currentLanguageTranslations);
        LoadTranslationFile("date_" + currentLanguage, currentDateTranslations);
        foreach (var code in availableBoardLanguages)
            LoadScores(code);
    }

    private void ClearLanguageData()
    {
        currentLanguageTranslations.Clear();
        currentDateTranslations.Clear();
        availableBoardTranslations.Clear();
    }

    private void LoadScores(string lang)
    {
        var name = "scores_" + lang;
        availableBoardTranslations[lang] = LetterScores.Empty;
        try
        {
            var text = resources.Load(name) ?? throw new FileNotFoundException($"No text resource named {name}");
            availableBoardTranslations[lang] = LetterScores.Parse(text);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            Log.LogError("Could not load translation file {Name} - {Message}", name, e.Message);
        }
    }

    private void LoadTranslationFile(string name, Dictionary<string, string> output)
    {
        try
        {
            TranslationFile.LoadInto(resources, name, output);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            Log.LogError("Could not load translation file {Name} - {Message}", name, e.Message);
        }
    }
}
