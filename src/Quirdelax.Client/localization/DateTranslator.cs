using System.Globalization;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Localization;

/// <summary>Turns a time span and its count into words from the current language's date table.</summary>
public sealed class DateTranslator(IReadOnlyDictionary<string, string> translations)
{
    private static readonly ILogger Log = ClientLog.For(nameof(DateTranslator));

    /// <summary>Pattern for a moment in the past: the span's words and the language's "ago".</summary>
    public const string PastKey = "future_text";

    /// <summary>Pattern for a moment ahead of the clock; "en {0}" when the table lacks it.</summary>
    public const string AheadKey = "ahead_text";

    private const string AheadFallback = "en {0}";

    public LongDateFormat LongDateFormat { get; } = LongDateFormat.Default;

    public string Translate(TimeUnit relativeTime, int number, bool showSuffix, bool isFuture)
    {
        var text = relativeTime switch
        {
            TimeUnit.Seconds => GetTranslation("few_seconds"),
            TimeUnit.AMinute => GetTranslation("a_minute"),
            TimeUnit.Minutes => Counted("one_minute", "more_minutes", number),
            TimeUnit.AnHour => GetTranslation("an_hour"),
            TimeUnit.Hours => Counted("one_hour", "more_hours", number),
            TimeUnit.ADay => GetTranslation("a_day"),
            TimeUnit.Days => Counted("one_day", "more_days", number),
            TimeUnit.AMonth => GetTranslation("a_month"),
            TimeUnit.Months => Counted("one_month", "more_months", number),
            TimeUnit.AYear => GetTranslation("a_year"),
            TimeUnit.Years => Counted("one_year", "more_years", number),
            _ => "",
        };
        if (!showSuffix) return text;
        var pattern = isFuture
            ? translations.TryGetValue(AheadKey, out var ahead) ? ahead : AheadFallback
            : GetTranslation(PastKey);
        return Format(pattern, text);
    }

    /// <summary>Calendar-style words for a date (today, tomorrow, a weekday, or the short date).</summary>
    public string Translate(CalendarCase calendar, DateTime dateTime)
    {
        var time = dateTime.ToString(LongDateFormat.Time, CultureInfo.InvariantCulture);
        var weekday = dateTime.ToString("dddd", CultureInfo.InvariantCulture);
        return calendar switch
        {
            CalendarCase.SameDay => Format("Hoy a las {0}", time),
            CalendarCase.NextDay => Format("Mañana a las {0}", time),
            CalendarCase.NextWeek => Format("{0} del {1}", weekday, time),
            CalendarCase.LastDay => Format("Ayer a las {0}", time),
            CalendarCase.LastWeek => Format("{0} at {1}", weekday, time),
            _ => dateTime.ToString(LongDateFormat.ShortDate, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The date table's text for <paramref name="key"/>; the key itself (and a log line) when missing.</summary>
    public string GetTranslation(string key)
    {
        if (translations.TryGetValue(key, out var text)) return text;
        Log.LogError("The date translation file doesn't contain the key {Key}", key);
        return key;
    }

    private string Counted(string singularKey, string pluralKey, int number) =>
        number == 1 ? GetTranslation(singularKey) : Format(GetTranslation(pluralKey), number);

    private static string Format(string pattern, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, pattern, args);
}
