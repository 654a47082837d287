namespace Quirdelax.Client.Localization;

/// <summary>The spans of time a relative date text can name.</summary>
public enum TimeUnit
{
    Seconds, AMinute, Minutes, AnHour, Hours, ADay, Days, AMonth, Months, AYear, Years,
}

/// <summary>
/// Our relative-time rule: which span a distance falls in and its rounded count. The thresholds are the
/// familiar ones of social feeds (under 45 s "a few seconds", up to 90 s "a minute", under 45 min minutes,
/// …), so a count of one is never shown where a singular bucket reads better.
/// </summary>
public static class RelativeTime
{
    public static (TimeUnit Unit, int Count) Bucket(TimeSpan distance)
    {
        var seconds = Math.Abs(distance.TotalSeconds);
        var minutes = seconds / 60;
        var hours = minutes / 60;
        var days = hours / 24;
        if (seconds < 45) return (TimeUnit.Seconds, (int)Math.Round(seconds));
        if (seconds < 90) return (TimeUnit.AMinute, 1);
        if (minutes < 45) return (TimeUnit.Minutes, Round(minutes));
        if (minutes < 90) return (TimeUnit.AnHour, 1);
        if (hours < 22) return (TimeUnit.Hours, Round(hours));
        if (hours < 36) return (TimeUnit.ADay, 1);
        if (days < 26) return (TimeUnit.Days, Round(days));
        if (days < 45) return (TimeUnit.AMonth, 1);
        if (days < 320) return (TimeUnit.Months, Math.Max(2, Round(days / 30.4375)));
        if (days < 548) return (TimeUnit.AYear, 1);
        return (TimeUnit.Years, Math.Max(2, Round(days / 365.25)));
    }

    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
