using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// "Please wait" over everything, turned into an error message when the work fails. At most one is current;
/// it lives outside the one-modal rule, so it can stand over an open content modal.
/// </summary>
public sealed class LoadingModal : Element
{
    private readonly ModalWindow window;
    private readonly Stack loadingContainer;
    private readonly Stack errorContainer;
    private readonly LocalizedLabel loadingMessage;
    private readonly TextLabel errorMessage;
    private bool started;

    public static LoadingModal? current { get; private set; }

    private LoadingModal(ModalWindow window)
    {
        this.window = window;
        Name = "loading modal";
        RelativeSizeAxes = Toolkit.Layout.Axes.X;
        Size = new(1, 0);
        var views = Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true });
        loadingContainer = views.Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        loadingContainer.Add(new Spinner { Anchor = new(0.5f, 0), Size = new(120, 120) });
        loadingMessage = loadingContainer.Add(Widgets.Message("loading"));
        errorContainer = views.Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap, Visible = false });
        errorMessage = errorContainer.Add(Widgets.Message(new TextLabel()));
        errorContainer.Add(Widgets.Button("close", Close));
        current = null;
    }

    public static LoadingModal Show(string? key)
    {
        current?.window.TurnOff();
        var window = UIManager.Canvas.Add(new ModalWindow());
        var modal = window.Content.Add(new LoadingModal(window));
        current = modal;
        modal.SetMessage(key);
        return modal;
    }

    public static void ShowError(string? key) => current?.SetError(key);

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

    public void SetMessage(string? key)
    {
        if (key is not null) loadingMessage.Localization?.Translate(key, []);
    }

    public void SetError(string? key)
    {
        loadingContainer.Visible = false;
        errorContainer.Visible = true;
        if (key is not null) errorMessage.Text = Localization.Localization.Translate(key);
    }

    /// <summary>Whether the error view is shown.</summary>
    public bool ShowsError => errorContainer.Visible;

    public string Message => ShowsError ? errorMessage.Text : loadingMessage.Text;

    public override void Update()
    {
        if (started) return;
        started = true;
        // A modal replaced or closed before it started never shows.
        if (ReferenceEquals(current, this)) window.TurnOn();
        else window.TurnOff();
    }
}
