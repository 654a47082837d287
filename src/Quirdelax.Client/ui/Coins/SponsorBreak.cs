using System.Numerics;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The desktop's rewarded video: a full-screen break of <see cref="Seconds"/> seconds on the virtual clock
/// with the game's own art and a tip, a countdown and a skip control. It ends by itself as finished, by the
/// skip control or the back key as skipped, and as failed if it is taken away before either.
/// </summary>
public sealed class SponsorBreak : PlatformLayer
{
    public const double Seconds = 5;
    public const int TipCount = 6;

    private readonly Action<ShowResult> ended;
    private readonly TextLabel countdown;
    private readonly Localization.UIText countdownText;
    private readonly Box progress;
    private double startedAt;
    private int shownSeconds = -1;
    private bool reported;

    private SponsorBreak(int tipNumber, Action<ShowResult> ended)
    {
        this.ended = ended;
        Name = "sponsor break";
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Letterbox });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 820), Fill = Style.Accent });
        var tag = Add(new Box { Position = new(40, 50), Size = new(280, 80), Fill = Style.Letterbox, CornerRadius = 40 });
        tag.Add(new LocalizedLabel("sponsor_label")
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.SmallSize, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        SkipButton = Add(Widgets.Button("skip", Skip, primary: false).With(b =>
        {
            b.RelativeSizeAxes = Axes.None; b.Anchor = new(1, 0); b.Pivot = new(1, 0); b.Position = new(-40, 45); b.Size = new(260, 90);
        }));

        Add(new LetterTiles("QUIRDELAX") { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 330) });
        Add(new LocalizedLabel("sponsor_title")
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 520), Size = new(940, 0), FontSize = Style.TitleSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center, Wrap = true, AutoHeight = true,
        });
        var card = Add(new Box
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 900), Size = new(900, 420), Fill = Style.Card,
            CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap * 1.5f),
        });
        var tip = card.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        tip.Add(new LocalizedLabel("sponsor_tip")
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 60), FontSize = Style.BodySize, Bold = true, TextColour = Style.Accent, HorizontalAlign = TextAlign.Center,
        });
        Tip = "loading_tip_" + (tipNumber % TipCount + 1);
        tip.Add(Widgets.Message(new LocalizedLabel(Tip)).With(l => { l.TextColour = Style.Ink; l.FontSize = Style.HeadingSize; }));

        countdown = Add(new TextLabel
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Position = new(0, -300), Size = new(900, 70), FontSize = Style.HeadingSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        countdownText = new Localization.UIText(countdown);
        var track = Add(new Box { Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Position = new(0, -250), Size = new(900, 24), Fill = Style.Ink, CornerRadius = 12 });
        progress = track.Add(new Box { RelativeSizeAxes = Axes.Both, Size = new(0, 1), Fill = Board.GameColors.ORANGE, CornerRadius = 12 });
        Add(Widgets.Message(new LocalizedLabel("sponsor_skip_note")).With(l =>
        {
            l.RelativeSizeAxes = Axes.None; l.Anchor = new(0.5f, 1); l.Pivot = new(0.5f, 1); l.Position = new(0, -150); l.Size = new(900, 0);
            l.FontSize = Style.SmallSize; l.TextColour = Board.GameColors.DISABLED_BG;
        }));
    }

    /// <summary>Shows a break; <paramref name="ended"/> hears once how it ended.</summary>
    /// <param name="tipNumber">Which of the tips it shows: each break shows the next one.</param>
    public static SponsorBreak Open(Element surface, int tipNumber, Action<ShowResult> ended)
    {
        var shown = Show(surface, new SponsorBreak(tipNumber, ended));
        shown.ShowSeconds((int)Seconds);
        return shown;
    }

    public Button SkipButton { get; }

    /// <summary>The translation key of the tip shown.</summary>
    public string Tip { get; }

    /// <summary>Seconds left until the reward, on the virtual clock.</summary>
    public double Remaining => reported ? 0 : Math.Max(0, Seconds - ((Root?.Now ?? startedAt) - startedAt));

    public string CountdownText => countdown.Text;

    protected override void OnAttached() => startedAt = Root!.Now;

    protected override void OnDetached()
    {
        if (!reported) End(ShowResult.Failed); // taken away before it ended: no reward
    }

    public override void Update()
    {
        if (reported) return;
        var left = Remaining;
        if (left <= 0)
        {
            End(ShowResult.Finished);
            return;
        }
        ShowSeconds((int)Math.Ceiling(left));
        progress.Size = new((float)(1 - left / Seconds), 1);
        if (Root is { } root) root.WantsFrames = true;
    }

    private void ShowSeconds(int seconds)
    {
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdownText.Translate("sponsor_countdown", [seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>The skip control: the break ends without its reward.</summary>
    public void Skip() => End(ShowResult.Skipped);

    protected override void OnBack() => Skip();

    private void End(ShowResult result)
    {
        if (reported) return;
        reported = true;
        Hide();
        ended(result);
    }
}
