/*
 * Checks how time stamps turn into texts such as "3 days ago", at two levels. Some tests store a
 * language, build a localization table on a fixed clock and ask it for the text of a stamp. Others
 * hand DateTranslator a small dictionary of patterns and call it directly, so the wording doesn't
 * depend on the shipped texts. Use has to run before L is read, because it builds the table.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Tests.Support;
using Table = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Localization;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel, which matters here because a test
/// counts exact log entries.
/// </summary>
[Collection(ClientLogCollection.Name)]
public class DateTextTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    private readonly CapturedLog log = new();

    private readonly LocalPreferences preferences = new(new MemoryPreferencesStore());
    private Table L = null!;

    public void Dispose() => log.Dispose();

    /// <summary>
    /// A negative span gives a stamp ahead of the clock: -5 seconds yields Now plus 5 seconds.
    /// </summary>
    private static long Ago(TimeSpan span) => (Now - span).ToUnixTimeMilliseconds();

    private void Use(string lang)
    {
        // Must come before the table is built: the table picks its language on construction, and a
        // stored choice beats the device's "English".
        preferences.SaveString(Quirdelax.Client.Model.Constants.STORAGE_SELECTED_LANGUAGE, lang);
        L = new Table(preferences, () => "English", new FixedClock(Now));
    }

    /// <summary>
    /// Spans are rounded, not cut: 1000 days are about 2.7 years and read as 3.
    /// </summary>
    [Theory]
    [InlineData("es", 3 * 24 * 3600, "hace 3 días")]
    [InlineData("en", 3 * 24 * 3600, "3 days ago")]
    [InlineData("pt", 3 * 24 * 3600, "há 3 dias")]
    [InlineData("en", 10, "a few seconds ago")]
    [InlineData("en", 60, "a minute ago")]
    [InlineData("en", 20 * 60, "20 minutes ago")]
    [InlineData("en", 3600, "an hour ago")]
    [InlineData("en", 5 * 3600, "5 hours ago")]
    [InlineData("en", 30 * 3600, "a day ago")]
    [InlineData("en", 35 * 24 * 3600, "a month ago")]
    [InlineData("en", 100 * 24 * 3600, "3 months ago")]
    [InlineData("en", 400 * 24 * 3600, "a year ago")]
    [InlineData("en", 1000 * 24 * 3600, "3 years ago")]
    public void Past_moments_read_in_the_interface_language(string lang, int secondsAgo, string expected)
    {
        Use(lang);
        Assert.Equal(expected, L.GetFormattedDateText(Ago(TimeSpan.FromSeconds(secondsAgo))));
    }

    [Theory]
    [InlineData("es", "en unos segundos")]
    [InlineData("en", "in a few seconds")]
    [InlineData("pt", "em alguns segundos")]
    public void A_stamp_slightly_ahead_of_the_clock_reads_as_the_future_in_its_own_language(string lang, string expected)
    {
        Use(lang);
        Assert.Equal(expected, L.GetFormattedDateText(Ago(TimeSpan.FromSeconds(-5))));
    }

    [Fact]
    public void Missing_keys_show_the_key_and_log_once_per_use()
    {
        // Despite its name, future_text is the pattern that wraps past moments: "hace {0}" around
        // the bare key a_day gives "hace a_day".
        var table = new Dictionary<string, string> { ["future_text"] = "hace {0}" };
        var translator = new DateTranslator(table);

        Assert.Equal("hace a_day", translator.Translate(TimeUnit.ADay, 1, showSuffix: true, isFuture: false));
        Assert.Single(log.Errors, e => e == "The date translation file doesn't contain the key a_day");
        Assert.Equal("en a_day", translator.Translate(TimeUnit.ADay, 1, showSuffix: true, isFuture: true)); // no ahead pattern: the old one
        Assert.Equal(2, log.Errors.Count(e => e.EndsWith("a_day")));
    }

    [Fact]
    public void Counted_spans_use_the_singular_key_for_one()
    {
        var translator = new DateTranslator(new Dictionary<string, string> { ["one_hour"] = "1 hora", ["more_hours"] = "{0} horas" });
        Assert.Equal("1 hora", translator.Translate(TimeUnit.Hours, 1, showSuffix: false, isFuture: false));
        Assert.Equal("7 horas", translator.Translate(TimeUnit.Hours, 7, showSuffix: false, isFuture: false));
    }

    [Fact]
    public void Calendar_texts_use_their_fixed_patterns()
    {
        // The table is empty, so these patterns can't come from it. The caller names the case; one
        // moment serves all three.
        var translator = new DateTranslator(new Dictionary<string, string>());
        var moment = new DateTime(2026, 3, 4, 15, 7, 0);
        Assert.Equal("Hoy a las 3:07 PM", translator.Translate(CalendarCase.SameDay, moment));
        Assert.Equal("Wednesday at 3:07 PM", translator.Translate(CalendarCase.LastWeek, moment));
        Assert.Equal("3/4/2026", translator.Translate(CalendarCase.SameElse, moment));
    }

    [Fact]
    public void A_corrupt_stamp_still_gives_a_text()
    {
        // This stamp lies far beyond what DateTimeOffset can hold, so a plain conversion would
        // throw. Only the frame of the text is pinned, not the number of years.
        Use("en");
        var text = L.GetFormattedDateText(long.MaxValue);
        Assert.StartsWith("in ", text);
        Assert.EndsWith(" years", text);
    }
}
