using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Screens;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// A session's modals: the stack of modal windows over the screens, the one open content modal (opening
/// another closes it) and the current status modal of each kind (loading, retry).
/// </summary>
public sealed class ModalLayer
{
    private readonly Dictionary<Type, Element> currentByKind = [];

    public ModalLayer(ModalStack stack) => Stack = stack;

    public ModalStack Stack { get; }

    /// <summary>The open content modal, if any.</summary>
    public BaseModal? Content { get; internal set; }

    public bool IsContentOpen => Content is not null;

    /// <summary>A new, not yet shown, modal window on top of the others.</summary>
    public ModalWindow NewWindow() => Stack.Open(new ModalWindow());

    public void ForceCloseAll() => Content?.Close();

    /// <summary>Every modal window on screen now, those fading out included.</summary>
    public IEnumerable<ModalWindow> Windows => Stack.Windows.OfType<ModalWindow>();

    internal T? Current<T>() where T : Element => currentByKind.GetValueOrDefault(typeof(T)) as T;

    internal void SetCurrent<T>(T? modal) where T : Element
    {
        if (modal is null) currentByKind.Remove(typeof(T));
        else currentByKind[typeof(T)] = modal;
    }
}
