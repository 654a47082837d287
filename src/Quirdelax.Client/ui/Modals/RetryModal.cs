using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>An error with a retry button (sign-in and the first load use it).</summary>
public sealed class RetryModal : CanvasModal<RetryModal>
{
    private readonly TextLabel errorMessage;
    private Action? retryCallback;

    private RetryModal(ClientSession session, ModalWindow window) : base(session, window)
    {
        Name = "retry modal";
        var errorContainer = Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        errorMessage = errorContainer.Add(Widgets.Message(new TextLabel { Text = session.Localization.Translate("error_connection") }));
        errorContainer.Add(Widgets.Button("retry", Retry));
    }

    public static RetryModal Show(ClientSession session, Action? callback, string? key)
    {
        var modal = Create(session, window => new RetryModal(session, window));
        modal.retryCallback = callback;
        if (key is not null) modal.errorMessage.Text = session.Localization.Translate(key);
        modal.Open();
        return modal;
    }

    /// <summary>The retry button: the window goes first, so a callback that fails again can show a new one.</summary>
    public void Retry()
    {
        Close();
        retryCallback?.Invoke();
    }

    /// <summary>Enter presses the retry button.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (key != Toolkit.Input.Key.Enter || !IsCurrent) return false;
        Retry();
        return true;
    }

    public string Message => errorMessage.Text;
}
