using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// An idle window's sleep: blocks in the window system until an event comes (input, a resize, the focus), a
/// deadline passes or another thread asks for a frame, so an idle window wakes only when something is due. Raylib
/// waits for events inside its own poll, keeping its input bookkeeping; the deadline and the wake-ups are GLFW's
/// empty events (<see cref="RaylibGlfw"/>), which any thread may post. Null where GLFW cannot be reached: the
/// window then sleeps in short steps and polls.
/// </summary>
internal sealed class EventWait : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void PostEmptyEvent();

    private readonly PostEmptyEvent post;
    private readonly Timer deadline;
    private volatile bool open = true;

    private EventWait(PostEmptyEvent post)
    {
        this.post = post;
        deadline = new Timer(_ => Wake());
    }

    public static EventWait? TryCreate() =>
        RaylibGlfw.Find() is { } glfw && glfw.Window() != 0 && glfw.Function<PostEmptyEvent>("glfwPostEmptyEvent") is { } post ? new EventWait(post) : null;

    /// <summary>Polls the window's events, waiting for the first for at most <paramref name="seconds"/>; on the window's thread.</summary>
    public void Wait(double seconds)
    {
        deadline.Change(TimeSpan.FromSeconds(Math.Max(0.001, seconds)), Timeout.InfiniteTimeSpan);
        Raylib.EnableEventWaiting();
        try
        {
            Raylib.PollInputEvents();
        }
        finally
        {
            Raylib.DisableEventWaiting();
            deadline.Change(Timeout.Infinite, Timeout.Infinite);
        }
    }

    /// <summary>Ends the current or the next wait at once; safe from any thread while the window is open.</summary>
    public void Wake()
    {
        if (open) post();
    }

    /// <summary>Before the window closes: no wake-up may reach GLFW after it has gone.</summary>
    public void Dispose()
    {
        open = false;
        deadline.Dispose();
    }
}
