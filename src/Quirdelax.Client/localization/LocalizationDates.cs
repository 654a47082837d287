namespace Quirdelax.Client.Localization;

public sealed partial class Localization
{
    private static readonly long MinUnixMilliseconds = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxUnixMilliseconds = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    /// <summary>The relative date text of a Unix-milliseconds time stamp, as seen from now.</summary>
    public string GetFormattedDateText(long timestamp)
    {
        var now = Clock.GetUtcNow();
        // A corrupt time stamp must not take the list down: clamp it into the representable range.
        var then = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(timestamp, MinUnixMilliseconds, MaxUnixMilliseconds));
        var (unit, count) = RelativeTime.Bucket(now - then);
        return new DateTranslator(currentDateTranslations).Translate(unit, count, showSuffix: true, isFuture: then > now);
    }
}
