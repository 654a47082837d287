using System.Numerics;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Desktop.Tests.Support;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// Quick clicks in the real window under Xvfb, the release right behind the press as a touchpad tap makes them
/// (Raylib alone sees none of them): each presses the control under the pointer, and a game is made once.
/// </summary>
public sealed class QuickClickTests(LiveServer server) : IClassFixture<LiveServer>
{
    [SkippableFact]
    public void Quick_clicks_press_the_controls_under_the_pointer()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-quick-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            Assert.Contains("Clicks within one poll: seen", window.Log);
            WordRoundWindow.SignIn(window, data, "Ana");

            // Home's new-game button, at the left of the bar along the bottom; then the new-game screen's random opponent.
            QuickClickUntil(window, new(40 + 620 / 2f, 1920 - 40 - Style.ButtonHeight / 2), "Event " + AnalyticsActions.OPENED_NEW_GAME_SCREEN);
            QuickClickUntil(window, new(540, 300 + Style.Gap + Style.ButtonHeight / 2), "Event " + AnalyticsActions.NEW_RANDOM_GAME);
            Assert.Single(window.Log.Split('\n'), l => l.Contains("Event " + AnalyticsActions.NEW_RANDOM_GAME, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Quick clicks at <paramref name="at"/> until <paramref name="logged"/> is logged once more: a screen still
    /// sliding in, or under its loading modal, lets a first click pass; more than four in a row never.
    /// </summary>
    private static void QuickClickUntil(GameWindow window, Vector2 at, string logged)
    {
        var before = window.Log.Split('\n').Count(l => l.Contains(logged, StringComparison.Ordinal));
        for (var attempt = 1; ; attempt++)
        {
            window.QuickClick(at);
            try
            {
                window.WaitForLog(logged, 5, before + 1);
                return;
            }
            catch (GameWindowException) when (attempt < 4)
            {
            }
        }
    }
}
