/*
 * Tests texts that depend on a count, from the single lookup up to labels on screen.
 * TranslateCount picks one of two entries, the key plus a suffix for one or for other counts, and
 * fills the number into its marker. Most tests check the result through a table or a label. The
 * last one scans the client's source for literal counted keys and demands both forms of each in
 * every language, so a new TranslateCount call without its texts fails here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Tests.Support;
using Table = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Localization;

/// <summary>Counted texts take the form their number asks for, in every language of the game.</summary>
public partial class PluralTextTests
{
    private static readonly string[] Languages = ["en", "es", "pt"];

    /// <summary>
    /// Passes no text source, so the rows check the table's default texts rather than fakes. The
    /// language is set after construction, which overrides the device's "English".
    /// </summary>
    private static Table In(string lang)
    {
        var table = new Table(new LocalPreferences(new MemoryPreferencesStore()), () => "English", TimeProvider.System);
        table.SetGlobalLanguage(lang);
        return table;
    }

    /// <summary>
    /// Zero takes the same form as larger counts: "0 points", "0 puntos". Only 1 selects the
    /// singular.
    /// </summary>
    [Theory]
    [InlineData("en", "points", 1, "1 point")]
    [InlineData("en", "points", 2, "2 points")]
    [InlineData("en", "points", 0, "0 points")]
    [InlineData("en", "coins", 1, "1 coin")]
    [InlineData("en", "coins", 250, "250 coins")]
    [InlineData("en", "points_plus", 1, "+1 point")]
    [InlineData("en", "words_found", 1, "1 word found")]
    [InlineData("en", "words_found", 3, "3 words found")]
    [InlineData("en", "coins_you_have", 1, "You have 1 coin.")]
    [InlineData("es", "points", 1, "1 punto")]
    [InlineData("es", "points", 2, "2 puntos")]
    [InlineData("es", "points", 0, "0 puntos")]
    [InlineData("es", "coins", 1, "1 moneda")]
    [InlineData("es", "coins", 500, "500 monedas")]
    [InlineData("es", "store_confirm", 1, "¿Comprar 1 moneda?")]
    [InlineData("es", "correct_letters", 2, "2 letras")]
    [InlineData("pt", "points", 1, "1 ponto")]
    [InlineData("pt", "points", 2, "2 pontos")]
    [InlineData("pt", "coins", 1, "1 moeda")]
    [InlineData("pt", "coins", 75, "75 moedas")]
    [InlineData("pt", "bonus_points", 4, "4 pontos extras")]
    [InlineData("pt", "letters_remaining", 1, "Você ainda pode colocar mais 1 letra. Enviar a jogada mesmo assim?")]
    public void A_count_takes_its_number_s_form(string lang, string key, int count, string expected)
    {
        Assert.Equal(expected, In(lang).TranslateCount(key, count));
    }

    [Theory]
    [InlineData("en", "+3 bonus points for 2 correct letters")]
    [InlineData("es", "+3 puntos extra por acertar 2 letras")]
    [InlineData("pt", "+3 pontos extras por acertar 2 letras")]
    public void Two_counts_in_one_sentence_each_take_their_own_form(string lang, string expected)
    {
        var table = In(lang);
        // The counted parts are translated first and then passed as plain values. They hold no
        // marker any more, so the second part lands in the second marker of the outer sentence.
        Assert.Equal(expected, table.Translate("guessed_points", [table.TranslateCount("bonus_points", 3), table.TranslateCount("correct_letters", 2)]));
    }

    [Fact]
    public void A_label_given_a_count_before_it_is_shown_takes_the_form_when_it_is_shown()
    {
        // The suffixes show in these keys: count 1 reads apples_one and 12 reads apples_other. The
        // empty list of board languages means that no score table has to be supplied.
        var resources = new FakeResources()
            .With("locale_en", """{"apples_one":"### apple","apples_other":"### apples"}""").With("date_en", "{}");
        var table = new Table(new LocalPreferences(new MemoryPreferencesStore()), () => "English", TimeProvider.System, resources, []);
        var text = new FakeTextElement();
        var label = new UIText(text, table);
        label.TranslateCount("apples", 1);
        Assert.Equal("1 apple", text.Text);
        label.TranslateCount("apples", 12);
        Assert.Equal("12 apples", text.Text);
        // The label keeps the last count as text; the earlier 1 must be gone, not kept beside it.
        Assert.Equal(["12"], label.SetValues);
    }

    [Fact]
    public void A_label_counted_before_it_is_on_screen_shows_its_form_once_it_gets_there()
    {
        var client = new TestClient().Start();
        // The labels get their counts while they belong to no screen and are added only in the
        // frame below. Their texts are read after that frame.
        var label = new Client.Ui.TextLabel();
        new UIText(label).TranslateCount("points", 1);
        var other = new Client.Ui.TextLabel();
        new UIText(other).TranslateCount("points", 12);
        client.Ui.InFrame(() =>
        {
            client.UIManager.Current!.Add(label);
            client.UIManager.Current!.Add(other);
        });
        Assert.Equal(("1 point", "12 points"), (label.Text, other.Text));
    }

    // Counted keys in the client's code: the first argument of a TranslateCount call.
    [GeneratedRegex("""\bTranslateCount\s*\(\s*"([a-z][A-Za-z0-9_]*)"\s*,""")]
    private static partial Regex CountKeyLiteral();

    /// <summary>
    /// The scan sees only keys written as literals directly in the call. A key held in a variable
    /// or joined from pieces escapes it and needs a test of its own.
    /// </summary>
    [Fact]
    public void Every_counted_key_the_code_uses_has_both_forms_with_a_marker_for_the_count()
    {
        var root = SourceRoot();
        // Build output under obj is skipped, so that only the client's own source counts.
        var used = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(path => CountKeyLiteral().Matches(File.ReadAllText(path)).Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        // Guards against an empty scan: if the pattern or the folder stopped matching, the loops
        // below would have nothing to check and would pass.
        Assert.Contains("points", used);
        foreach (var lang in Languages)
        {
            // Reading into string values makes a number in the file fail here as well.
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(new EmbeddedTextResources().Load("locale_" + lang)!)!;
            foreach (var key in used)
                foreach (var form in new[] { PluralForms.One, PluralForms.Other })
                    Assert.True(table.TryGetValue(key + form, out var text) && text.Contains(TextMarkers.Marker),
                        $"locale_{lang} lacks {key}{form} with a marker for its count");
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the one holding the solution file. It throws
    /// when there is none, since the test can't do its work away from the source tree.
    /// </summary>
    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quirdelax.sln")))
                return Path.Combine(dir.FullName, "src", "Quirdelax.Client");
        throw new DirectoryNotFoundException("Quirdelax.sln not found above the test folder");
    }
}
