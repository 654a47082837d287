using System.Runtime.InteropServices;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Tells when the window system asks for the window's content again (it was uncovered, mapped or resized):
/// GLFW's refresh callback, which Raylib leaves unused. Without a compositor an uncovered window shows what
/// covered it until it is drawn, so a still window needs no redraw on a timer where this is known.
/// Null where GLFW cannot be reached.
/// </summary>
internal sealed class ExposeWatch
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void RefreshCallback(nint window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetRefreshCallback(nint window, RefreshCallback? callback);

    private readonly RefreshCallback callback; // kept alive for as long as GLFW may call it
    private int exposed;

    private ExposeWatch()
    {
        callback = _ => Volatile.Write(ref exposed, 1);
    }

    public static ExposeWatch? TryCreate()
    {
        if (RaylibGlfw.Find() is not { } glfw || glfw.Window() is var window && window == 0
            || glfw.Function<SetRefreshCallback>("glfwSetWindowRefreshCallback") is not { } set) return null;
        var watch = new ExposeWatch();
        set(window, watch.callback);
        return watch;
    }

    /// <summary>True once after the window system asked for the content; called on the window's thread.</summary>
    public bool Take() => Interlocked.Exchange(ref exposed, 0) == 1;
}
