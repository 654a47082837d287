using System.Globalization;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Localization;

/// <summary>
/// The one holder of the interface language and of the tables read from the text resources: interface
/// texts and date texts of the current language, and a letter-score table per board language. Created
/// once at start-up (<see cref="Create"/>); every operation is static and reaches that instance.
/// </summary>
public sealed partial class Localization
{
    private static readonly ILogger Log = ClientLog.For(nameof(Localization));
    private static Localization? instance;

    private readonly ITextResources resources;
    private string currentLanguage;
    private readonly string[] availableBoardLanguages;
    private readonly LanguageFlag[] availableFlags;
    private readonly Dictionary<string, string> currentLanguageTranslations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> currentDateTranslations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LetterScores> availableBoardTranslations = new(StringComparer.Ordinal);
    private readonly List<LocalizationText> activeLocalizations = [];

    /// <summary>The device's language, by its English name ("Spanish"); the host may replace it.</summary>
    public static Func<string> DeviceLanguage { get; set; } = CurrentCultureLanguage;

    /// <summary>Wall-clock time for relative date texts; tests replace it.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Every language a board can be played in: each one's score table is loaded.</summary>
    public static readonly string[] BoardLanguages = [.. GameLanguages.Codes];

    private Localization(ITextResources resources, string[] boardLanguages, LanguageFlag[] flags)
    {
        this.resources = resources;
        availableBoardLanguages = boardLanguages;
        availableFlags = flags;
        var stored = LocalPreferences.GetString(Constants.STORAGE_SELECTED_LANGUAGE, "");
        currentLanguage = stored.Length > 0 ? stored : GetSystemLanguage();
        Load();
    }

    /// <summary>Makes the single instance: the stored language choice, else the device language, then loads its tables.</summary>
    public static void Create(ITextResources? resources = null, string[]? boardLanguages = null, LanguageFlag[]? flags = null) =>
        instance = new Localization(resources ?? new EmbeddedTextResources(), boardLanguages ?? BoardLanguages,
            flags ?? [.. BoardLanguages.Select(code => new LanguageFlag(code, "flag:" + code))]);

    private static Localization Instance =>
        instance ?? throw new InvalidOperationException("Localization.Create has not been called");

    public static string Translate(string name) => Translate(name, []);

    /// <summary>The current language's text for <paramref name="name"/> with its "###" markers filled; "&lt;name&gt;" when missing.</summary>
    public static string Translate(string name, params string?[] values) =>
        Instance.currentLanguageTranslations.TryGetValue(name, out var text)
            ? TextMarkers.Fill(text, values)
            : "<" + name + ">";

    /// <summary>The letter-score table of <paramref name="lang"/>; an empty one for a language without a table.</summary>
    public static LetterScores GetLetterScores(string lang) =>
        Instance.availableBoardTranslations.GetValueOrDefault(lang) ?? LetterScores.Empty;

    /// <summary>Points of <paramref name="letter"/> in the score table of <paramref name="lang"/>.</summary>
    /// <exception cref="KeyNotFoundException">No table for the language, or no entry for the letter.</exception>
    /// <exception cref="FormatException">The entry is not a whole number.</exception>
    public static int GetLetterPoints(string lang, char letter) => GetLetterScores(lang).LetterPoints(letter);

    /// <summary>Bonus points for <paramref name="guesses"/> correct letters in one turn; 0 where there is none.</summary>
    public static int GetGuessesMultiplier(string lang, int guesses) => GetLetterScores(lang).Bonus(guesses);

    public static string GetLanguageName(string lang) => Translate("lang_" + lang);

    public static string GetCurrentLanguage() => Instance.currentLanguage;

    public static bool IsLanguage(string lang) => Instance.currentLanguage == lang;

    /// <summary>The device language's code when the game has it, else English.</summary>
    public static string GetSystemLanguage() =>
        Constants.AVAILABLE_LANGUAGES.TryGetValue(DeviceLanguage(), out var code) ? code : "en";

    /// <summary>
    /// Switches the interface language: reloads every table, re-translates every live label in registration
    /// order, and remembers the choice for the next start.
    /// </summary>
    public static void SetGlobalLanguage(string lang)
    {
        var self = Instance;
        self.currentLanguage = lang;
        self.ClearLanguageData();
        self.Load();
        foreach (var element in self.activeLocalizations.ToArray())
            element.Reload();
        LocalPreferences.SaveString(Constants.STORAGE_SELECTED_LANGUAGE, lang);
    }

    /// <summary>Shows the flag of <paramref name="lang"/> on <paramref name="image"/>; a language without a flag leaves it as it is.</summary>
    public static void SetImageFlag(Toolkit.Controls.ImageView image, string lang)
    {
        if (GetFlagImage(lang) is { } flag) image.Picture = flag;
    }

    /// <summary>The flag picture of <paramref name="lang"/>, or null when none is configured.</summary>
    public static string? GetFlagImage(string lang) =>
        Instance.availableFlags.FirstOrDefault(flag => flag.key == lang)?.flagImage;

    public static void CreateLocalization(LocalizationText element) => Instance.activeLocalizations.Add(element);

    /// <summary>Takes this very element out of the registry; others with the same key stay.</summary>
    public static void RemoveLocalization(LocalizationText element)
    {
        var list = Instance.activeLocalizations;
        var at = list.FindIndex(e => ReferenceEquals(e, element));
        if (at >= 0) list.RemoveAt(at);
    }

    internal static int RegisteredCount => Instance.activeLocalizations.Count;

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

    private static string CurrentCultureLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && culture.Parent != culture)
            culture = culture.Parent;
        return culture.EnglishName;
    }
}
