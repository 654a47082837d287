/*
 * Asks the player to confirm a coin pack and reports the choice through a callback. Open shows the
 * layer, whose attachment starts the slide, and then fills in the question with the pack's coin
 * count. Confirm, cancel, backdrop, back key and removal from the tree lead to Answer, which
 * starts the closing animations before it calls back. The closing flag of the base class is what
 * keeps the answer to one.
 */
using System.Globalization;
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The store's confirmation, a sheet sliding up from the bottom: the pack, "Buy 250 coins?", confirm and
/// cancel. Touching outside the sheet and the back key cancel.
/// </summary>
public sealed class StoreSheet : PlatformLayer
{
    private const float Height = 980;
    private readonly Action<bool> answered;
    private readonly Box sheet;
    private readonly TextLabel question;

    private StoreSheet(CoinPack pack, Action<bool> answered)
    {
        this.answered = answered;
        Pack = pack;
        Name = "store sheet";
        var backdrop = Add(new Button { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Backdrop });
        backdrop.Clicked += Cancel;
        // The sheet is taller than its visible part by one corner radius, which rests below the
        // screen edge and hides the rounded bottom corners. The bottom padding grows by the same
        // amount to keep the content above that edge.
        sheet = Add(new Box
        {
            Anchor = new(0, 1), Pivot = new(0, 1), RelativeSizeAxes = Axes.X, Size = new(1, Height + Style.CardRadius),
            Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = new Thickness(60, 50, 60, 60 + Style.CardRadius), Interactive = true,
        });
        var column = sheet.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        column.Add(new Box { Size = new(120, 12), Position = new(420, 0), Fill = Board.GameColors.DISABLED_BG, CornerRadius = 6 }); // the sheet's handle
        column.Add(new LocalizedLabel("store_title")
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 60), FontSize = Style.SmallSize, Bold = true, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center,
        });
        var picture = column.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 220) });
        picture.Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(220, 220), Picture = CoinArt.Pack(pack.Picture) });
        question = column.Add(Widgets.Title(new TextLabel()));
        column.Add(Widgets.Message("store_note"));
        ConfirmButton = column.Add(Widgets.Button("buy", Confirm));
        CancelButton = column.Add(Widgets.Button("cancel", Cancel, primary: false));
    }

    /// <summary>Asks whether to buy <paramref name="pack"/>; <paramref name="answered"/> hears once, true for a purchase.</summary>
    public static StoreSheet Open(Element surface, CoinPack pack, Action<bool> answered)
    {
        var sheet = Show(surface, new StoreSheet(pack, answered));
        new Localization.UIText(sheet.question).TranslateCount("store_confirm", pack.Coins);
        return sheet;
    }

    public CoinPack Pack { get; }
    public Button ConfirmButton { get; }
    public Button CancelButton { get; }

    public string Question => question.Text;

    protected override void OnAttached()
    {
        // With the pivot at the bottom, an offset of the full height puts the top edge exactly at
        // the screen's bottom, out of view.
        sheet.Position = new(0, Height + Style.CardRadius);
        sheet.MoveTo(new(0, Style.CardRadius), Style.SlideSeconds);
    }

    protected override void OnDetached()
    {
        // Removal before an answer counts as a cancel, so the caller is not left waiting:
        // CoinStore refuses further purchases until it hears back. After a normal answer the flag
        // is already set and nothing is sent twice.
        if (!IsClosing) Answer(false);
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    protected override void OnBack() => Cancel();

    private void Answer(bool confirmed)
    {
        // Hide sets this flag at once, so a second press during the fade is ignored.
        if (IsClosing) return;
        Hide();
        sheet.MoveTo(new(0, Height + Style.CardRadius), Style.ModalSeconds);
        answered(confirmed);
    }
}
