/*
 * Shows how many letters are left, with a button to send and one to cancel. Init sets the count,
 * opens the modal and attaches the caller's handler; Accept runs that handler and closes, while
 * Cancel only closes.
 */
using Quirdelax.Client.Core;
using System.Globalization;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board.Results;

/// <summary>Asks before a turn is sent with letters still to place: send anyway, or go on placing.</summary>
public sealed class RemainingLettersModal : BaseModal
{
    private readonly TextLabel text;

    public RemainingLettersModal()
    {
        Name = "remaining letters modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        text = content.Add(Widgets.Message(new TextLabel()));
        txtRemainingLetters = new Localization.UIText(text);
        content.Add(Widgets.Button("send", Accept));
        content.Add(Widgets.Button("cancel", Cancel, primary: false));
    }

    /// <summary>
    /// Must be set before Start, which reads it once for the message; changing it later does not
    /// update the text.
    /// </summary>
    public int RemainingLetters { get; set; }

    public event Action? OnAccept;

    public Localization.UIText txtRemainingLetters { get; }

    public string Text => text.Text;

    public static RemainingLettersModal Init(ClientSession session, int remainingLetters, Action onAccept)
    {
        var modal = Open(session, new RemainingLettersModal { RemainingLetters = remainingLetters });
        modal.OnAccept += onAccept;
        return modal;
    }

    protected override void Start()
    {
        base.Start();
        txtRemainingLetters.TranslateCount("letters_remaining", RemainingLetters);
        UseSmallPopup();
    }

    public void Accept()
    {
        // The handler runs before the modal closes, so an exception from it would leave the modal
        // open.
        OnAccept?.Invoke();
        Close();
    }

    /// <summary>
    /// Raises no event, so the caller hears nothing of a cancel.
    /// </summary>
    public void Cancel() => Close();
}
