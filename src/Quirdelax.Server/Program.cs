using Quirdelax.Server.Commands;

// Content verbs (boards, check-dictionary, import-wordnet) run and exit; anything else starts the servers.
if (ContentCommands.TryRun(args, Console.Out, Console.Error) is { } exitCode)
    return exitCode;

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
var app = builder.Build();

app.MapGet("/healthz", () => Results.Ok(new { status = "ok" }));

app.Run();
return 0;
