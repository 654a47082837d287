using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Gives back what a burst of work used and no longer needs: the managed heap is collected and compacted with its
/// free space returned to the system, and the C heap's free pages (the GL driver's shader compiling, the font
/// atlases' images, the start's buffers) are returned too. Once the start is over, and when a new screen has
/// been still for a few seconds; off the frame thread, in a few tens of milliseconds.
/// </summary>
public static partial class MemoryTrim
{
    /// <summary>How long a new screen stays before what opening it used is given back, in seconds.</summary>
    public const double SettleSeconds = 5;

    /// <summary>From now on, every screen that opens is followed by a trim once it has been on for <see cref="SettleSeconds"/>.</summary>
    public static void AfterEachScreen(ClientSession session, ILogger log)
    {
        GameScreen? shown = null;
        ScheduledWork? due = null;
        session.Host.FrameEnded += () =>
        {
            var current = session.UIManager.CurrentOpenedScreen;
            if (current == shown) return;
            shown = current;
            due?.Cancel();
            due = session.Host.Scheduler.After(SettleSeconds, () => Task.Run(() => Now(log, quiet: true)));
        };
    }

    public static void Now(ILogger log, bool quiet = false)
    {
        var clock = Stopwatch.StartNew();
        var before = Resident();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var native = OperatingSystem.IsLinux() && TrimCHeap();
        if (quiet) return;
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
