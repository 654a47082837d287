/*
 * Starts a real server on a temporary data folder, with bots off, and runs the check against it
 * through a client session's API. The same API object is then pointed at addresses where nothing
 * should answer, so both outcomes are seen while the server is still up.
 */
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Desktop.Platform;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Desktop.Tests.Platform;

public class ServerCheckTests
{
    [Fact]
    public async Task The_check_passes_once_the_server_and_its_push_channel_answer()
    {
        var dir = Directory.CreateTempSubdirectory("quirdelax-check-").FullName;
        var server = await QuirdelaxServer.StartAsync(new ServerOptions { DataDir = dir, Bots = new BotOptions { Enabled = false } }, l => l.ClearProviders());
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var session = new ClientSession(new HeadlessHost().Host, new ClientPlatform(), new MemoryPreferencesStore(),
                new SessionOptions { Servers = new ServerAddresses(server.MainApiUrl, server.DictionaryApiUrl) });
            Assert.True(await new ServerCheck(session.QuirdelaxAPI, http).CheckAsync());

            // Port 1 on loopback normally has no listener, so connections are refused at once
            // instead of using up the 10-second timeout.
            session.QuirdelaxAPI.UseServers(new ServerAddresses("http://127.0.0.1:1/api/", "http://127.0.0.1:1/dict/"));
            Assert.False(await new ServerCheck(session.QuirdelaxAPI, http).CheckAsync());
        }
        finally
        {
            // The server stops before its data folder is deleted, even when an assertion fails.
            await server.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
    }
}
