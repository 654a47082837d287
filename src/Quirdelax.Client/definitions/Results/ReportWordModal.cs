using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// Reports a dictionary word as faulty for one of five reasons, at most one chosen at a time. A report that
/// does not get through says so here and keeps the choice, so the player can send it again.
/// </summary>
public sealed class ReportWordModal : BaseModal
{
    private static readonly ILogger Log = ClientLog.For(nameof(ReportWordModal));

    private readonly UIText word;
    private readonly TextLabel errorTxt;
    private bool sending;

    private ReportWordModal(string reported, string lang)
    {
        _word = reported;
        _lang = lang;
        Name = "report word modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("report_word"));
        wordTxt = content.Add(Widgets.Message(new TextLabel { Name = "word", Bold = true }));
        wordTxt.TextColour = Style.Ink;
        word = new UIText(wordTxt);
        var reasons = content.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 12 });
        checkboxes = [.. ReportReason.All.Select(r => reasons.Add(new ReasonRow(r)))];
        for (var i = 0; i < checkboxes.Count; i++)
        {
            var index = i;
            checkboxes[i].Changed += on => OnCheckboxUpdate(on, index);
        }
        errorTxt = content.Add(Widgets.Message(new TextLabel { Name = "error", TextColour = Style.Danger, Visible = false }));
        sendButton = content.Add(Widgets.Button("send", Send));
        sendButton.Enabled = false; // nothing to send until a reason is chosen
        content.Add(Widgets.Button("cancel", Cancel, primary: false));
    }

    public string _word { get; }
    public string _lang { get; }
    public TextLabel wordTxt { get; }
    public Button sendButton { get; }
    public IReadOnlyList<ReasonRow> checkboxes { get; }

    /// <summary>The chosen reason's index, or -1 while none is chosen.</summary>
    public int _selectedIndex { get; private set; } = -1;

    /// <summary>The error of the last send, or null.</summary>
    public string? Error => errorTxt.Visible ? errorTxt.Text : null;

    public static ReportWordModal Init(ClientSession session, string word, string lang) => Open(session, new ReportWordModal(word, lang));

    protected override void OnAttached() => word.Translate("word_is", [_word.ToUpperInvariant()]);

    /// <summary>Switching a box on switches the others off; switching the chosen one off leaves nothing to send.</summary>
    public void OnCheckboxUpdate(bool changed, int index)
    {
        if (changed)
        {
            _selectedIndex = index;
            for (var i = 0; i < checkboxes.Count; i++)
                if (i != index) checkboxes[i].Set(false, notify: false);
        }
        else if (_selectedIndex == index) _selectedIndex = -1;
        sendButton.Enabled = _selectedIndex >= 0 && !sending;
    }

    public async void Send()
    {
        if (sending || _selectedIndex < 0) return;
        var session = this.Session();
        sending = true;
        sendButton.Enabled = false;
        errorTxt.Visible = false;
        var loading = LoadingModal.Show(session, "sending_report");
        try
        {
            await session.QuirdelaxAPI.ReportWord(_word, ReportReason.All[_selectedIndex].Reason, _lang);
        }
        catch (Exception e)
        {
            Log.LogError("Could not report the word {Word}: {Message}", _word, e.Message);
            loading.Close();
            sending = false;
            if (!IsAlive) return;
            errorTxt.Text = session.Localization.Translate(RequestError.KeyFor(e, "error_sending_report") ?? "error_sending_report");
            errorTxt.Visible = true;
            sendButton.Enabled = _selectedIndex >= 0;
            return;
        }
        loading.Close();
        sending = false;
        WordReportedModal.Init(session, _word); // takes this modal's place
    }

    public void Cancel() => Close();
}
