using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// Connects the coin modal it sits in to the rewarded-video service: tells it when an ad is ready and how a
/// shown ad ended, and shows one when the ad button is pressed.
/// </summary>
public sealed class RewardedAds : Element, IRewardedVideoListener
{
    private static readonly ILogger Log = ClientLog.For(nameof(RewardedAds));

    /// <summary>The placement the coin modal shows.</summary>
    public const string rewardPlacement = "rewardedVideo";

    private IRewardedVideoService? service;

    public IMonetizationSubscriber? monetizationSubscriber { get; private set; }

    /// <summary>Starts the ad service for this platform's ad account, test mode off. Once, at start-up.</summary>
    public static void Initialize(IRewardedVideoService service) =>
        service.Initialize(OperatingSystem.IsIOS() || OperatingSystem.IsMacCatalyst() ? Constants.ADS_APPLE_GAME_ID : Constants.ADS_GPLAY_GAME_ID, false);

    protected override void OnAttached()
    {
        for (var e = Parent; e is not null && monetizationSubscriber is null; e = e.Parent)
            monetizationSubscriber = e as IMonetizationSubscriber;
        service = this.Session().Platform.RewardedVideo;
        service.AddListener(this);
        if (service.IsReady(rewardPlacement)) monetizationSubscriber?.OnAdsReady();
    }

    protected override void OnDetached() => service?.RemoveListener(this);

    /// <summary>The ad button.</summary>
    public void OnAdClick()
    {
        this.Session().AnalyticsActions.AddEvent(AnalyticsActions.WATCH_AD);
        service?.Show(rewardPlacement);
    }

    public void OnReady(string placement)
    {
        if (placement == rewardPlacement) monetizationSubscriber?.OnAdsReady();
    }

    public void OnStarted(string placement) { }

    public void OnFinished(string placement, ShowResult result)
    {
        if (result == ShowResult.Finished) monetizationSubscriber?.OnAdRewarded();
        else monetizationSubscriber?.OnAdCancelled();
    }

    public void OnError(string message) => Log.LogError("{Message}", message);
}
