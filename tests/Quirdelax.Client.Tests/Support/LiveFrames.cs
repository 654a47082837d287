using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Frames for tests that talk to the loopback server, whose replies arrive in real time.</summary>
public static class LiveFrames
{
    /// <summary>Steps frames, waiting briefly for replies between them, until the condition holds; false after 20 s.</summary>
    public static bool UntilReplied(this HeadlessHost ui, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            SpinWait.SpinUntil(() => ui.Host.Context.Pending > 0, 20);
            ui.Step();
        }
        return true;
    }
}
