/*
 * Finishes a game against a bot for each language and window size, then measures the front layer
 * of the result and of the replay opened from it. WindowFit supplies the cases, the measured host
 * and the fit check; LiveUi runs the client on that host. The replay is checked playing, paused at
 * double speed and at its end, each state reached from the one before, so the order of the toggles
 * matters.
 */
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>
/// The result with its watch button and the replay in each of its states, in every language, in the smallest
/// portrait window and a wide one, measured like the window's font: nothing wider than its place, nothing off the
/// window, no control over another.
/// </summary>
public sealed class GhostReplayFitTests : ClientTest, IClassFixture<BotServer>
{
    private readonly BotServer server;
    /// <summary>
    /// Built inside the test, since its host depends on the case's window size; Client must not be
    /// read before that.
    /// </summary>
    private LiveUi? live;

    public GhostReplayFitTests(BotServer server) => this.server = server;

    protected override TestClient Client => live!;

    public static TheoryData<string, int, int> Windows() => WindowFit.Windows();

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void The_result_and_the_replay_fit_the_window(string lang, int width, int height)
    {
        var host = WindowFit.MeasuredHost(width, height);
        live = new LiveUi(server, ui: host);
        Localization.SetGlobalLanguage(lang);
        live.SignIn("Valentina Fernández");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var id = me.CreateRandomGame();
        me.PlayLetterPhaseAgainstBot(id);
        me.PlayRound(id, correctWords: 0, remainingTime: 0);
        var polled = double.NegativeInfinity;
        Assert.True(live.Until(() =>
        {
            // Asks the server at most every 0.2 s of the host's clock, the first time at once.
            if (host.Now - polled < 0.2) return false;
            polled = host.Now;
            return LiveUi.Call(() => QuirdelaxAPI.GetGame(id)).IsFinished();
        }, 30), "the bot never played its round");

        var screen = new WordRounds(live, server).Open(id, WordBoardLayout.Finished);
        host.Tap(screen.ViewResultButton);
        host.Advance(0.5);
        var result = Assert.IsType<FinishedGameModal>(Modals.Content);
        Assert.True(result.watchButton.Visible);
        WindowFit.AssertFits(host.Root, WindowFit.FrontLayer(live), $"{lang} {width} x {height}, the result");
        host.Tap(result.watchButton);
        host.Advance(0.5);
        var replay = Assert.IsType<GhostReplayModal>(Modals.Content);
        void Fits(string state)
        {
            // Lets 0.3 s of frames run after a change of state, so the layout measured is the new
            // one.
            host.Advance(0.3);
            WindowFit.AssertFits(host.Root, WindowFit.FrontLayer(live), $"{lang} {width} x {height}, the replay {state}");
        }
        Fits("playing");
        host.InFrame(replay.ToggleSpeed);
        host.InFrame(replay.TogglePlaying);
        Fits("paused at twice the pace");
        host.InFrame(replay.TogglePlaying);
        // The speed is still doubled, so a full duration on the host's clock is more than enough
        // to reach the end from wherever the pause left the playhead.
        host.Advance(replay.Replay.Duration);
        Fits("at its end");
    }
}
