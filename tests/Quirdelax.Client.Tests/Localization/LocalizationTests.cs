/*
 * Tests the localization table and the labels tied to it, using in-memory preferences and small
 * fake resources instead of the shipped texts. The constructor builds a Spanish table over the
 * shared store, and tests that need other resources, flags or a restart build another one with
 * Create. Labels made from LocalizationText register with the table, which rewrites them when the
 * language changes. Because resources and language are read when a table is built, a test must
 * alter the fakes or the stored choice before it calls Create.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Table = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Localization;

/// <summary>
/// Shares its collection with the other tests that capture the client log, so that they don't run
/// at the same time and mix their entries.
/// </summary>
[Collection(ClientLogCollection.Name)]
public class LocalizationTests : IDisposable
{
    private readonly CapturedLog log = new();
    private readonly MemoryPreferencesStore store = new();

    /// <summary>
    /// The scores mix numbers, numeric strings and a word on purpose: "Ñ":"8" must read as 8, while
    /// "4":"lots" has to be survived.
    /// </summary>
    private readonly FakeResources resources = new FakeResources()
        .With("locale_es", """{"level":"Nivel ###","pair":"### y ###","hello":"Hola","lang_es":"Español"}""")
        .With("locale_en", """{"level":"Level ###","pair":"### and ###","hello":"Hello","lang_es":"Spanish"}""")
        .With("date_es", "{}").With("date_en", "{}")
        .With("scores_es", """{"A":1,"Ñ":"8","2":3,"3":"6","4":"lots"}""")
        .With("scores_en", """{"A":1,"Q":10}""");

    private readonly LocalPreferences preferences;
    /// <summary>
    /// The table gets a lambda that reads this field, so a new value counts for the next table
    /// built.
    /// </summary>
    private string device = "Spanish";
    private Table L;

    public LocalizationTests()
    {
        preferences = new LocalPreferences(store);
        L = Create(resources, ["es", "en"]);
    }

    /// <summary>
    /// All tables made here share one preferences object, so a second call behaves like a restart
    /// of the client with its stored settings.
    /// </summary>
    private Table Create(ITextResources texts, string[] boardLanguages, LanguageFlag[]? flags = null) =>
        new(preferences, () => device, TimeProvider.System, texts, boardLanguages, flags);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Each value replaces the first marker still in the text. For "x###" and "B", "### y ###"
    /// becomes "x### y ###" and then "xB y ###". Surplus values are dropped, missing ones leave
    /// their marker visible, and an unknown key comes back in angle brackets.
    /// </summary>
    [Theory]
    [InlineData("hello", new string[0], "Hola")]
    [InlineData("level", new[] { "3" }, "Nivel 3")]
    [InlineData("pair", new[] { "A", "B" }, "A y B")]
    [InlineData("pair", new[] { "A", "B", "C" }, "A y B")]
    [InlineData("pair", new[] { "A" }, "A y ###")]
    [InlineData("pair", new[] { "x###", "B" }, "xB y ###")] // the next value fills the marker inside the first
    [InlineData("missing", new[] { "A" }, "<missing>")]
    public void Translate_fills_markers_in_order(string key, string[] values, string expected)
    {
        Assert.Equal(expected, L.Translate(key, values));
    }

    [Theory]
    [InlineData("Spanish", null, "es")]
    [InlineData("Portuguese", null, "pt")]
    [InlineData("Klingon", null, "en")]
    [InlineData("English", "es", "es")]
    public void Language_at_start_is_the_stored_choice_else_the_device_language(string device, string? stored, string expected)
    {
        // Makes a null row really mean "nothing stored", whatever the table built in the
        // constructor may have saved.
        store.DeleteAll();
        if (stored is not null) preferences.SaveString(Constants.STORAGE_SELECTED_LANGUAGE, stored);
        this.device = device;
        // Only "es" is listed as a board language, yet "pt" and "en" are still chosen: that list
        // doesn't limit the interface language.
        L = Create(resources, ["es"]);
        Assert.Equal(expected, L.GetCurrentLanguage());
        Assert.True(L.IsLanguage(expected));
    }

    [Fact]
    public void Letter_points_come_from_the_games_own_language()
    {
        // The interface is switched to English first, so 8 for 'Ñ' shows that the language
        // argument decides. A letter or a whole table that is absent throws instead of counting as
        // 0.
        L.SetGlobalLanguage("en");
        Assert.Equal(8, L.GetLetterPoints("es", 'Ñ'));
        Assert.Equal(10, L.GetLetterPoints("en", 'Q'));
        Assert.Throws<KeyNotFoundException>(() => L.GetLetterPoints("es", 'Q'));
        Assert.Throws<KeyNotFoundException>(() => L.GetLetterPoints("pt", 'A'));
    }

    /// <summary>
    /// Unlike letter points, a bonus that can't be read counts as 0: "lots", an absent entry and an
    /// unknown language all end there.
    /// </summary>
    [Theory]
    [InlineData("es", 2, 3)]
    [InlineData("es", 3, 6)]
    [InlineData("es", 4, 0)] // not a whole number
    [InlineData("es", 5, 0)] // no entry
    [InlineData("xx", 2, 0)] // no table
    public void Bonus_for_several_letters_never_fails(string lang, int guesses, int bonus)
    {
        Assert.Equal(bonus, L.GetGuessesMultiplier(lang, guesses));
    }

    [Fact]
    public void A_damaged_resource_is_logged_and_keeps_what_came_before_the_fault()
    {
        // The second "hello" is the fault. Reading stops there, so the first value stays and
        // "level", which follows it, is never taken in.
        resources.With("locale_es", """{"hello":"Hola","hello":"Otra vez","level":"Nivel"}""");
        resources.Files.Remove("date_es");
        L = Create(resources, ["es"]);

        Assert.Equal("Hola", L.Translate("hello"));
        Assert.Equal("<level>", L.Translate("level"));
        Assert.Contains(log.Errors, e => e.StartsWith("Could not load translation file locale_es - "));
        Assert.Contains(log.Errors, e => e.StartsWith("Could not load translation file date_es - "));
    }

    [Fact]
    public void Language_change_retranslates_labels_and_survives_a_restart()
    {
        var plainText = new FakeTextElement();
        var plain = new UIText(plainText, L);
        plain.Translate("hello");
        var levelText = new FakeTextElement();
        var level = new LocalizationText(levelText, L, "level");
        level.Translate("level", ["4"]);
        var setText = new FakeTextElement();
        // The label isn't kept in a variable; its registration with the table is enough for the
        // language change to reach it, with the values last set.
        new LocalizationText(setText, L, "pair").Set(["A", "B"]);

        L.SetGlobalLanguage("en");

        Assert.Equal("Level 4", levelText.Text);
        Assert.Equal("A and B", setText.Text);
        Assert.Equal("Hola", plainText.Text); // a plain text keeps the old language until set again
        Assert.Equal("Spanish", L.GetLanguageName("es"));

        // The device still says "Spanish", so "en" can only come from the stored choice.
        L = Create(resources, ["es"]);
        Assert.Equal("en", L.GetCurrentLanguage());
    }

    [Fact]
    public void Destroying_one_of_two_labels_with_one_key_keeps_the_other()
    {
        var firstText = new FakeTextElement();
        var secondText = new FakeTextElement();
        var first = new LocalizationText(firstText, L, "hello");
        _ = new LocalizationText(secondText, L, "hello");
        Assert.Equal("Hola", firstText.Text); // translated on creation

        // Registration must go by label, not by key: removing everything under "hello" would also
        // leave the second label in the old language.
        first.Destroy();
        L.SetGlobalLanguage("en");

        Assert.Equal(1, L.RegisteredCount);
        Assert.Equal("Hola", firstText.Text);
        Assert.Equal("Hello", secondText.Text);
    }

    [Fact]
    public void Numbers_are_written_the_same_in_every_region()
    {
        // Brazilian Portuguese writes a decimal comma and groups thousands with a dot, so any
        // formatting by the current culture would show up as "2,3" or "1.234".
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
        try
        {
            var text = new FakeTextElement();
            var label = new LocalizationText(text, L, "pair");
            // Inside a sentence a float keeps one decimal, and the halfway case 2.25 goes up to
            // 2.3. SetValue below rounds to a whole number instead, so 2.6 gives 3.
            label.Set([2.25f, 10f]);
            Assert.Equal("2.3 y 10.0", text.Text);
            label.Set([1, 22]);
            Assert.Equal("1 y 22", text.Text);
            label.SetValue(2.6f);
            Assert.Equal("3", label.GetText());
            label.SetValue(1234);
            Assert.Equal("1234", label.GetText());
            label.SetVisibility(false);
            Assert.False(text.Visible);
            label.SetColor(Quirdelax.Toolkit.Graphics.Color.White);
            Assert.Equal(Quirdelax.Toolkit.Graphics.Color.White, text.Color);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests on this thread could run under
            // the changed culture.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Flags_show_on_an_image_only_for_languages_that_have_one()
    {
        L = Create(resources, ["es"], [new LanguageFlag("es", "flag:es"), new LanguageFlag("en", "flag:en")]);
        // A starting picture is needed to tell "left alone" from "cleared" when the language has
        // no flag.
        var image = new Quirdelax.Toolkit.Controls.ImageView { Picture = "before" };
        L.SetImageFlag(image, "pt");
        Assert.Equal("before", image.Picture);
        L.SetImageFlag(image, "en");
        Assert.Equal("flag:en", image.Picture);
    }

    [Fact]
    public void A_label_without_a_translation_shows_its_key()
    {
        var text = new FakeTextElement();
        _ = new LocalizationText(text, L, "nowhere");
        Assert.Equal("<nowhere>", text.Text);
    }
}
