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
/// The turn summary after a saved turn: each placed letter flies to a common point and is marked right or
/// wrong, the letters guessed and their points count up, the bonus shows, and a verdict titles the turn.
/// </summary>
public sealed class FinishedTurn : BaseModal
{
    private readonly Element stage;
    private readonly TextLabel extraPoints;
    private readonly TextLabel title;

    private FinishedTurn()
    {
        Name = "finished turn";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        title = content.Add(Widgets.Title(new LocalizedLabel("turn_summary")));
        txtTitle = new Localization.UIText(title);
        stage = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 560) });
        target = stage.Add(new Element { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0.5f), Position = new(0, 110), Size = new(1, 1) });
        lettersContainer = stage.Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 300), Size = new(0, 190), Direction = Direction.Horizontal, AutoSize = true, Spacing = 20 });
        guessesContainer = stage.Add(new Element { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 40), Size = new(700, 150) });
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
    public bool ShowsExtraPoints => extraPoints.Visible;
    public string ExtraPoints => extraPoints.Text;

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

    protected override void Start()
    {
        base.Start();
        foreach (var window in this.Session().Modals.Windows.ToArray())
            if (!ReferenceEquals(window, Window)) window.TurnOff();
        if (Window is { } own && onClosed is { } closed) own.TurnedOff += closed;
        guessesContainer.Alpha = 0;
        this.After(0.2, AnimateLetters);
        if (bonusPoints > 0)
        {
            var localization = this.Session().Localization;
            txtExtraPoints.Translate("guessed_points",
                [localization.TranslateCount("bonus_points", bonusPoints), localization.TranslateCount("correct_letters", correct)]);
        }
        else extraPoints.Visible = false;
        if (TurnVerdict.Key(correct, maxLetters, totalRemainingLetters) is { } verdict) txtTitle.Translate(verdict);
    }

    private void AnimateLetters()
    {
        Root?.LayoutTree(); // the target's place on screen
        var targetAt = target.WorldRect.Center;
        var guessed = 0;
        var sum = 0;
        var lastDelay = 0.0;
        for (var i = 0; i < letters.Length; i++)
        {
            var isCorrect = playerChars.Contains(letters[i], StringComparison.Ordinal);
            var worth = isCorrect ? points.GetValueOrDefault(letters[i]) : 0; // a wrong letter earns nothing
            var letter = lettersContainer.Add(new ResultLetter(Lang) { Index = i, Letter = letters[i], Target = targetAt, IsCorrect = isCorrect, Points = worth });
            lastDelay = letter.GetTotalDelay();
            if (!isCorrect) continue;
            guessed++;
            sum += worth;
            txtGuesses.SetNextValue(guessed.ToString(CultureInfo.InvariantCulture), lastDelay - 1, 0);
            txtPoints.SetNextValue(sum.ToString(CultureInfo.InvariantCulture), lastDelay - 1, 0);
        }
        var delay2 = lastDelay + 0.25;
        if (letters.Length > 0)
        {
            txtGuesses.SetNextValue("0", 1, 0);
            txtPoints.SetNextValue("0", 1, 0);
            guessesContainer.After(1, () => guessesContainer.FadeTo(1, 0.1));
            score.Init(bonusPoints + sum, delay2);
        }
        totalScoreTitle.Scale = new Vector2(1.2f);
        totalScoreTitle.Alpha = 0;
        totalScoreTitle.After(delay2, () =>
        {
            totalScoreTitle.ScaleTo(Vector2.One, 0.2);
            totalScoreTitle.FadeTo(1, 0.2);
        });
        lettersContainer.After(delay2, () => lettersContainer.MoveTo(target.Position with { X = 0 }, 0.15));
        guessesContainer.After(lastDelay, () => guessesContainer.FadeTo(0, 0.1));
    }

    public override void Close()
    {
        base.Close();
        gameController?.CheckNextRound();
    }
}
