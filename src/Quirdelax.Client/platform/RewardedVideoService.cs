namespace Quirdelax.Client.Platform;

/// <summary>How a shown rewarded video ended: only <see cref="Finished"/> earns the reward.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>What the rewarded-video service tells its listeners, on the frame thread.</summary>
public interface IRewardedVideoListener
{
    /// <summary>A video for <paramref name="placement"/> can be shown now.</summary>
    void OnReady(string placement);

    void OnStarted(string placement);

    void OnFinished(string placement, ShowResult result);

    void OnError(string message);
}

/// <summary>The platform's rewarded-video ads (on the desktop, the sponsor break).</summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the service for the product's ad account; videos become ready some time after.</summary>
    void Initialize(string gameId, bool testMode);

    void AddListener(IRewardedVideoListener listener);

    void RemoveListener(IRewardedVideoListener listener);

    bool IsReady(string placement);

    /// <summary>Shows a video of <paramref name="placement"/>; its end arrives as <see cref="IRewardedVideoListener.OnFinished"/>.</summary>
    void Show(string placement);
}

internal sealed class UnavailableVideos : IRewardedVideoService
{
    private readonly List<IRewardedVideoListener> listeners = [];

    public void Initialize(string gameId, bool testMode) { }
    public void AddListener(IRewardedVideoListener listener) => listeners.Add(listener);
    public void RemoveListener(IRewardedVideoListener listener) => listeners.Remove(listener);
    public bool IsReady(string placement) => false;

    public void Show(string placement)
    {
        foreach (var listener in listeners.ToArray())
        {
            listener.OnError("No rewarded videos on this platform");
            listener.OnFinished(placement, ShowResult.Failed);
        }
    }
}
