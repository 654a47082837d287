/*
 * Asks the player to confirm a power-up purchase and hands the answer back through a callback.
 * PowerUp.OpenModal calls Init with the price and the checks it has just made; OnAttached builds
 * the labels and buttons from those values, so they must be set before the modal is attached.
 * Accepting runs Confirm, which invokes the callback and closes; cancelling only closes. No coins
 * are handled here: PowerUp.Use sends the request.
 */
using System.Globalization;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// The question before a power-up is bought: its name, what it does, its price, and its error (the effect
/// cannot be applied now: buying is not offered) or its message. Only its buttons close it.
/// </summary>
public sealed class UsePowerUpModal : BaseModal
{
    /// <summary>
    /// PowerUp passes its Use method, which repeats its own checks before anything is sent.
    /// </summary>
    private Action? onUse;

    public string powerUpId { get; private init; } = "";
    public int cost { get; private init; }
    /// <summary>
    /// A snapshot from the moment of opening: it is not updated while the question is shown, which
    /// is why Use calls IsValid again.
    /// </summary>
    public bool valid { get; private init; }
    public bool hasMessage { get; private init; }

    public static UsePowerUpModal Init(ClientSession session, string powerUpId, int cost, Action onUse, bool valid, bool hasMessage) =>
        Open(session, new UsePowerUpModal
        {
            onUse = onUse, powerUpId = powerUpId, cost = cost, valid = valid, hasMessage = hasMessage,
            Name = "use power-up modal", RelativeSizeAxes = Axes.X, Size = new(1, 0),
        });

    /// <summary>
    /// This and the other controls below are null until OnAttached has run.
    /// </summary>
    public TextLabel txtName { get; private set; } = null!;
    public TextLabel txtDescription { get; private set; } = null!;
    public TextLabel txtCost { get; private set; } = null!;
    public TextLabel txtError { get; private set; } = null!;
    public TextLabel txtMessage { get; private set; } = null!;
    public Button btnAccept { get; private set; } = null!;

    protected override void OnAttached()
    {
        // Attaching again keeps the existing content; without this check a second set of labels
        // and buttons would be added.
        if (Children.Count > 0) return;
        var localization = this.Session().Localization;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        txtName = content.Add(Widgets.Title(new TextLabel { Name = "name" }));
        new UIText(txtName).Translate("use_powerup", [localization.Translate("powerUp_" + powerUpId + "_name")]);
        txtDescription = content.Add(Widgets.Message(new TextLabel { Name = "description", Text = localization.Translate("powerUp_" + powerUpId + "_description") }));
        txtCost = content.Add(Widgets.Message(new TextLabel { Name = "cost", Bold = true, TextColour = GameColors.DEEP_ORANGE }));
        new UIText(txtCost).TranslateCount("coins", cost);
        txtError = content.Add(Widgets.Message(new TextLabel { Name = "error", TextColour = Style.Danger, Visible = !valid }));
        // Looked up only when invalid, so a power-up whose IsValid is always true needs no
        // "_error" text.
        if (!valid) txtError.Text = localization.Translate("powerUp_" + powerUpId + "_error");
        txtMessage = content.Add(Widgets.Message(new TextLabel { Name = "message", TextColour = Style.SoftInk, Visible = hasMessage }));
        if (hasMessage) txtMessage.Text = localization.Translate("powerUp_" + powerUpId + "_message");
        btnAccept = content.Add(Widgets.Button("buy", Confirm));
        btnAccept.Enabled = valid;
        content.Add(Widgets.Button("cancel", Close, primary: false));
    }

    /// <summary>The accept button: the power-up is bought, then the modal closes.</summary>
    public void Confirm()
    {
        // The disabled button already blocks a press; this covers direct calls to this public
        // method.
        if (!valid) return;
        // Use runs up to its await before returning here, so the modal closes without waiting for
        // the server's reply.
        onUse?.Invoke();
        Close();
    }
}
