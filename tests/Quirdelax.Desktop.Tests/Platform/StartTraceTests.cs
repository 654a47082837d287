/*
 * Checks that a trace keeps one entry per step name, in order of first marking, also when many
 * threads mark at once.
 */
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public class StartTraceTests
{
    [Fact]
    public void Steps_are_written_in_the_order_they_were_done_each_with_its_first_time()
    {
        var trace = new StartTrace();
        var marking = new[] { "window", "server listening", "window", "signed in" };
        var done = new List<string>();
        foreach (var step in marking)
        {
            trace.Mark(step);
            if (!done.Contains(step)) done.Add(step);
        }

        var written = trace.ToString().Split(", ");
        // Cuts the time off each entry: in "signed in 0.5 s" the backward search starts at the 5,
        // skipping the final " s", and stops at the space before 0.5.
        Assert.Equal(done, written.Select(w => w[..w.LastIndexOf(' ', w.Length - 3)]));
        var seconds = written.Select(w => double.Parse(w.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(seconds.Order(), seconds);
        Assert.All(seconds, s => Assert.InRange(s, 0, trace.Now));
    }

    [Fact]
    public void Steps_marked_from_many_threads_are_all_kept_once()
    {
        var trace = new StartTrace();
        // 64 marks share 8 names, so each is marked 8 times.
        Parallel.For(0, 64, i => trace.Mark("step " + (i % 8)));
        Assert.Equal(8, trace.ToString().Split(", ").Length);
    }
}
