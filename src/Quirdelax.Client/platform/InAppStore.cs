namespace Quirdelax.Client.Platform;

/// <summary>The platform's in-app store for the coin packs (on the desktop, the store sheet).</summary>
public interface IInAppStore
{
    /// <summary>Raised with the coins of the pack and its product id when a purchase has gone through.</summary>
    event Action<int, string>? PurchaseCompleted;

    /// <summary>Raised with the coins of the pack when the store could not make a purchase.</summary>
    event Action<int>? PurchaseFailed;

    /// <summary>Starts buying the product <paramref name="productId"/>; the outcome arrives as one of the events.</summary>
    void Buy(string productId);
}

internal sealed class UnavailableStore : IInAppStore
{
    public event Action<int, string>? PurchaseCompleted { add { } remove { } }
    public event Action<int>? PurchaseFailed;
    public void Buy(string productId) => PurchaseFailed?.Invoke(0);
}
