using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// What every content modal shares: one open at a time per session (opening one closes the other), an
/// optional close by touching outside or by the back key, and the small popup look. A modal starts in the
/// frame after it is made. It is as tall as its content, so the window's card holds it.
/// </summary>
public abstract class BaseModal : Element
{
    private static readonly ILogger Log = ClientLog.For("Modals");

    private bool started;
    private bool shown;
    private ModalLayer? layer;

    protected BaseModal() => FitsChildrenHeight = true; // the card grows with what the modal holds

    /// <summary>The window that holds this modal.</summary>
    protected ModalWindow? Window { get; private set; }

    protected Toolkit.Controls.Button? backgroundButton { get; private set; }

    /// <summary>Makes <paramref name="modal"/> inside a new base window of the session; it opens when it starts.</summary>
    protected static T Open<T>(ClientSession session, T modal) where T : BaseModal
    {
        session.Modals.NewWindow().Content.Add(modal);
        return modal;
    }

    protected virtual void Start()
    {
        layer = this.Session().Modals;
        if (layer.Content is { } other && !ReferenceEquals(other, this)) other.Close();
        layer.Content = this;
        Window = FindWindow();
        Window?.TurnOn();
        backgroundButton = Window?.Backdrop;
        shown = true;
        Log.LogInformation("Modal shown: {Modal}", Name); // from now on it takes the keys
    }

    public virtual void Close()
    {
        if (shown)
        {
            shown = false;
            Log.LogInformation("Modal closed: {Modal}", Name);
        }
        if (layer is not null && ReferenceEquals(layer.Content, this)) layer.Content = null;
        Window?.TurnOff();
    }

    public void EnableClickOutside()
    {
        if (backgroundButton is not { } backdrop) return;
        backdrop.Interactive = true;
        backdrop.Clicked += Close;
    }

    public void UseSmallPopup() => Window?.UseSmallLook();

    public override void Update()
    {
        if (started) return;
        started = true;
        Start();
    }

    /// <summary>
    /// The back key belongs to the open modal and never reaches the screen: it closes one that may be closed
    /// from outside, or presses its cancel or close button when it has one.
    /// </summary>
    public override bool OnBackKey()
    {
        if (!IsOpenContent) return false;
        if (backgroundButton is { Interactive: true }) Close();
        else FirstButton(this, b => b.Name is "cancel" or "close")?.Click();
        return true;
    }

    /// <summary>Enter presses the modal's main button: the first one shown and enabled in the primary colour.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (key != Toolkit.Input.Key.Enter || !IsOpenContent) return false;
        if (FirstButton(this, b => b.Fill == Style.Accent) is not { } main) return false;
        main.Click();
        return true;
    }

    /// <summary>Whether this is the session's open content modal, the one the keys belong to.</summary>
    protected bool IsOpenContent => layer is not null && ReferenceEquals(layer.Content, this);

    private static Toolkit.Controls.Button? FirstButton(Element element, Func<Toolkit.Controls.Button, bool> accept)
    {
        foreach (var child in element.Children)
        {
            if (child is Toolkit.Controls.Button { IsShown: true, Enabled: true } button && accept(button)) return button;
            if (FirstButton(child, accept) is { } inner) return inner;
        }
        return null;
    }

    protected override void OnDetached()
    {
        if (layer is not null && ReferenceEquals(layer.Content, this)) layer.Content = null;
    }

    private ModalWindow? FindWindow()
    {
        for (var e = Parent; e is not null; e = e.Parent)
            if (e is ModalWindow window) return window;
        return null;
    }
}
