using Quirdelax.Toolkit.Threading;

namespace Quirdelax.EndToEnd.Tests.Support;

/// <summary>
/// Player windows driven together from the test's thread: each frame steps every window. The server answers in
/// real time, so when no window has work to do a wait blocks until a reply is posted to any of them (at most
/// 100 ms, then a frame anyway); the frames themselves run in virtual time. A generous wall-clock guard bounds
/// every wait.
/// </summary>
public sealed class SideBySide(params PlayerWindow[] windows)
{
    public const double GuardSeconds = 30;

    private readonly FrameSynchronizationContext[] contexts = [.. windows.Select(w => w.Ui.Host.Context)];

    public void Step()
    {
        foreach (var window in windows) window.Ui.Step();
    }

    /// <summary>Frames of every window until <paramref name="condition"/> holds; fails naming <paramref name="what"/> at the guard.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var guard = DateTime.UtcNow.AddSeconds(GuardSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < guard, $"never so: {what}");
            if (!windows.Any(w => w.Ui.Host.IsBusy)) FrameSynchronizationContext.WaitForPost(contexts, TimeSpan.FromMilliseconds(100));
            Step();
        }
    }

    /// <summary>Frames of every window until each has run <paramref name="seconds"/> more of virtual time (animations settle).</summary>
    public void Advance(double seconds)
    {
        var until = windows.Select(w => w.Ui.Now + seconds - 1e-9).ToArray();
        do Step();
        while (windows.Select((w, i) => w.Ui.Now < until[i]).Any(behind => behind));
    }
}
