/*
 * Checks the shipped text files themselves rather than the code that reads them. Interface, date
 * and score tables are loaded per language and compared with each other, with the constants and
 * with the keys that the client's source uses. Keys reach these tests in two ways: literal ones
 * are found by a pattern run over the source, and those joined from an id at run time are rebuilt
 * from the constants. A new text, power-up or keyboard letter therefore has to be added in every
 * language at once.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Tests.Localization;

/// <summary>The shipped text resources: complete, consistent across languages, and covering the code.</summary>
public partial class ResourceTests
{
    private static readonly string[] Languages = ["es", "en", "pt"];
    private static readonly EmbeddedTextResources Resources = new();

    /// <summary>
    /// Values stay raw JSON elements because interface tables hold strings and score tables hold
    /// numbers. A missing resource fails with its name instead of a null error in the parser.
    /// </summary>
    private static Dictionary<string, JsonElement> Table(string name)
    {
        var text = Resources.Load(name);
        Assert.True(text is not null, $"resource {name} is missing");
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)!;
    }

    /// <summary>
    /// Counts without overlap, so six hash signs in a row are two markers.
    /// </summary>
    private static int Markers(string text) => Regex.Count(text, "###");

    [Fact]
    public void Every_language_has_the_same_interface_keys_with_the_same_markers()
    {
        // Spanish is the yardstick and also comes first in the loop, so its own values are proven
        // to be strings before the other languages are compared with them.
        var reference = Table("locale_es");
        Assert.NotEmpty(reference);
        foreach (var lang in Languages)
        {
            var table = Table("locale_" + lang);
            // Keys are sorted because their order in the file doesn't matter. This check must
            // precede the loop, which looks up each key in the reference.
            Assert.Equal(reference.Keys.Order(), table.Keys.Order());
            foreach (var (key, value) in table)
            {
                Assert.Equal(JsonValueKind.String, value.ValueKind);
                Assert.False(string.IsNullOrWhiteSpace(value.GetString()), $"{lang}: {key} is empty");
                Assert.True(Markers(reference[key].GetString()!) == Markers(value.GetString()!), $"{lang}: {key} has another number of ### markers");
            }
        }
    }

    [Fact]
    public void Keys_built_from_ids_exist_in_every_language()
    {
        // Each power-up id needs four texts, its key built as "powerUp_" plus id plus suffix; each
        // language needs a name, such as lang_es. The source scan can't find these joined keys.
        var keys = Constants.POWER_UP_IDS
            .SelectMany(id => new[] { "_name", "_description", "_error", "_message" }.Select(s => "powerUp_" + id + s))
            .Concat(Languages.Select(code => "lang_" + code))
            .Append("invite_text");
        foreach (var lang in Languages)
        {
            var table = Table("locale_" + lang);
            Assert.All(keys, key => Assert.True(table.ContainsKey(key), $"{lang} lacks {key}"));
        }
        Assert.All(Languages, lang => Assert.Contains("###", Table("locale_" + lang)["invite_text"].GetString()));
    }

    [Fact]
    public void Date_tables_hold_every_key_with_valid_formats()
    {
        string[] keys = ["few_seconds", "a_minute", "one_minute", "more_minutes", "an_hour", "one_hour", "more_hours",
            "a_day", "one_day", "more_days", "a_month", "one_month", "more_months", "a_year", "one_year", "more_years",
            DateTranslator.PastKey, DateTranslator.AheadKey];
        foreach (var lang in Languages)
        {
            var table = Table("date_" + lang);
            foreach (var key in keys)
            {
                Assert.True(table.ContainsKey(key), $"date_{lang} lacks {key}");
                var text = table[key].GetString()!;
                // Only counted texts and the two wrapping patterns may hold {0}. A fixed text such
                // as the one for a_day must not, and the comparison fails in both directions.
                var takesValue = key.StartsWith("more_") || key == DateTranslator.PastKey || key == DateTranslator.AheadKey;
                Assert.True(takesValue == text.Contains("{0}"), $"date_{lang}: {key} = {text}");
                // Formatting throws on a broken pattern or an index above 0. A text without {0}
                // would drop the "§", so one is appended to let the same check serve both kinds.
                Assert.Contains("§", string.Format(text, "§") + (takesValue ? "" : "§")); // a valid composite format
            }
        }
    }

    [Fact]
    public void Score_tables_price_every_keyboard_letter_and_the_bonuses()
    {
        foreach (var lang in Languages)
        {
            var table = Table("scores_" + lang);
            // GetInt32 rejects a quoted number, so the shipped files must hold real JSON numbers
            // even though the client can read strings.
            foreach (var letter in Constants.AVAILABLE_KEYBOARDS[lang])
                Assert.True(table.TryGetValue(letter.ToString(), out var points) && points.GetInt32() is > 0 and <= 10, $"{lang}: {letter}");
            var bonuses = new[] { 2, 3, 4, 5 }.Select(n => table[n.ToString()].GetInt32()).ToArray();
            // Equal to its sorted self means that the bonuses for 2, 3, 4 and 5 letters never fall
            // as the count rises; equal neighbours are allowed.
            Assert.Equal(bonuses.Order(), bonuses);
            // The 4 stands for the bonus entries 2 to 5. An extra entry, such as a letter that
            // isn't on the keyboard, breaks the count.
            Assert.Equal(Constants.AVAILABLE_KEYBOARDS[lang].Length + 4, table.Count);
        }
    }

    [Fact]
    public void Rare_letters_are_worth_more_than_common_ones()
    {
        foreach (var (lang, common, rare) in new[] { ("es", 'A', 'Z'), ("en", 'E', 'Q'), ("pt", 'A', 'X') })
        {
            var table = Table("scores_" + lang);
            Assert.True(table[rare.ToString()].GetInt32() > table[common.ToString()].GetInt32(), lang);
        }
    }

    // Literal translation keys in the client's code: arguments of the calls that look a key up.
    [GeneratedRegex("""\b(?:Translate|ForceTranslate|ShowError|Show|LocalizationText\([^,()]+,)\s*\(?\s*"([a-z][A-Za-z0-9_]*)"\s*[,)]""")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// The closing comma or bracket in the pattern is what rejects "lang_" + code, and Log isn't
    /// among its calls. TranslateCount isn't matched either, since "Count" stands between the name
    /// and the bracket.
    /// </summary>
    [Theory]
    [InlineData("Localization.Translate(\"saving_turn\")", "saving_turn")]
    [InlineData("label.Translate(\"level\", [level])", "level")]
    [InlineData("LoadingModal.ShowError(\"error_saving\");", "error_saving")]
    [InlineData("new LocalizationText(text, \"paused\")", "paused")]
    [InlineData("Localization.Translate(\"lang_\" + code)", null)]
    [InlineData("Log(\"Could not get game \")", null)]
    public void The_key_scan_finds_literal_keys_only(string code, string? key)
    {
        var match = KeyLiteral().Match(code);
        Assert.Equal(key, match.Success && !match.Groups[1].Value.EndsWith('_') ? match.Groups[1].Value : null);
    }

    [Fact]
    public void Every_key_the_code_uses_is_translated_in_every_language()
    {
        var root = FindSourceRoot();
        // The file name travels with each key so that a failure says where the untranslated key is
        // used.
        var used = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(path => KeyLiteral().Matches(File.ReadAllText(path)).Select(m => (Key: m.Groups[1].Value, File: Path.GetFileName(path))))
            .Where(use => !use.Key.EndsWith('_')) // a prefix completed at run time, covered by the id test above
            .ToList();
        foreach (var lang in Languages)
        {
            var table = Table("locale_" + lang);
            // Distinct comes after the text is built, so a key used twice in one file is reported
            // once, but once for each file that uses it.
            var missing = used.Where(use => !table.ContainsKey(use.Key)).Select(use => $"{use.Key} ({use.File})").Distinct();
            Assert.True(!missing.Any(), $"locale_{lang} lacks: {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// Looks upwards from the test binaries for the solution file, so the tests need the source
    /// tree around them and throw without it.
    /// </summary>
    private static string FindSourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quirdelax.sln")))
                return Path.Combine(dir.FullName, "src", "Quirdelax.Client");
        throw new DirectoryNotFoundException("Quirdelax.sln not found above the test folder");
    }
}
