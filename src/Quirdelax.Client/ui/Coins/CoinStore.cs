using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;

using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The desktop's in-app store: buying a pack asks for confirmation in the store sheet, and a confirmed
/// purchase goes through at once (nothing is charged). Cancelling is not a failure: nothing is reported, as
/// a player who changed their mind needs no error. A product the store does not sell fails.
/// </summary>
public sealed class CoinStore(Element surface) : IInAppStore
{
    private static readonly ILogger Log = ClientLog.For(nameof(CoinStore));

    public event Action<int, string>? PurchaseCompleted;
    public event Action<int>? PurchaseFailed;

    /// <summary>The sheet asking for confirmation, if one is open.</summary>
    public StoreSheet? Asking { get; private set; }

    public void Buy(string productId)
    {
        if (Asking is not null) return; // one purchase at a time
        if (CoinPacks.Find(productId) is not { } pack)
        {
            Log.LogWarning("The store does not sell {Product}", productId);
            PurchaseFailed?.Invoke(0);
            return;
        }
        Asking = StoreSheet.Open(surface, pack, confirmed =>
        {
            Asking = null;
            if (confirmed) PurchaseCompleted?.Invoke(pack.Coins, pack.ProductId);
        });
    }
}
