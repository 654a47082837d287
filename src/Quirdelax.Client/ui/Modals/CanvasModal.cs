using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// A status modal placed straight on the root surface, outside the one-content-modal rule: at most one of
/// each kind is current, and showing a new one turns the old one's window off. It is as tall as its content,
/// so the window's card holds it.
/// </summary>
public abstract class CanvasModal<TSelf> : Element where TSelf : CanvasModal<TSelf>
{
    protected CanvasModal(ModalWindow window)
    {
        Window = window;
        RelativeSizeAxes = Toolkit.Layout.Axes.X;
        Size = new(1, 0);
        FitsChildrenHeight = true;
    }

    protected ModalWindow Window { get; }

    public static TSelf? current { get; private set; }

    /// <summary>Turns the current one off and makes a new one, in a new window on the root surface, current.</summary>
    protected static TSelf Create(Func<ModalWindow, TSelf> make)
    {
        current?.Window.TurnOff();
        var window = UIManager.Canvas.Add(new ModalWindow());
        var modal = window.Content.Add(make(window));
        current = modal;
        return modal;
    }

    public static void CloseModal()
    {
        if (current is null) return;
        current.Window.TurnOff();
        current = null;
    }

    public void Open() => Window.TurnOn();

    public void Close()
    {
        Window.TurnOff();
        if (ReferenceEquals(current, this)) current = null;
    }

    protected bool IsCurrent => ReferenceEquals(current, this);
}
