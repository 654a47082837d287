/*
 * Runs one practice as a loop over two stacks, of which one shows at a time. ShowCurrent fills the
 * asking stack from Practice.Current; Check or Skip records the answer, and ShowResult holds the
 * result on screen until its timer calls ShowCurrent again. Once Current is null, ShowCurrent
 * swaps in the closing stack. The GlossaryPractice keeps position and score, while the view adds
 * only IsShowingResult, which stops a second answer from being recorded during the wait. Closed
 * and Again merely signal: GlossaryScreen removes or replaces the view.
 */
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Sound;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Glossary;

/// <summary>
/// The glossary's practice on screen, over the list: a word's definitions as the round shows them, its length and
/// first letter as a hint, a field to type the word (Enter checks it) and Skip; the answer's result for a moment
/// with the round's sounds, then the next word; at the end the tally and the ways back. It sends nothing to the server.
/// </summary>
public sealed class GlossaryPracticeView : Box
{
    /// <summary>How long an answer's result shows before the next word.</summary>
    public const double ResultSeconds = 1.2;

    private readonly Stack asking;
    private readonly Stack over;
    /// <summary>
    /// Emptied and refilled for each word, so it holds the definitions of the last word asked.
    /// </summary>
    private readonly Stack definitions;

    /// <summary>
    /// Builds both stacks once; texts that depend on the word or the score are left to ShowCurrent,
    /// which needs the session.
    /// </summary>
    public GlossaryPracticeView(GlossaryPractice practice)
    {
        Practice = practice;
        Name = "glossary practice";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Fill = Style.Background;
        Interactive = true; // the list under it takes no press

        asking = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap, Padding = new Thickness(60, 40, 60, 40) });
        Progress = asking.Add(Widgets.Message(new TextLabel { Name = "practice progress" }));
        var card = asking.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 0), FitsChildrenHeight = true, Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(40) });
        definitions = card.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 16 });
        Hint = asking.Add(Widgets.Message(new TextLabel { Name = "practice hint" }));
        Field = asking.Add(new InputField
        {
            Name = "practice answer", RelativeSizeAxes = Axes.X, Size = new(1, 120), MaxLength = 32, Fill = Style.Card, CornerRadius = Style.ButtonRadius,
            Outline = Style.Accent, OutlineThickness = Style.OutlineThickness, TextColour = Style.Ink, FontSize = Style.BodySize,
        });
        // Enter takes the same path as the button, but disabling the button does not stop it; the
        // guard in Check does.
        Field.Submitted += _ => Check();
        Feedback = asking.Add(Widgets.Message(new TextLabel { Name = "practice feedback", Bold = true }));
        var buttons = asking.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight) });
        CheckButton = buttons.Add(Widgets.Button("glossary_check", Check));
        CheckButton.RelativeSizeAxes = Axes.Both;
        CheckButton.Size = new(0.48f, 1);
        SkipButton = buttons.Add(Widgets.Button("glossary_skip", Skip, primary: false));
        SkipButton.RelativeSizeAxes = Axes.Both;
        SkipButton.Size = new(0.48f, 1);
        // Pinned to the right edge: two widths of 0.48 leave 0.04 of the row as the gap.
        SkipButton.Anchor = SkipButton.Pivot = new(1, 0);

        over = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap, Padding = new Thickness(60, 80, 60, 40), Visible = false });
        Tally = over.Add(Widgets.Title(new TextLabel { Name = "practice tally" }));
        TallyNote = over.Add(Widgets.Message(new TextLabel { Name = "practice note" }));
        // The event is read at the press, not here, so handlers added after construction are still
        // called.
        AgainButton = over.Add(Widgets.Button("glossary_practice_again", () => Again?.Invoke()));
        BackButton = over.Add(Widgets.Button("glossary_practice_back", () => Closed?.Invoke(), primary: false));
    }

    public GlossaryPractice Practice { get; }

    public TextLabel Progress { get; }
    public TextLabel Hint { get; }
    public InputField Field { get; }
    public TextLabel Feedback { get; }
    public Button CheckButton { get; }
    public Button SkipButton { get; }
    public TextLabel Tally { get; }
    public TextLabel TallyNote { get; }
    public Button AgainButton { get; }
    public Button BackButton { get; }

    /// <summary>True while an answer's result shows: the field and buttons wait.</summary>
    public bool IsShowingResult { get; private set; }

    /// <summary>The texts of the definitions asked.</summary>
    public IEnumerable<string> DefinitionTexts => definitions.Children.OfType<TextLabel>().Select(l => l.Text);

    /// <summary>The way back to the list, from the end or with Escape.</summary>
    public event Action? Closed;

    /// <summary>Another practice, from the end.</summary>
    public event Action? Again;

    /// <summary>
    /// The first word waits for attachment because ShowCurrent reaches the session through the
    /// element tree.
    /// </summary>
    protected override void OnAttached() => ShowCurrent();

    public void Check()
    {
        // A blank answer is ignored rather than judged wrong, so it doesn't use up the word.
        if (IsShowingResult || Practice.Current is not { } word || Field.Text.Trim().Length == 0) return;
        // Recording the answer already moves Practice.Current on, so the result below must use the
        // word captured above.
        var right = Practice.Answer(Field.Text);
        var session = this.Session();
        session.Sounds.Play(right ? SoundCue.WordFound : SoundCue.WrongWord);
        ShowResult(right ? session.Localization.Translate("glossary_right") : session.Localization.Translate("glossary_it_was", word.Word.ToUpperInvariant()), right);
    }

    public void Skip()
    {
        if (IsShowingResult || Practice.Current is not { } word) return;
        Practice.Skip();
        // False only picks the colour here; the practice has stored null, which counts as neither
        // right nor wrong.
        ShowResult(this.Session().Localization.Translate("glossary_it_was", word.Word.ToUpperInvariant()), false);
    }

    private void ShowResult(string text, bool right)
    {
        IsShowingResult = true;
        Feedback.Text = text;
        Feedback.TextColour = right ? GameColors.PLACED_BY_OPPONENT : Style.Danger;
        // The field stays editable meanwhile, but ShowCurrent clears whatever is typed before the
        // next word.
        CheckButton.Enabled = SkipButton.Enabled = false;
        this.After(ResultSeconds, () =>
        {
            IsShowingResult = false;
            // Runs after the flag is cleared, so the next word can be answered as soon as it
            // shows.
            ShowCurrent();
        });
    }

    private void ShowCurrent()
    {
        var localization = this.Session().Localization;
        if (Practice.Current is not { } word)
        {
            asking.Visible = false;
            over.Visible = true;
            // Skipped words count in the total: 6 right, 3 wrong and 1 skipped give 6 and 10.
            Tally.Text = localization.Translate("glossary_tally", Practice.Right.ToString(), Practice.Words.Count.ToString());
            TallyNote.Text = localization.Translate("glossary_practice_note");
            this.Session().AnalyticsActions.AddEvent(AnalyticsActions.GLOSSARY_PRACTICE_FINISHED);
            Root?.SetFocus(AgainButton);
            return;
        }
        asking.Visible = true;
        over.Visible = false;
        // Index counts the answers recorded, so with two given it is 2 and the label gets 3.
        Progress.Text = localization.Translate("glossary_progress", (Practice.Index + 1).ToString(), Practice.Words.Count.ToString());
        // Iterates over a copy, since removing a child changes the collection being walked.
        foreach (var old in definitions.Children.ToArray()) old.RemoveFromParent();
        for (var i = 0; i < word.Definitions.Count; i++)
            definitions.Add(Widgets.Message(new TextLabel { Name = $"definition {i}", Text = word.Definitions[i], TextColour = Style.Ink }));
        // The length is that of Key, which answers are judged against; the letter comes from Word.
        Hint.Text = localization.TranslateCount("glossary_hint", word.Key.Length, word.Word[..1].ToUpperInvariant());
        Feedback.Text = "";
        Field.Text = "";
        CheckButton.Enabled = SkipButton.Enabled = true;
        // Returns the focus after a button press, so the next answer can be typed at once.
        Field.Focus();
    }
}
