/*
 * Turns the command line into a process exit code: a content verb's own, 1 when the server cannot
 * be built, 0 after a normal shutdown. One options object, read from the configuration, builds the
 * app and also feeds the startup log. That log's callback is registered before RunAsync, which
 * returns only at shutdown.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quirdelax.Server.Commands;
using Quirdelax.Server.Hosting;

// Content verbs (boards, check-dictionary, import-wordnet) run and exit; anything else serves the game
// API under /api/ and the dictionary API under /dict/ until Ctrl+C.
if (ContentCommands.TryRun(args, Console.Out, Console.Error) is { } exitCode)
    return exitCode;

// Later sources win: a command-line switch overrides a QUIRDELAX_ environment variable, which
// overrides appsettings.json.
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("QUIRDELAX_")
    .AddCommandLine(args, ServerConfiguration.Switches)
    .Build();
var options = ServerConfiguration.Read(configuration);

WebApplication app;
try
{
    app = await QuirdelaxServer.BuildAsync(options, args);
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
{
    Console.Error.WriteLine($"The server cannot start: {e.Message}");
    return 1;
}
app.Lifetime.ApplicationStarted.Register(() =>
{
    var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quirdelax");
    // Read after startup because a port of 0 gets its real number only on binding. The address is
    // passed twice since log placeholders fill by position, not by name.
    foreach (var address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses)
        log.LogInformation("Game server at {Api}/api/ and dictionary server at {Api}/dict/ ({Storage})", address.TrimEnd('/'), address.TrimEnd('/'), options.StorageProvider);
    log.LogInformation("Links are built on {Root} (set --Links:Host to change)", app.Services.GetRequiredService<PublicAddress>().Root);
});
await app.RunAsync();
return 0;
