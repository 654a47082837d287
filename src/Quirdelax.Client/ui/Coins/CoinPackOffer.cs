using System.Globalization;
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>One pack in the coin modal: its picture, its coins and its buy button.</summary>
public sealed class CoinPackOffer : Box
{
    private readonly TextLabel amount;

    public CoinPackOffer(CoinPack pack, Action buy)
    {
        Pack = pack;
        Name = "pack " + pack.ProductId;
        Size = new(Width, 400);
        Fill = Style.Background;
        CornerRadius = Style.CardRadius;
        Padding = new Thickness(12, 20, 12, 20); // narrow sides: the longest amount, "500 monedas", fits on one line
        Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(170, 170), Picture = CoinArt.Pack(pack.Picture) });
        amount = Add(new TextLabel
        {
            Position = new(0, 178), RelativeSizeAxes = Axes.X, Size = new(1, 70), FontSize = Style.SmallSize, Bold = true,
            TextColour = Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        new Localization.UIText(amount).TranslateCount("coins", pack.Coins);
        BuyButton = Add(Widgets.Button("buy", buy).With(b =>
        {
            b.Anchor = new(0, 1);
            b.Pivot = new(0, 1);
            b.Size = new(1, 96);
        }));
    }

    /// <summary>Three packs and two gaps fill the modal's width.</summary>
    public const float Width = 256;
    public const float Gap = 18;

    public CoinPack Pack { get; }

    public Button BuyButton { get; }

    /// <summary>The shown amount, such as "250 coins".</summary>
    public string AmountText => amount.Text;
}
