using Quirdelax.Client.Model;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>A coin pack of the store: its product id, the coins it holds and which pack picture shows it.</summary>
public sealed record CoinPack(string ProductId, int Coins, int Picture);

/// <summary>The three coin packs on offer, smallest first.</summary>
public static class CoinPacks
{
    public static IReadOnlyList<CoinPack> All { get; } =
    [
        new(Constants.COINS_PACK_75, GameNumbers.CoinPacks[0], 0),
        new(Constants.COINS_PACK_250, GameNumbers.CoinPacks[1], 1),
        new(Constants.COINS_PACK_500, GameNumbers.CoinPacks[2], 2),
    ];

    public static CoinPack? Find(string? productId) => All.FirstOrDefault(p => p.ProductId == productId);
}
