namespace Quirdelax.Client.Platform;

/// <summary>Whether the window has the focus, as the host last reported it; raises <see cref="Changed"/> on every change.</summary>
public sealed class ApplicationFocus
{
    public bool IsFocused { get; private set; } = true;

    public event Action<bool>? Changed;

    public void Set(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Changed?.Invoke(focused);
    }
}
