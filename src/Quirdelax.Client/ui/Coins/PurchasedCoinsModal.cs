using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The outcome of getting coins, in one of three views: the coins of a watched ad, a pack bought (with its
/// picture) or a failed purchase.
/// </summary>
public sealed class PurchasedCoinsModal : BaseModal
{
    private readonly TextLabel purchasedAmount;

    private PurchasedCoinsModal()
    {
        Name = "purchased coins modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        var picture = content.Add(new Toolkit.Elements.Element { RelativeSizeAxes = Axes.X, Size = new(1, 220) });
        coinTypeImage = picture.Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(220, 220), Picture = rewardCoinSprites[0] });
        adSuccessContainer = content.Add(View());
        adSuccessContainer.Add(Widgets.Title("coins_ad_reward"));
        successContainer = content.Add(View());
        purchasedAmount = successContainer.Add(Widgets.Title(new TextLabel { Name = "purchased amount" }));
        successContainer.Add(Widgets.Message("coins_purchased"));
        errorContainer = content.Add(View());
        errorContainer.Add(Widgets.Message("purchase_failed").With(l => l.TextColour = Style.Danger));
        content.Add(Widgets.Button("accept", Close));
    }

    public Stack adSuccessContainer { get; }
    public Stack successContainer { get; }
    public Stack errorContainer { get; }
    public ImageView coinTypeImage { get; }

    /// <summary>The pack pictures: the small pack and errors, "pack40", "pack100".</summary>
    public IReadOnlyList<string> rewardCoinSprites { get; } = CoinArt.Packs;

    /// <summary>The pack bought, when the modal shows a purchase.</summary>
    public string? _purchaseType { get; private set; }

    /// <summary>Opens the result modal for <paramref name="coins"/> coins of pack <paramref name="type"/>, an ad's coins when <paramref name="isAd"/>.</summary>
    public static PurchasedCoinsModal Init(ClientSession session, int coins, string? type, bool error, bool isAd)
    {
        session.AnalyticsActions.AddEvent(AnalyticsActions.OPENED_COINS_MODAL);
        var modal = Open(session, new PurchasedCoinsModal());
        modal.adSuccessContainer.Visible = isAd;
        modal.successContainer.Visible = !isAd && !error;
        modal.errorContainer.Visible = !isAd && error;
        if (isAd) return modal;
        modal._purchaseType = type;
        modal.coinTypeImage.Picture = modal.rewardCoinSprites[error ? 0 : CoinPacks.Find(type)?.Picture ?? 0];
        new Localization.UIText(modal.purchasedAmount).TranslateCount("coins_plus", coins);
        return modal;
    }

    protected override void Start()
    {
        base.Start();
        UseSmallPopup();
        EnableClickOutside();
    }

    private static Stack View() => new() { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap / 2 };
}
