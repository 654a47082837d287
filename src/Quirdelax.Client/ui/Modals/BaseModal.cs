using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// What every content modal shares: one open at a time (opening one closes the other), an optional close by
/// touching outside or by the back key, and the small popup look. A modal starts in the frame after it is made.
/// </summary>
public abstract class BaseModal : Element
{
    private static BaseModal? instance;
    private bool started;

    /// <summary>The window that holds this modal.</summary>
    protected ModalWindow? Window { get; private set; }

    protected Toolkit.Controls.Button? backgroundButton { get; private set; }

    public static bool IsOpen() => instance is not null;

    /// <summary>The open content modal, if any.</summary>
    public static BaseModal? Instance => instance;

    public static void ForceCloseAll() => instance?.Close();

    /// <summary>A new base window on the user interface's root surface, for a modal to be made inside.</summary>
    public static ModalWindow InstantiateBase() => UIManager.Canvas.Add(new ModalWindow());

    /// <summary>Makes <paramref name="modal"/> inside a new base window; it opens when it starts.</summary>
    public static T Open<T>(T modal) where T : BaseModal
    {
        InstantiateBase().Content.Add(modal);
        return modal;
    }

    protected virtual void Start()
    {
        if (instance is not null && !ReferenceEquals(instance, this)) instance.Close();
        instance = this;
        Window = FindWindow();
        Window?.TurnOn();
        backgroundButton = Window?.Backdrop;
    }

    public virtual void Close()
    {
        instance = null;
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
        if (!started)
        {
            started = true;
            Start();
            return;
        }
        if (ReferenceEquals(instance, this) && backgroundButton is { Interactive: true } && BackKey.PressedThisFrame) Close();
    }

    protected override void OnDetached()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void PrepareLayout(System.Numerics.Vector2 resolvedSize) =>
        Size = Size with { Y = ContentFit.Height(this, InnerSizeOf(resolvedSize)) };

    private ModalWindow? FindWindow()
    {
        for (var e = Parent; e is not null; e = e.Parent)
            if (e is ModalWindow window) return window;
        return null;
    }

    /// <summary>Forgets the open modal (a new session of the user interface, tests).</summary>
    public static void Reset() => instance = null;
}
