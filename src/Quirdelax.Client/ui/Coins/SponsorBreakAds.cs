using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The desktop's rewarded-video service: its videos are sponsor breaks. The first break is ready
/// <see cref="LoadSeconds"/> after the service starts, as a real service first fetches its ads; the next one is
/// ready as soon as a break ends. One break at a time.
/// </summary>
public sealed class SponsorBreakAds(Element surface, Scheduler scheduler, params string[] placements) : IRewardedVideoService
{
    public const double LoadSeconds = 1.5;

    private static readonly ILogger Log = ClientLog.For(nameof(SponsorBreakAds));
    private readonly List<IRewardedVideoListener> listeners = [];
    private bool initialized;
    private bool loaded;
    private int breaksShown;

    /// <summary>The break on screen, if any.</summary>
    public SponsorBreak? Showing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (initialized) return;
        initialized = true;
        Log.LogInformation("Sponsor breaks for {GameId}{Test}", gameId, testMode ? " (test mode)" : "");
        scheduler.After(LoadSeconds, BecomeReady);
    }

    public void AddListener(IRewardedVideoListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener) => listeners.Remove(listener);

    public bool IsReady(string placement) => loaded && Showing is null && placements.Contains(placement);

    public void Show(string placement)
    {
        if (!IsReady(placement))
        {
            Raise(l => l.OnError("No sponsor break is ready for " + placement));
            Raise(l => l.OnFinished(placement, ShowResult.Failed));
            return;
        }
        Raise(l => l.OnStarted(placement));
        Showing = SponsorBreak.Open(surface, breaksShown++, result =>
        {
            Showing = null;
            Raise(l => l.OnFinished(placement, result));
            BecomeReady();
        });
    }

    private void BecomeReady()
    {
        loaded = true;
        foreach (var placement in placements) Raise(l => l.OnReady(placement));
    }

    /// <summary>Tells every listener present when the event began; one that fails is logged and the rest still hear.</summary>
    private void Raise(Action<IRewardedVideoListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.LogError(e, "A listener of the sponsor breaks failed");
            }
        }
    }
}
