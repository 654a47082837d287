using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Whether the left button went down since the last question, from the GLFW inside Raylib with its sticky mouse
/// buttons on: GLFW then keeps a press released within one poll until it is asked. Raylib does not export GLFW,
/// so its functions are found in the library's symbol table (Linux only; the library must not be stripped), and
/// only when the two exported functions checked land where that table says. Null wherever that does not hold:
/// the window then has only what Raylib reports.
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

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetWindowHandle();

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
        if (!OperatingSystem.IsLinux() || !Raylib.IsWindowReady() || LoadedRaylib() is not { } path) return null;
        var symbols = ElfSymbols.Read(path).Functions;
        if (!NativeLibrary.TryLoad(path, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || !symbols.TryGetValue("InitWindow", out var initAt)) return null;
        var loadedAt = initWindow - (nint)initAt;
        // A second export where the table says it is: the table is this library's.
        if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var handleExport) || !symbols.TryGetValue("GetWindowHandle", out var handleAt)
            || loadedAt + (nint)handleAt != handleExport) return null;
        if (!symbols.TryGetValue("glfwSetInputMode", out var setAt) || !symbols.TryGetValue("glfwGetMouseButton", out var getAt)) return null;
        var window = Marshal.GetDelegateForFunctionPointer<GetWindowHandle>(handleExport)();
        if (window == 0) return null;
        Marshal.GetDelegateForFunctionPointer<SetInputMode>(loadedAt + (nint)setAt)(window, StickyMouseButtons, 1);
        return new StickyMouseButton(window, Marshal.GetDelegateForFunctionPointer<GetMouseButton>(loadedAt + (nint)getAt));
    }

    /// <summary>The file of the Raylib library this process has loaded, from its memory map.</summary>
    private static string? LoadedRaylib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && Path.GetFileName(line[at..]).StartsWith("libraylib.so", StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
