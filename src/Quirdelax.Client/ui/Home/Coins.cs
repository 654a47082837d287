using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

/// <summary>The player's coins.</summary>
public sealed class Coins : Element
{
    public Coins()
    {
        Size = new(260, 90);
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Card, CornerRadius = 45 });
        Add(new Box { Position = new(18, 18), Size = new(54, 54), Fill = Board.GameColors.ORANGE, CornerRadius = 27 }); // the coin
        txtCoinAmount = Add(new TextLabel { Position = new(80, 0), Size = new(160, 90), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
    }

    public TextLabel txtCoinAmount { get; }

    protected override void OnAttached() => SetCoins();

    public void SetCoins() => txtCoinAmount.Text = (GameManager.Player?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
}
