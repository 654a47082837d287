using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>An error with a retry button (sign-in and the first load use it).</summary>
public sealed class RetryModal : Element
{
    private readonly ModalWindow window;
    private readonly TextLabel errorMessage;
    private Action? retryCallback;

    public static RetryModal? current { get; private set; }

    private RetryModal(ModalWindow window)
    {
        this.window = window;
        Name = "retry modal";
        RelativeSizeAxes = Toolkit.Layout.Axes.X;
        Size = new(1, 0);
        var errorContainer = Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        errorMessage = errorContainer.Add(Widgets.Message(new TextLabel { Text = Localization.Localization.Translate("error_connection") }));
        errorContainer.Add(Widgets.Button("retry", Retry));
    }

    public static RetryModal Show(Action? callback, string? key)
    {
        current?.window.TurnOff();
        var window = UIManager.Canvas.Add(new ModalWindow());
        var modal = window.Content.Add(new RetryModal(window));
        current = modal;
        modal.retryCallback = callback;
        if (key is not null) modal.errorMessage.Text = Localization.Localization.Translate(key);
        window.TurnOn();
        return modal;
    }

    /// <summary>The retry button: the window goes first, so a callback that fails again can show a new one.</summary>
    public void Retry()
    {
        Close();
        retryCallback?.Invoke();
    }

    public static void CloseModal()
    {
        if (current is null) return;
        current.window.TurnOff();
        current = null;
    }

    public void Open() => window.TurnOn();

    public void Close()
    {
        window.TurnOff();
        if (ReferenceEquals(current, this)) current = null;
    }

    public string Message => errorMessage.Text;
}
