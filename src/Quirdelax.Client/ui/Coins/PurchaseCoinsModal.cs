using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The coin modal: the player's coins, a rewarded video worth <see cref="Constants.AD_COINS"/> coins and the
/// three coin packs of the store. Earned or bought coins are added on the server, the returned player is
/// published to the session hub and the result modal opens.
/// </summary>
public sealed class PurchaseCoinsModal : BaseModal, IMonetizationSubscriber
{
    private static readonly ILogger Log = ClientLog.For(nameof(PurchaseCoinsModal));
    private IInAppStore? store;

    private PurchaseCoinsModal()
    {
        Name = "purchase coins modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        Ads = new RewardedAds();
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("get_coins"));
        var balance = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 110) });
        var pill = balance.Add(new Box { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(320, 110), Fill = Style.Background, CornerRadius = 55 });
        pill.Add(new ImageView { Position = new(22, 17), Size = new(76, 76), Picture = CoinArt.Coin });
        txtAmount = pill.Add(new TextLabel
        {
            Position = new(108, 0), Size = new(190, 110), FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        adButton = content.Add(Widgets.Button("watch_ad", WatchAd));
        adButton.Enabled = false; // until an ad is ready
        content.Add(new LocalizedLabel("coin_packs")
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 60), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        var packs = content.Add(new Stack { Direction = Direction.Horizontal, Size = new(0, 400), AutoSize = true, Spacing = CoinPackOffer.Gap });
        Offers = CoinPacks.All.Select(pack => packs.Add(new CoinPackOffer(pack, () => store?.Buy(pack.ProductId)))).ToArray();
        content.Add(Widgets.Button("close", Close, primary: false));
        Add(Ads);
    }

    /// <summary>Opens the coin modal over the current screen.</summary>
    public static PurchaseCoinsModal Init(ClientSession session) => Open(session, new PurchaseCoinsModal());

    public Button adButton { get; }

    public TextLabel txtAmount { get; }

    /// <summary>The ad component on this modal.</summary>
    public RewardedAds Ads { get; }

    public IReadOnlyList<CoinPackOffer> Offers { get; }

    protected override void OnAttached()
    {
        var session = this.Session();
        SetAmount(null);
        session.GameManager.OnPlayerUpdate += SetAmount;
        store = session.Platform.Store;
        store.PurchaseCompleted += OnCoinsPurchased;
        store.PurchaseFailed += OnPurchaseFailed;
    }

    protected override void OnDetached()
    {
        base.OnDetached();
        this.Session().GameManager.OnPlayerUpdate -= SetAmount;
        if (store is null) return;
        store.PurchaseCompleted -= OnCoinsPurchased;
        store.PurchaseFailed -= OnPurchaseFailed;
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>Enter watches the ad once one is ready; it never buys a pack, whose buttons share the main colour.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (key != Toolkit.Input.Key.Enter || !IsOpenContent) return false;
        if (adButton.Enabled) adButton.Click();
        return true;
    }

    private void SetAmount(Player? _) => txtAmount.Text = (this.Session().GameManager.Player?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);

    private bool adReady;
    private bool watching;
    private int crediting;

    /// <summary>
    /// The ad button is usable while an ad is ready and none is on screen; it and the packs are out of reach while
    /// coins are being credited, so a press never starts a second ad or purchase on top of one not yet answered.
    /// </summary>
    private void RefreshButtons()
    {
        adButton.Enabled = adReady && !watching && crediting == 0;
        foreach (var offer in Offers) offer.BuyButton.Enabled = crediting == 0;
    }

    /// <summary>The ad button: one ad at a time, from the press until it ends.</summary>
    public void WatchAd()
    {
        if (!adButton.Enabled) return;
        watching = true;
        RefreshButtons();
        Ads.OnAdClick();
    }

    public void OnAdsReady()
    {
        adReady = true;
        RefreshButtons();
    }

    public void OnAdRewarded()
    {
        watching = false;
        AddCoins(Constants.AD_COINS, null, true, "error_adding_coins");
    }

    public void OnAdCancelled()
    {
        watching = false;
        RefreshButtons();
    }

    public void OnCoinsPurchased(int coins, string type) => AddCoins(coins, type, false, "error_adding_coins_purchased");

    public void OnPurchaseFailed(int coins)
    {
        Log.LogWarning("Failed");
        PurchasedCoinsModal.Init(this.Session(), coins, null, true, false);
    }

    /// <summary>
    /// Credits the coins on the server, then opens the result modal and publishes the returned player. Nothing
    /// here needs this modal after the request, so it may close meanwhile.
    /// </summary>
    private async void AddCoins(int coins, string? type, bool isAd, string errorKey)
    {
        var session = this.Session();
        LoadingModal.Show(session, "adding_coins");
        Player player;
        crediting++;
        RefreshButtons();
        try
        {
            player = await session.QuirdelaxAPI.AddCoins(coins);
        }
        catch (Exception e)
        {
            Log.LogError("Could not add {Coins} coins: {Message}", coins, e.Message);
            LoadingModal.ShowError(session, errorKey, e);
            return;
        }
        finally
        {
            crediting--;
            RefreshButtons();
        }
        PurchasedCoinsModal.Init(session, coins, type, false, isAd);
        session.GameManager.UpdatePlayer(player);
        LoadingModal.CloseModal(session);
    }
}
