using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Support;

public static class ReplyWait
{
    /// <summary>
    /// Frames until <paramref name="condition"/> holds, one frame each time work has come back from the network
    /// (the loopback server answers in real time), so virtual time moves only with the replies. False when it
    /// still does not hold after <paramref name="maxVirtualSeconds"/> of frames or 20 s of waiting.
    /// </summary>
    public static bool UntilAnswered(this HeadlessHost ui, Func<bool> condition, double maxVirtualSeconds = 5)
    {
        var virtualEnd = ui.Now + maxVirtualSeconds;
        var wallEnd = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (ui.Now >= virtualEnd || DateTime.UtcNow > wallEnd) return false;
            if (ui.Host.Context.WaitForPost(TimeSpan.FromMilliseconds(50))) ui.Step();
        }
        return true;
    }
}
