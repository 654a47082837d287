namespace Quirdelax.Client.Platform;

/// <summary>Whether the application has the focus (the desktop window), and when that changes.</summary>
public static class ApplicationFocus
{
    public static bool IsFocused { get; private set; } = true;

    public static event Action<bool>? Changed;

    public static void Set(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Changed?.Invoke(focused);
    }
}
