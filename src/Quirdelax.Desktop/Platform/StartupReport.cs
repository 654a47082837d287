using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Logs once how long the start took: from the process's start to the first frame of home with the player's
/// games (no loading window over them), and the process's memory then. What a start costs shows in every log.
/// </summary>
public static class StartupReport
{
    /// <param name="homeShown">Called then, on the frame thread: what waits for the start to be over.</param>
    public static void Watch(ClientSession session, ILogger log, StartTrace trace, Action? homeShown = null)
    {
        void Check()
        {
            if (session.UIManager.CurrentOpenedScreen == GameScreen.Home && session.GameManager.IsLoggedIn) trace.Mark("home list");
            if (session.UIManager.CurrentOpenedScreen != GameScreen.Home || !session.GameManager.IsLoggedIn
                || LoadingModal.Current(session) is not null) return;
            session.Host.FrameEnded -= Check;
            trace.Mark("home complete");
            using var self = Process.GetCurrentProcess();
            log.LogInformation("Home with the games {Seconds:0.000} s after the start ({Megabytes} MB in memory, {Managed} MB of it the managed heap)",
                (DateTime.Now - self.StartTime).TotalSeconds, self.WorkingSet64 >> 20, GC.GetGCMemoryInfo().TotalCommittedBytes >> 20);
            log.LogInformation("Start: {Steps}", trace);
            homeShown?.Invoke();
        }
        session.Host.FrameEnded += Check;
    }
}
