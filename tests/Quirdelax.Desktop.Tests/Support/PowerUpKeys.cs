namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// The number keys of a game screen's power-ups in the real window: a digit opens a power-up's confirmation,
/// which the window logs as "Offering ID for N coins" (with "(not usable now)" when it cannot be bought), and
/// Enter buys it. Keys are pressed only on what the log says is open, so none reaches the screen behind.
/// </summary>
public static class PowerUpKeys
{
    /// <summary>
    /// Gets the screen ready with <paramref name="prepare"/>, presses <paramref name="digit"/> and, once the window
    /// says its confirmation is open and usable, presses Enter on it. A confirmation that opened unusable is
    /// cancelled with Escape and the whole is tried again, so no Enter reaches the screen behind.
    /// </summary>
    public static void Buy(GameWindow window, string powerUpId, string digit, Action prepare)
    {
        WaitForOffer(window, powerUpId, digit, prepare, usable: true);
        window.Key("Return");
    }

    /// <summary>
    /// Presses <paramref name="digit"/> after <paramref name="prepare"/> until the window logs the confirmation of
    /// <paramref name="powerUpId"/> open, and usable when <paramref name="usable"/> says so; leaves a usable one open
    /// when it was asked for, and cancels any other with Escape.
    /// </summary>
    public static void WaitForOffer(GameWindow window, string powerUpId, string digit, Action prepare, bool usable = false)
    {
        var offer = $"Offering {powerUpId} for";
        window.WaitFor(() =>
        {
            var before = Lines(window.Log, offer).Count;
            prepare();
            window.Type(digit);
            if (!Until(() => Lines(window.Log, offer).Count > before, 3)) return false;
            var isUsable = !Lines(window.Log, offer).Last().Contains("not usable now", StringComparison.Ordinal);
            if (usable && isUsable) return true;
            window.Key("Escape");
            Thread.Sleep(500);
            return !usable;
        }, 60, $"the confirmation of {powerUpId} open{(usable ? " and usable" : "")}");
    }

    private static List<string> Lines(string log, string part) =>
        [.. log.Split('\n').Where(line => line.Contains(part, StringComparison.Ordinal))];

    private static bool Until(Func<bool> done, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
