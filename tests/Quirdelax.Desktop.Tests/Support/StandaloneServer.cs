using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// The game server run on its own as a self-hosting player runs it: its own process (the built server beside these
/// tests), a free loopback port and a fresh data folder for its SQLite file. Its log goes to a file in that
/// folder; disposing stops it and deletes the folder.
/// </summary>
public sealed partial class StandaloneServer : IDisposable
{
    private readonly Process process;
    private readonly string logPath;

    /// <param name="settings">More settings for its command line (e.g. "--Bots:Enabled", "false").</param>
    public StandaloneServer(params string[] settings)
    {
        DataDir = Directory.CreateTempSubdirectory("quirdelax-server-").FullName;
        logPath = Path.Combine(DataDir, "server.log");
        var server = Path.Combine(AppContext.BaseDirectory, "Quirdelax.Server.dll");
        if (!File.Exists(server)) throw new InvalidOperationException($"The server build is not beside this program: {server}");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, WorkingDirectory = DataDir };
        var arguments = string.Join(" ", new[] { "--urls", "http://127.0.0.1:0", "--data-dir", DataDir }.Concat(settings).Select(a => $"'{a}'"));
        foreach (var arg in new[] { "-c", $"exec dotnet '{server}' {arguments} > '{logPath}' 2>&1" }) start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        var clock = Stopwatch.StartNew();
        Match address;
        while (!(address = Listening().Match(Log)).Success)
        {
            if (process.HasExited) throw new InvalidOperationException($"The server ended at its start:\n{Log}");
            if (clock.Elapsed.TotalSeconds > 60) throw new InvalidOperationException($"The server did not say where it listens within 60 s:\n{Log}");
            Thread.Sleep(50);
        }
        MainApiUrl = address.Groups[1].Value;
        DictionaryApiUrl = address.Groups[2].Value;
        Root = MainApiUrl[..^"api/".Length];
    }

    public string DataDir { get; }

    /// <summary>The address the games are started with (--server).</summary>
    public string Root { get; }

    public string MainApiUrl { get; }
    public string DictionaryApiUrl { get; }

    /// <summary>What the server has logged so far.</summary>
    public string Log
    {
        get
        {
            try
            {
                using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            catch (IOException)
            {
                return "";
            }
        }
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // a file still held as the process went: the temp folder is cleaned later
        }
    }

    [GeneratedRegex(@"Game server at (\S+/api/) and dictionary server at (\S+/dict/)")]
    private static partial Regex Listening();
}
