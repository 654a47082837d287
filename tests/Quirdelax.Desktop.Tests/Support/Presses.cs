using System.Diagnostics;
using System.Numerics;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// A press on a control of a screen that may still be sliding in: clicked again, as a person would, while the
/// window has not answered it. Each try waits <c>perTry</c> seconds for the answer, longer than the window takes
/// to answer a press that landed, so a press that landed is never repeated.
/// </summary>
public static class Presses
{
    public static void ClickUntil(GameWindow window, Vector2 at, Func<bool> answered, string what, double perTry = 3, double seconds = 30) =>
        window.WaitFor(() =>
        {
            window.Click(at);
            var clock = Stopwatch.StartNew();
            while (!answered())
            {
                if (clock.Elapsed.TotalSeconds > perTry) return false;
                Thread.Sleep(50);
            }
            return true;
        }, seconds, what);

    /// <summary>Clicks <paramref name="at"/> until the window logs <paramref name="line"/> once more than before.</summary>
    public static void ClickUntilLogged(GameWindow window, Vector2 at, string line, double perTry = 3, double seconds = 30)
    {
        var before = WindowLog.Count(window.Log, line);
        ClickUntil(window, at, () => WindowLog.Count(window.Log, line) > before, $"'{line}' after a click at {at}", perTry, seconds);
    }
}
