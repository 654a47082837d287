/*
 * Shows the current player's coin balance in a pill-shaped button that opens the purchase modal
 * when pressed. The label holds a copy of the balance, written by SetCoins on attachment; nothing
 * here watches the player, so code that changes the balance must call SetCoins again.
 */
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

/// <summary>The player's coins; pressing the counter (or the coins key) opens the coin modal.</summary>
public sealed class Coins : Button
{
    public Coins()
    {
        Name = "coins";
        Size = new(300, 90);
        Fill = Style.Card;
        CornerRadius = 45;
        // Across the 300 width, the coin spans 14 to 80, the amount 84 to 224 and the plus 228 to
        // 290.
        Add(new ImageView { Position = new(14, 12), Size = new(66, 66), Picture = CoinArt.Coin });
        txtCoinAmount = Add(new TextLabel { Position = new(84, 0), Size = new(140, 90), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
        var plus = Add(new Box { Position = new(228, 14), Size = new(62, 62), Fill = Style.Accent, CornerRadius = 31 }); // "get more"
        plus.Add(new TextLabel { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = "+", FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center });
        Clicked += () => PurchaseCoinsModal.Init(this.Session());
    }

    public TextLabel txtCoinAmount { get; }

    protected override void OnAttached() => SetCoins();

    /// <summary>
    /// With no player loaded the counter reads 0.
    /// </summary>
    public void SetCoins() => txtCoinAmount.Text = (this.Session().GameManager.Player?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
}
