using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quirdelax.Load.Hosting;

/// <summary>
/// The game server as its own process, as it runs in production: started from its Release build on a
/// loopback port, with bots off, the benchmark ceiling on and flood limits out of the way.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private static readonly HttpClient Probe = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly Process process;
    private readonly StreamWriter log;
    private readonly Queue<string> lastLines = new();
    private bool disposed;

    public int Port { get; }
    public Uri Root { get; }
    public int Pid => process.Id;

    private ServerProcess(Process process, int port, StreamWriter log)
    {
        this.process = process;
        this.log = log;
        Port = port;
        Root = new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>Starts the server on <paramref name="port"/> (a free one when null) and waits until it answers /healthz.</summary>
    /// <param name="settings">More settings for the server's command line ("--Name=value").</param>
    public static async Task<ServerProcess> StartAsync(string serverDll, Storage storage, int? port = null, TimeSpan? timeout = null, IEnumerable<string>? settings = null)
    {
        var chosen = port ?? FreePort();
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = storage.DataDir,
        };
        foreach (var arg in new[]
                 {
                     serverDll, "--urls", $"http://127.0.0.1:{chosen}", "--data-dir", storage.DataDir,
                     "--Bots:Enabled=false", "--Bench:Enabled=true",
                     "--Limits:SignInPerMinute=1000000", "--Limits:MovesPerMinute=1000000",
                 }.Concat(settings ?? []))
            info.ArgumentList.Add(arg);
        // The connection string travels in the environment, not on the command line, as the README advises.
        info.Environment["QUIRDELAX_Storage__Provider"] = storage.Provider;
        if (storage.ConnectionString is { } cs) info.Environment["QUIRDELAX_Storage__ConnectionString"] = cs;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        var log = new StreamWriter(Path.Combine(storage.DataDir, "server.log"), append: true) { AutoFlush = true };
        await log.WriteLineAsync($"---- starting on port {chosen} at {DateTime.UtcNow:O}");
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server process did not start");
        var server = new ServerProcess(process, chosen, log);
        Running.Add(server);
        process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await server.WaitReadyAsync(timeout ?? TimeSpan.FromSeconds(60));
        return server;
    }

    private async Task WaitReadyAsync(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the server exited with code {process.ExitCode}:\n{Tail()}");
            try
            {
                using var reply = await Probe.GetAsync(new Uri(Root, "healthz"));
                if (reply.StatusCode == HttpStatusCode.OK) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"the server did not answer /healthz within {timeout.TotalSeconds:0} s:\n{Tail()}");
    }

    /// <summary>SIGKILL: the process gets no chance to flush, close or finish anything.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: false);
        await process.WaitForExitAsync();
        await log.WriteLineAsync($"---- killed at {DateTime.UtcNow:O}");
    }

    /// <summary>Asks the server to stop (SIGTERM, as Ctrl+C would), then kills it if it does not.</summary>
    public async Task StopAsync()
    {
        if (process.HasExited) return;
        if (OperatingSystem.IsWindows()) process.Kill();
        else await Terminate(process.Id);
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    public string Tail()
    {
        lock (lastLines) return string.Join('\n', lastLines);
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (lastLines)
        {
            lastLines.Enqueue(line);
            while (lastLines.Count > 40) lastLines.Dequeue();
            log.WriteLine(line);
        }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            await StopAsync();
        }
        finally
        {
            Running.Remove(this);
            process.Dispose();
            lock (lastLines) log.Dispose();
        }
    }

    /// <summary>Servers still running: killed when the load tool itself is stopped, so none is left behind.</summary>
    private static readonly List<ServerProcess> Running = [];

    public static void KillLeftovers()
    {
        foreach (var server in Running.ToList())
        {
            try
            {
                if (!server.process.HasExited) server.process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
        }
    }

    private static async Task Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        if (kill is not null) await kill.WaitForExitAsync();
    }
}
