using Quirdelax.Client.Core;
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board.Results;

/// <summary>
/// The turn summary after a saved turn: each placed letter flies up from its tile to a common point in the lane
/// between the counters and the row, is marked right or wrong with its points, and settles back; the letters
/// guessed and their points count up, then the turn's score; only then do the verdict and the bonus show. A click
/// or Space skips to that end.
/// </summary>
public sealed class FinishedTurn : BaseModal
{
    /// <summary>The stage's bands, top to bottom: the counters, the lane the letters fly in, the row of tiles.</summary>
    public const float CountersHeight = 140;
    public const float LaneTop = 150;
    public const float LaneHeight = 250;
    public const float RowTop = LaneTop + LaneHeight + 10;
    /// <summary>How long after the score's count the verdict and the bonus show.</summary>
    public const double RevealPause = 0.1;

    private readonly Element stage;
    private readonly TextLabel extraPoints;
    private readonly TextLabel title;

    private FinishedTurn()
    {
        Name = "finished turn";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        Interactive = true; // a click anywhere but on the button skips to the end
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        title = content.Add(Widgets.Title(new LocalizedLabel("turn_summary")));
        title.Pivot = new(0.5f, 0.5f);
        txtTitle = new Localization.UIText(title);
        stage = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, RowTop + ResultLetter.TileSize + 70) });
        guessesContainer = stage.Add(new Element { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 0), Size = new(700, CountersHeight) });
        target = stage.Add(new Element { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0.5f), Position = new(0, LaneTop + LaneHeight / 2), Size = new(1, 1) });
        lettersContainer = stage.Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, RowTop), Size = new(0, 190), Direction = Direction.Horizontal, AutoSize = true, Spacing = 44 });
        txtGuesses = Counter(guessesContainer, 0, "letters_guessed");
        txtPoints = Counter(guessesContainer, 360, "turn_points");
        totalScoreTitle = content.Add(new LocalizedLabel("total_score") { RelativeSizeAxes = Axes.X, Size = new(1, 56), FontSize = Style.BodySize, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center, Pivot = new(0.5f, 0.5f) });
        score = content.Add(new AnimateText { RelativeSizeAxes = Axes.X, Size = new(1, 110), FontSize = 96, Bold = true, TextColour = GameColors.PLACED_BY_ME, HorizontalAlign = TextAlign.Center });
        extraPoints = content.Add(Widgets.Message(new TextLabel()));
        txtExtraPoints = new Localization.UIText(extraPoints);
        content.Add(Widgets.Button("accept", Close));
    }

    public Element target { get; }
    public Stack lettersContainer { get; }
    public Element totalScoreTitle { get; }
    public AnimateText score { get; }
    public Element guessesContainer { get; }
    public AnimateSlideUpText txtGuesses { get; }
    public AnimateSlideUpText txtPoints { get; }
    public Localization.UIText txtTitle { get; }
    public Localization.UIText txtExtraPoints { get; }

    public string[] letters { get; private set; } = [];
    public string playerChars { get; private set; } = "";
    public int maxLetters { get; private set; }
    public int correct { get; private set; }
    public int bonusPoints { get; private set; }
    public int totalRemainingLetters { get; private set; }
    public GameController? gameController { get; private set; }
    public Dictionary<string, int> points { get; private set; } = [];
    public Action? onClosed { get; private set; }
    public string Lang { get; private set; } = "es";

    public IEnumerable<ResultLetter> ResultLetters => lettersContainer.Children.OfType<ResultLetter>();
    public string Title => title.Text;
    public TextLabel TitleLabel => title;
    public bool ShowsExtraPoints => extraPoints.Visible;
    /// <summary>The bonus line is on screen (it shows once the score has counted).</summary>
    public bool BonusShown => extraPoints.Visible && extraPoints.Alpha >= 0.99f;
    public TextLabel ExtraPointsLabel => extraPoints;
    public string ExtraPoints => extraPoints.Text;
    /// <summary>The summary shows its end: every letter marked, the numbers counted, the verdict and the bonus.</summary>
    public bool AtEnd { get; private set; }
    /// <summary>When, after the letters are made, the verdict and the bonus show.</summary>
    public double RevealDelay { get; private set; }

    public static FinishedTurn Init(ClientSession session, GameController? gameController, string[] letters, int bonusPoints, string playerChars, int maxLetters, int correct,
        Dictionary<string, int> points, int remainingLetters, Action? onClosed, string lang)
    {
        var modal = new FinishedTurn
        {
            gameController = gameController, letters = letters, bonusPoints = bonusPoints, playerChars = playerChars, maxLetters = maxLetters,
            correct = correct, points = points, totalRemainingLetters = remainingLetters, onClosed = onClosed, Lang = lang,
        };
        session.Modals.NewWindow().Content.Add(modal);
        return modal;
    }

    private static AnimateSlideUpText Counter(Element row, float x, string caption)
    {
        row.Add(new LocalizedLabel(caption) { Position = new(x, 0), Size = new(340, 50), FontSize = Style.SmallSize, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center });
        return row.Add(new AnimateSlideUpText { Position = new(x, 56), Size = new(340, 80), FontSize = Style.TitleSize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
    }

    private bool lettersMade;

    protected override void Start()
    {
        base.Start();
        foreach (var window in this.Session().Modals.Windows.ToArray())
            if (!ReferenceEquals(window, Window)) window.TurnOff();
        if (Window is { } own && onClosed is { } closed) own.TurnedOff += closed;
        guessesContainer.Alpha = 0;
        // The number and its caption show together, when the count starts.
        score.Alpha = totalScoreTitle.Alpha = 0;
        totalScoreTitle.Scale = new Vector2(1.2f);
        this.After(0.2, AnimateLetters);
        if (bonusPoints > 0)
        {
            var localization = this.Session().Localization;
            txtExtraPoints.Translate("guessed_points",
                [localization.TranslateCount("bonus_points", bonusPoints), localization.TranslateCount("correct_letters", correct)]);
            extraPoints.Alpha = 0;
        }
        else extraPoints.Visible = false;
    }

    private void AnimateLetters()
    {
        if (lettersMade) return;
        lettersMade = true;
        Root?.LayoutTree(); // the target's place on screen
        var targetAt = target.WorldRect.Center;
        var guessed = 0;
        var sum = 0;
        var lastDelay = 0.0;
        txtGuesses.ShowAtRest("0");
        txtPoints.ShowAtRest("0");
        for (var i = 0; i < letters.Length; i++)
        {
            var isCorrect = playerChars.Contains(letters[i], StringComparison.Ordinal);
            var worth = isCorrect ? points.GetValueOrDefault(letters[i]) : 0; // a wrong letter earns nothing
            var letter = lettersContainer.Add(new ResultLetter(Lang) { Index = i, Letter = letters[i], Target = targetAt, IsCorrect = isCorrect, Points = worth });
            lastDelay = letter.GetTotalDelay();
            if (!isCorrect) continue;
            guessed++;
            sum += worth;
            // Counted as the letter's copy is marked at the common point.
            txtGuesses.SetNextValue(guessed.ToString(CultureInfo.InvariantCulture), lastDelay - 1, 0);
            txtPoints.SetNextValue(sum.ToString(CultureInfo.InvariantCulture), lastDelay - 1, 0);
        }
        var delay2 = lastDelay + 0.25;
        if (letters.Length > 0)
        {
            guessesContainer.After(1, () => guessesContainer.FadeTo(1, 0.1)); // with the first flight
            score.Init(bonusPoints + sum, delay2);
        }
        totalScoreTitle.After(delay2, () =>
        {
            totalScoreTitle.ScaleTo(Vector2.One, 0.2);
            totalScoreTitle.FadeTo(1, 0.2);
            score.FadeTo(1, 0.2);
        });
        RevealDelay = letters.Length > 0 ? delay2 + AnimateText.CountSeconds + RevealPause : delay2;
        this.After(RevealDelay, Reveal);
    }

    /// <summary>The verdict titles the turn and the bonus line shows, once everything has counted.</summary>
    private void Reveal()
    {
        AtEnd = true;
        if (TurnVerdict.Key(correct, maxLetters, totalRemainingLetters) is { } verdict)
        {
            txtTitle.Translate(verdict);
            title.PunchScale(0.1f, 0.3);
        }
        if (extraPoints.Visible) extraPoints.FadeTo(1, 0.2);
    }

    /// <summary>Stops every animation of the summary and shows its end state.</summary>
    public void SkipToEnd()
    {
        if (AtEnd) return;
        AnimateLetters();
        foreach (var e in Tree(this))
        {
            Root?.Scheduler?.CancelOwnedBy(e);
            Root?.Tweens?.CancelOwnedBy(e);
        }
        foreach (var letter in ResultLetters) letter.ShowEnd();
        txtGuesses.Settle();
        txtPoints.Settle();
        guessesContainer.Alpha = letters.Length > 0 ? 1 : 0;
        score.Finish();
        score.Alpha = totalScoreTitle.Alpha = 1;
        totalScoreTitle.Scale = Vector2.One;
        Reveal();
        title.Scale = Vector2.One;
        Root?.Tweens?.CancelOwnedBy(title);
        if (extraPoints.Visible)
        {
            Root?.Tweens?.CancelOwnedBy(extraPoints);
            extraPoints.Alpha = 1;
        }
    }

    private static IEnumerable<Element> Tree(Element e) => e.Children.SelectMany(Tree).Prepend(e);

    public override bool OnPress(Toolkit.Input.PointerEvent e) => !AtEnd;

    public override bool OnClick(Toolkit.Input.PointerEvent e)
    {
        if (AtEnd) return false;
        SkipToEnd();
        return true;
    }

    /// <summary>Space skips to the end; other typing goes nowhere.</summary>
    public override bool OnText(string text)
    {
        if (text != " ") return false;
        SkipToEnd();
        return true;
    }

    private bool closed;

    /// <summary>The back key accepts the summary, as its only button does.</summary>
    public override bool OnBackKey()
    {
        if (!IsOpenContent) return false;
        Close();
        return true;
    }

    public override void Close()
    {
        if (closed) return;
        closed = true;
        base.Close();
        gameController?.OnSummaryClosed();
    }
}
