/*
 * Claims a profile folder, hands texts to the claim's holder, and claims again after the holder is
 * disposed or has left a stale socket file. Each test gets its own folder, so claims in one cannot
 * block another.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quirdelax-instance-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_second_start_of_a_profile_hands_its_link_to_the_first_and_the_profile_frees_when_it_ends()
    {
        var handed = new List<string>();
        // Released once per handed text, so the test can wait for arrivals that come through the
        // event.
        var arrived = new SemaphoreSlim(0);
        using (var first = SingleInstance.Claim(folder, NullLogger.Instance))
        {
            Assert.NotNull(first);
            first.Handed += text => { lock (handed) handed.Add(text); arrived.Release(); };

            Assert.Null(SingleInstance.Claim(folder, NullLogger.Instance)); // probing does not count as a handover
            Assert.True(SingleInstance.Hand(folder, " http://q.example/l/abcd2345\n"));
            Assert.True(SingleInstance.Hand(folder, null));
            Assert.True(await arrived.WaitAsync(TimeSpan.FromSeconds(10)) && await arrived.WaitAsync(TimeSpan.FromSeconds(10)));
            // Sorted because the two texts may arrive in either order. Null arrives as an empty
            // string, and the link loses its leading space and trailing newline.
            lock (handed) Assert.Equal(["", "http://q.example/l/abcd2345"], handed.Order());
        }

        // Disposing the first claim ended its listening, so nobody takes the text.
        Assert.False(SingleInstance.Hand(folder, "x"));
        using var next = SingleInstance.Claim(folder, NullLogger.Instance);
        Assert.NotNull(next);
    }

    [Fact]
    public void A_socket_left_by_a_game_that_crashed_is_taken_over()
    {
        File.WriteAllText(SingleInstance.SocketPath(folder), ""); // the name is taken, but nothing listens there

        using var claimed = SingleInstance.Claim(folder, NullLogger.Instance);
        Assert.NotNull(claimed);
    }
}
