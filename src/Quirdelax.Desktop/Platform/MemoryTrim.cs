using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Gives back what the start used and no longer needs, once it is over: the managed heap is collected and
/// compacted with its free space returned to the system, and the C heap's free pages (the GL driver's shader
/// compiling, the font atlases' images, the start's buffers) are returned too. Done once, off the frame thread.
/// </summary>
public static partial class MemoryTrim
{
    public static void Now(ILogger log)
    {
        var clock = Stopwatch.StartNew();
        var before = Resident();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var native = OperatingSystem.IsLinux() && TrimCHeap();
        log.LogInformation("Memory after the start: {Before} MB → {After} MB in {Ms:0} ms (managed heap {Managed} MB{Native})",
            before, Resident(), clock.Elapsed.TotalMilliseconds, GC.GetGCMemoryInfo().TotalCommittedBytes >> 20,
            native ? ", C heap trimmed" : "");
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 >> 20;
    }

    private static bool TrimCHeap()
    {
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc: nothing to trim this way
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
