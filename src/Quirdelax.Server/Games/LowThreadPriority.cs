using System.Runtime.InteropServices;

namespace Quirdelax.Server.Games;

/// <summary>
/// Lowers the calling thread's scheduling priority. .NET's thread priority means nothing to Linux, so there the
/// thread's own nice value is raised (which needs no privilege); elsewhere the runtime's priority is used.
/// </summary>
internal static class LowThreadPriority
{
    /// <summary>The nice value a background thread takes on Linux: it yields to requests, yet still gets idle cores.</summary>
    private const int Nice = 10;

    public static void Apply()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux "who" of PRIO_PROCESS may be a thread id, and then only that thread changes.
            _ = SetPriority(0, GetThreadId(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these: the thread keeps the usual priority.
        }
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}
