/*
 * Checks the options for the in-game server: test purchases accepted, the given data folder, and
 * port 0, which lets the system pick a free port.
 */
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public class EmbeddedServerTests
{
    [Fact]
    public void The_server_inside_the_game_accepts_the_test_store_on_a_loopback_port_of_its_own()
    {
        var options = EmbeddedServer.Options("/data/profiles/default");
        Assert.Equal((true, "http://127.0.0.1:0", "/data/profiles/default"), (options.Store.AcceptTestPurchases, options.Urls, options.DataDir));
    }
}
