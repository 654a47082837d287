using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// A status modal in a window of its own, outside the one-content-modal rule: at most one of each kind is
/// current per session, and showing a new one turns the old one's window off. It is as tall as its content,
/// so the window's card holds it.
/// </summary>
public abstract class CanvasModal<TSelf> : Element where TSelf : CanvasModal<TSelf>
{
    private readonly ModalLayer layer;

    protected CanvasModal(ClientSession session, ModalWindow window)
    {
        Session = session;
        layer = session.Modals;
        Window = window;
        RelativeSizeAxes = Toolkit.Layout.Axes.X;
        Size = new(1, 0);
        FitsChildrenHeight = true;
    }

    protected ModalWindow Window { get; }

    /// <summary>The session this modal belongs to (it may be asked to change after its window has gone).</summary>
    protected ClientSession Session { get; }

    /// <summary>The current one of this kind in <paramref name="session"/>, if any.</summary>
    public static TSelf? Current(ClientSession session) => session.Modals.Current<TSelf>();

    /// <summary>Turns the current one off and makes a new one, in a new window, current.</summary>
    protected static TSelf Create(ClientSession session, Func<ModalWindow, TSelf> make)
    {
        var modals = session.Modals;
        modals.Current<TSelf>()?.Window.TurnOff();
        var window = modals.NewWindow();
        var modal = window.Content.Add(make(window));
        modals.SetCurrent(modal);
        return modal;
    }

    public static void CloseModal(ClientSession session)
    {
        if (session.Modals.Current<TSelf>() is not { } current) return;
        current.Window.TurnOff();
        session.Modals.SetCurrent<TSelf>(null);
    }

    public void Open() => Window.TurnOn();

    public void Close()
    {
        Window.TurnOff();
        if (IsCurrent) layer.SetCurrent<TSelf>(null);
    }

    protected bool IsCurrent => ReferenceEquals(layer.Current<TSelf>(), this);
}
