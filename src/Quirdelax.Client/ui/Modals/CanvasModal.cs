using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// A status modal placed straight on the root surface, outside the one-content-modal rule: at most one of
/// each kind is current, and showing a new one turns the old one's window off.
/// </summary>
public abstract class CanvasModal<TSelf> : Element where TSelf : CanvasModal<TSelf>
{
    protected CanvasModal(ModalWindow window)
    {
        Window = window;
        RelativeSizeAxes = Toolkit.Layout.Axes.X;
        Size = new(1, 0);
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

    protected override void PrepareLayout(System.Numerics.Vector2 resolvedSize) =>
        Size = Size with { Y = ContentFit.Height(this, InnerSizeOf(resolvedSize)) };

    protected bool IsCurrent => ReferenceEquals(current, this);
}
