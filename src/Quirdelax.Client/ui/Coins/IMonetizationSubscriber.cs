namespace Quirdelax.Client.Ui.Coins;

/// <summary>What the coin modal hears from the ads and the store.</summary>
public interface IMonetizationSubscriber
{
    /// <summary>An ad can be shown.</summary>
    void OnAdsReady();

    /// <summary>An ad was watched to the end.</summary>
    void OnAdRewarded();

    /// <summary>An ad was skipped or failed.</summary>
    void OnAdCancelled();

    /// <summary>The store completed a purchase of <paramref name="coins"/> coins of the pack <paramref name="type"/>.</summary>
    void OnCoinsPurchased(int coins, string type);

    /// <summary>The store reported a failed purchase.</summary>
    void OnPurchaseFailed(int coins);
}
