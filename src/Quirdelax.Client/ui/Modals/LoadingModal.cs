using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// "Please wait" over everything, turned into an error message when the work fails. It can stand over an
/// open content modal.
/// </summary>
public sealed class LoadingModal : CanvasModal<LoadingModal>
{
    private readonly Stack loadingContainer;
    private readonly Stack errorContainer;
    private readonly LocalizedLabel loadingMessage;
    private readonly TextLabel errorMessage;
    private bool started;

    private LoadingModal(ClientSession session, ModalWindow window) : base(session, window)
    {
        Name = "loading modal";
        var views = Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true });
        loadingContainer = views.Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        loadingContainer.Add(new Spinner { Anchor = new(0.5f, 0), Size = new(120, 120) });
        loadingMessage = loadingContainer.Add(Widgets.Message("loading"));
        errorContainer = views.Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap, Visible = false });
        errorMessage = errorContainer.Add(Widgets.Message(new TextLabel()));
        errorContainer.Add(Widgets.Button("close", Close));
    }

    public static LoadingModal Show(ClientSession session, string? key)
    {
        var modal = Create(session, window => new LoadingModal(session, window));
        modal.SetMessage(key);
        return modal;
    }

    /// <param name="failure">The request's failure, when one caused it: a busy server shows its own text.</param>
    public static void ShowError(ClientSession session, string? key, Exception? failure = null) => Current(session)?.SetError(key, failure);

    public void SetMessage(string? key)
    {
        if (key is not null) loadingMessage.Localization?.Translate(key, []);
    }

    public void SetError(string? key, Exception? failure = null)
    {
        key = Services.RequestError.KeyFor(failure, key);
        loadingContainer.Visible = false;
        errorContainer.Visible = true;
        if (key is not null) errorMessage.Text = Session.Localization.Translate(key);
    }

    /// <summary>Whether the error view is shown.</summary>
    public bool ShowsError => errorContainer.Visible;

    public string Message => ShowsError ? errorMessage.Text : loadingMessage.Text;

    /// <summary>
    /// While it waits the back key goes past it to what is beneath. Once it shows an error, the back key and
    /// Enter press its close button; the back key then goes on to the screen as well (a status window never
    /// holds it up), unless a dialog lies beneath, which the next press closes.
    /// </summary>
    public override bool OnBackKey() => CloseError() && Session.Modals.IsContentOpen;

    public override bool OnKey(Toolkit.Input.Key key) => key == Toolkit.Input.Key.Enter && CloseError();

    private bool CloseError()
    {
        if (!ShowsError || !IsCurrent) return false;
        Close();
        return true;
    }

    public override void Update()
    {
        if (!started)
        {
            started = true;
            // A modal replaced or closed before it started never shows.
            if (IsCurrent) Window.TurnOn();
            else Window.TurnOff();
        }
        if (!ShowsError && Root is { } root) root.WantsFrames = true; // the spinner moves
    }
}
