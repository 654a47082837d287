namespace Quirdelax.Load.Measure;

/// <summary>A bench run once per size, each on a fresh server: the result line and exit code of them all.</summary>
public static class SizedRuns
{
    /// <param name="runSize">One size's run: whether it ran without a fault, and whether it met its goal.</param>
    public static async Task<int> RunAsync(IEnumerable<int> sizes, Func<int, Task<(bool Ok, bool Met)>> runSize, TextWriter output)
    {
        var failed = false;
        var missed = false;
        foreach (var size in sizes)
        {
            var (ok, met) = await runSize(size);
            failed |= !ok;
            missed |= !met;
        }
        output.WriteLine(failed ? "result: FAILED" : missed ? "result: goal missed" : "result: ok");
        return failed ? LoadRun.Failed : missed ? LoadRun.GoalMissed : 0;
    }
}
