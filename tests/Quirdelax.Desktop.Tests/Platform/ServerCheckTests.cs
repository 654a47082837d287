using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;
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
            Constants.ConfigureServers(server.MainApiUrl, server.DictionaryApiUrl);
            Assert.True(await new ServerCheck(Task.CompletedTask, http).CheckAsync());

            Constants.ConfigureServers("http://127.0.0.1:1/api/", "http://127.0.0.1:1/dict/");
            Assert.False(await new ServerCheck(Task.CompletedTask, http).CheckAsync());
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
    }
}
