using Quirdelax.Load;
using Quirdelax.Load.Hosting;

// The game server's load generator and crash test; see Options.Usage. Exit codes: 0 fine, 1 failed requests or
// broken data, 2 bad arguments, 3 a stated goal missed.
Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

var serverDll = options.ServerDll ?? DefaultServerDll();
if (!File.Exists(serverDll))
{
    Console.Error.WriteLine($"no server build at {serverDll}: run `dotnet build -c Release src/Quirdelax.Server` first, or pass --server");
    return 2;
}

// Never leave a server behind, whether the run ends, fails or is interrupted.
AppDomain.CurrentDomain.ProcessExit += (_, _) => ServerProcess.KillLeftovers();
Console.CancelKeyPress += (_, _) => ServerProcess.KillLeftovers();
try
{
    return options.Verb switch
    {
        "crash" => await CrashRun.RunAsync(options, serverDll, Console.Out),
        "list" => await ListRun.RunAsync(options, serverDll, Console.Out),
        "glossary" => await GlossaryRun.RunAsync(options, serverDll, Console.Out),
        "create" => await CreateRun.RunAsync(options, serverDll, Console.Out),
        _ => await LoadRun.RunAsync(options, serverDll, Console.Out),
    };
}
finally
{
    ServerProcess.KillLeftovers();
}

// The Release build of the server in the repository this tool was built from.
static string DefaultServerDll()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quirdelax.sln")))
            return Path.Combine(dir.FullName, "src", "Quirdelax.Server", "bin", "Release", "net10.0", "Quirdelax.Server.dll");
    return Path.GetFullPath(Path.Combine("src", "Quirdelax.Server", "bin", "Release", "net10.0", "Quirdelax.Server.dll"));
}
