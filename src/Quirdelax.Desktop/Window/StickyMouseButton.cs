using System.Runtime.InteropServices;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Whether the left button went down since the last question, from the GLFW inside Raylib with its sticky mouse
/// buttons on: GLFW then keeps a press released within one poll until it is asked (<see cref="RaylibGlfw"/>).
/// Null wherever GLFW cannot be reached: the window then has only what Raylib reports.
/// </summary>
internal sealed class StickyMouseButton
{
    private const int StickyMouseButtons = 0x00033003; // GLFW_STICKY_MOUSE_BUTTONS
    private const int Press = 1;                       // GLFW_PRESS
    private const int Left = 0;                        // GLFW_MOUSE_BUTTON_LEFT

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetInputMode(nint window, int mode, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetMouseButton(nint window, int button);

    private readonly nint window;
    private readonly GetMouseButton getMouseButton;

    private StickyMouseButton(nint window, GetMouseButton getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    /// <summary>True once for each press since the last call (and while the button is held).</summary>
    public bool PressedSinceAsked() => getMouseButton(window, Left) == Press;

    /// <summary>Turns sticky buttons on for Raylib's open window; null when GLFW cannot be reached safely.</summary>
    public static StickyMouseButton? TryEnable()
    {
        if (RaylibGlfw.Find() is not { } glfw) return null;
        var window = glfw.Window();
        if (window == 0) return null;
        if (glfw.Function<SetInputMode>("glfwSetInputMode") is not { } setInputMode || glfw.Function<GetMouseButton>("glfwGetMouseButton") is not { } getMouseButton) return null;
        setInputMode(window, StickyMouseButtons, 1);
        return new StickyMouseButton(window, getMouseButton);
    }
}
