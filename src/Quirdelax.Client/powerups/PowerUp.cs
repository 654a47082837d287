using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// A paid aid on a game screen: its button, its price from the catalogue the server charges by, and its rule:
/// usable with enough coins, on my turn (or while my round runs), and once per turn, or once per game for those
/// that last the game. Pressing it asks first; the effect comes only once the server has accepted the use and
/// taken the coins, so a refused or failed use costs nothing and gives nothing. While a use is on its way the
/// button shows a spinner and counts as used.
/// </summary>
public abstract class PowerUp : Element, IForceEnabled
{
    public const float ButtonSize = 150;

    private static readonly ILogger Log = ClientLog.For(nameof(PowerUp));

    private readonly Spinner spinner;
    private ClientSession? session;

    protected PowerUp(string powerUpId, string symbol)
    {
        this.powerUpId = powerUpId;
        Kind = PowerUpCatalogue.Bundled[powerUpId];
        Name = powerUpId;
        Size = new(ButtonSize, ButtonSize + 52);
        _button = Add(new Button
        {
            Name = powerUpId, Size = new(ButtonSize, ButtonSize), Fill = Style.Card, CornerRadius = ButtonSize / 2,
        });
        _button.Add(new TextLabel
        {
            Text = symbol, RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.HeadingSize, Bold = true,
            TextColour = Style.Accent, HorizontalAlign = TextAlign.Center,
        });
        spinner = _button.Add(new Spinner { Anchor = new(0.5f), Pivot = new(0.5f), Size = new(ButtonSize * 0.8f, ButtonSize * 0.8f), Visible = false });
        var price = Add(new Box
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Size = new(110, 46), Fill = GameColors.ORANGE, CornerRadius = 23,
        });
        price.Add(new TextLabel
        {
            Text = cost.ToString(CultureInfo.InvariantCulture), RelativeSizeAxes = Axes.Both, Size = Vector2.One,
            FontSize = Style.SmallSize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        _button.Clicked += OpenModal;
    }

    /// <summary>The catalogue's entry: price, screen and how often it may be used.</summary>
    public PowerUpKind Kind { get; }

    public string powerUpId { get; }

    /// <summary>The price in coins.</summary>
    public int cost => Kind.Price;

    public Button _button { get; }

    /// <summary>When false, <see cref="Disable"/> leaves the button as it is.</summary>
    public bool canBeDisabled { get; protected set; } = true;

    /// <summary>A use is on its way to the server.</summary>
    public bool Buying { get; private set; }

    /// <summary>Raised once a use has been accepted and its effect applied (and when a recorded use is re-applied).</summary>
    public event Action<int>? OnUse;

    protected ClientSession Session => session ??= this.Session();

    protected string? Me => Session.GameManager.Me;

    protected override void OnAttached()
    {
        session = this.Session();
        _button.Tooltip = TooltipText;
    }

    /// <summary>The button's tooltip: the power-up's name, its price and what it does, in the language shown now.</summary>
    public string TooltipText()
    {
        var localization = Session.Localization;
        return localization.Translate("powerUp_" + powerUpId + "_name") + " · "
            + localization.TranslateCount("coins", cost)
            + "\n" + localization.Translate("powerUp_" + powerUpId + "_description");
    }

    /// <summary>The game the use is recorded in.</summary>
    public abstract Game? GetGame();

    public abstract string GetAnalyticsName();

    /// <summary>Re-evaluates availability (and re-applies what a use shows while it lasts).</summary>
    public abstract void OnRefresh();

    /// <summary>What the use records for the server (e.g. the cell it completed); null when nothing.</summary>
    protected virtual string? UseData() => null;

    /// <summary>Applies the effect of an accepted use.</summary>
    protected abstract void Apply(string? data);

    /// <summary>Called when the screen starts (and the board's at every status refresh): re-applies a recorded use that lasts.</summary>
    public virtual void OnInitRefresh() => OnRefresh();

    /// <summary>Whether the effect can be applied now; false disables the confirmation and shows the power-up's error.</summary>
    public virtual bool IsValid() => true;

    /// <summary>Whether the confirmation shows the power-up's message.</summary>
    public virtual bool HasMessage() => false;

    /// <summary>The use this screen's power-up had accepted, with its game: a newer copy of the game fetched before the use reached the server has no record of it yet.</summary>
    private (string? GameId, PowerUpUseData Use)? acceptedHere;

    /// <summary>My last use of this power-up in the game (the one accepted here when the copy has none as recent), or null.</summary>
    protected PowerUpUseData? LastUse(Game game)
    {
        var mine = game.GetPlayerIndex(Me);
        var recorded = mine >= 0 && game.PowerUps is { } uses && mine < uses.Length ? uses[mine]?.GetLastUseOf(powerUpId) : null;
        if (acceptedHere is { } here && here.GameId == game.ID && (recorded is null || recorded.Serial < here.Use.Serial)) return here.Use;
        return recorded;
    }

    /// <summary>Used already: in this turn (the game's serial), or at all for one that lasts the game.</summary>
    public virtual bool WasUsed()
    {
        if (GetGame() is not { } game || LastUse(game) is not { } use) return false;
        return Kind.Limit == PowerUpLimit.OncePerGame || use.Serial == game.Serial;
    }

    /// <summary>The button is usable exactly with enough coins, no use this turn (none on its way) and <paramref name="isMyTurn"/>.</summary>
    protected void CheckAvailability(bool isMyTurn) =>
        _button.Enabled = isMyTurn && !Buying && !WasUsed() && (Session.GameManager.Player?.Coins ?? 0) >= cost;

    public void ExternalCheckAvailability(bool isMyTurn) => CheckAvailability(isMyTurn);

    public void Disable()
    {
        if (canBeDisabled) _button.Enabled = false;
    }

    public void ForceEnable() => _button.Enabled = true;

    /// <summary>The button: the confirmation, with the effect's validity and message.</summary>
    public void OpenModal()
    {
        if (!_button.Enabled || Buying) return;
        var valid = IsValid();
        UsePowerUpModal.Init(Session, powerUpId, cost, Use, valid, HasMessage());
        Log.LogInformation("Offering {PowerUp} for {Cost} coins{Usable}", powerUpId, cost, valid ? "" : " (not usable now)");
    }

    /// <summary>The confirmation's accept: the use goes to the server; its effect follows the server's yes.</summary>
    public async void Use()
    {
        if (Buying || GetGame() is not { } game || WasUsed() || !IsValid()) return;
        var data = UseData();
        var serial = game.Serial;
        Buying = true;
        spinner.Visible = true;
        _button.Enabled = false;
        var accepted = await Session.GameManager.UsePowerUpAsync(game, powerUpId, cost, data);
        Buying = false;
        spinner.Visible = false;
        if (!IsAlive) return;
        if (accepted is null)
        {
            Session.Toasts.ShowError(Session.Localization.Translate("powerUp_failed"));
            OnRefresh();
            return;
        }
        acceptedHere = (game.ID, new PowerUpUseData { Coins = cost, Serial = serial, Data = data });
        Apply(data);
        Session.AnalyticsActions.AddEvent(GetAnalyticsName());
        OnRefresh();
        OnUse?.Invoke(cost);
    }

    /// <summary>Tells the screen of a recorded use re-applied at its start.</summary>
    protected void RaiseUsed() => OnUse?.Invoke(cost);

    public override void Update()
    {
        if (Buying && Root is { } root) root.WantsFrames = true; // the spinner moves
    }
}
