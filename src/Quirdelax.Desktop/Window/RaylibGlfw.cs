using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Functions of the GLFW inside Raylib. Raylib does not export GLFW, so they are found in the library's symbol
/// table (Linux only; the library must not be stripped), and only when two exported functions checked land where
/// that table says: the table is then the loaded library's. Null wherever that does not hold.
/// </summary>
internal sealed class RaylibGlfw
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetWindowHandle();

    private readonly IReadOnlyDictionary<string, ulong> symbols;
    private readonly nint loadedAt;
    private readonly GetWindowHandle windowHandle;

    private RaylibGlfw(IReadOnlyDictionary<string, ulong> symbols, nint loadedAt, GetWindowHandle windowHandle) =>
        (this.symbols, this.loadedAt, this.windowHandle) = (symbols, loadedAt, windowHandle);

    private static readonly Lazy<RaylibGlfw?> Loaded = new(Load);

    /// <summary>The loaded Raylib's GLFW, or null when its functions cannot be reached safely.</summary>
    public static RaylibGlfw? Find() => Loaded.Value;

    /// <summary>The GLFW function <paramref name="name"/> as a delegate, or null when the table lacks it.</summary>
    public T? Function<T>(string name) where T : Delegate =>
        symbols.TryGetValue(name, out var at) ? Marshal.GetDelegateForFunctionPointer<T>(loadedAt + (nint)at) : null;

    private static RaylibGlfw? Load()
    {
        if (!OperatingSystem.IsLinux() || LoadedRaylib() is not { } path) return null;
        var symbols = ElfSymbols.Read(path).Functions;
        if (!NativeLibrary.TryLoad(path, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || !symbols.TryGetValue("InitWindow", out var initAt)) return null;
        var loadedAt = initWindow - (nint)initAt;
        // A second export where the table says it is: the table is this library's.
        if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var handleExport) || !symbols.TryGetValue("GetWindowHandle", out var handleAt)
            || loadedAt + (nint)handleAt != handleExport) return null;
        return new RaylibGlfw(symbols, loadedAt, Marshal.GetDelegateForFunctionPointer<GetWindowHandle>(handleExport));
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

    /// <summary>Raylib's window as GLFW knows it (0 while none is open).</summary>
    public nint Window() => Raylib.IsWindowReady() ? windowHandle() : 0;
}
