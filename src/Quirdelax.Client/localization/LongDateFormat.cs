/*
 * Bundles six date and time pattern strings into one immutable record, with a shared default set.
 */
namespace Quirdelax.Client.Localization;

/// <summary>The date and time patterns of the calendar-style texts.</summary>
public sealed record LongDateFormat(
    string Time,
    string TimeWithSeconds,
    string ShortDate,
    string LongDate,
    string LongDateWithTime,
    string FullDateWithTime)
{
    /// <summary>
    /// Twelve-hour, month-first patterns: under the invariant culture, Time shows 15:05 as 3:05 PM.
    /// </summary>
    public static readonly LongDateFormat Default = new(
        Time: "h:mm tt",
        TimeWithSeconds: "h:mm:s tt",
        ShortDate: "M/d/yyyy",
        LongDate: "MMMM d, yyyy",
        LongDateWithTime: "MMMM d, yyyy h:mm tt",
        FullDateWithTime: "dddd, MMMM d, yyyy h:mm tt");
}
