/*
 * Shows a one-button message naming a reported word. Init is the way in, as the constructor is
 * private: the constructor stores the word and builds an empty label, and attaching the modal
 * fills that label in.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>The thanks for a report the dictionary server took.</summary>
public sealed class WordReportedModal : BaseModal
{
    private readonly UIText reportedWord;

    private WordReportedModal(string word)
    {
        _reportedWord = word;
        Name = "word reported modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        reportedWordTxt = content.Add(Widgets.Message(new TextLabel { Name = "reported word" }));
        reportedWord = new UIText(reportedWordTxt);
        content.Add(Widgets.Button("accept", Close));
    }

    public string _reportedWord { get; }

    public TextLabel reportedWordTxt { get; }

    public static WordReportedModal Init(ClientSession session, string word) => Open(session, new WordReportedModal(word));

    /// <summary>
    /// Upper-cases by invariant rules, so "quiz" reads "QUIZ" even under a Turkish culture, which
    /// would dot the I; the stored word keeps its own casing and must not be null here.
    /// </summary>
    protected override void OnAttached() => reportedWord.Translate("reported_word", [_reportedWord.ToUpperInvariant()]);

    protected override void Start()
    {
        base.Start();
        UseSmallPopup();
        EnableClickOutside();
    }
}
