using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Tests.Storage;

/// <summary>The writer's moment with no readers: those inside are waited for (within a bound), new ones wait until it ends.</summary>
public sealed class ReaderGateTests
{
    [Fact]
    public async Task The_work_waits_for_the_readers_inside_and_new_readers_wait_for_the_work()
    {
        var gate = new ReaderGate();
        await gate.EnterAsync(CancellationToken.None);
        var finishWork = new TaskCompletionSource();
        var workStarted = new TaskCompletionSource<bool>();
        var closedRun = gate.WhileClosedAsync(TimeSpan.FromMinutes(5), async left =>
        {
            workStarted.SetResult(left);
            await finishWork.Task;
            return 0;
        });
        var late = gate.EnterAsync(CancellationToken.None).AsTask();

        Assert.False(workStarted.Task.IsCompleted); // the reader inside has not left
        gate.Leave();
        Assert.True(await workStarted.Task);
        Assert.False(late.IsCompleted); // the gate is closed while the work runs
        finishWork.SetResult();
        await closedRun;
        await late;
        gate.Leave();
    }

    [Fact]
    public async Task Past_its_bound_the_work_runs_beside_a_reader_that_stays_and_the_gate_opens_after()
    {
        var gate = new ReaderGate();
        await gate.EnterAsync(CancellationToken.None);
        Assert.False(await gate.WhileClosedAsync(TimeSpan.Zero, left => Task.FromResult(left)));
        await gate.EnterAsync(CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromMinutes(1));
        gate.Leave();
        gate.Leave();
        Assert.True(await gate.WhileClosedAsync(TimeSpan.FromMinutes(5), left => Task.FromResult(left)));
    }
}
