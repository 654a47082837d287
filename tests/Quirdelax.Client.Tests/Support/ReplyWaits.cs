using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Support;

public static class ReplyWaits
{
    /// <summary>
    /// Frames until <paramref name="condition"/> holds; replies from the loopback server arrive in real time, so
    /// each frame first waits a little for a posted continuation. False when it still does not hold after
    /// <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool UntilReplied(this HeadlessHost ui, Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            ui.Host.Context.WaitForPost(TimeSpan.FromMilliseconds(20));
            ui.Step();
        }
        return true;
    }
}
