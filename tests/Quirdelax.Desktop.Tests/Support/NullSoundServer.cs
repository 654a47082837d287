using System.Diagnostics;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// A private PulseAudio server with one null sink, and a recording of everything played into it: where a
/// machine has no sound card, the game's sounds can still be heard this way. Its socket lives in its own
/// runtime folder, which the game finds through XDG_RUNTIME_DIR.
/// </summary>
public sealed class NullSoundServer : IDisposable
{
    private const string Sink = "quirdelax";
    public const int Rate = 22050;

    private readonly Process server;
    private Process? recorder;
    private readonly string recording;

    public NullSoundServer()
    {
        RuntimeFolder = Directory.CreateTempSubdirectory("qpa-").FullName; // made for the owner only, as the server wants
        recording = Path.Combine(RuntimeFolder, "recording.raw");
        server = Start("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no",
            $"--load=module-null-sink sink_name={Sink}", "--load=module-native-protocol-unix auth-anonymous=1"); // the game has no cookie of it
        var socket = Path.Combine(RuntimeFolder, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || clock.Elapsed.TotalSeconds > 15)
                throw new InvalidOperationException($"The sound server did not start: {server.StandardError.ReadToEnd()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The XDG_RUNTIME_DIR of a program that is to play here.</summary>
    public string RuntimeFolder { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = RuntimeFolder,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeFolder, "pulse", "native"),
    };

    /// <summary>Starts recording the sink: mono 16-bit samples at <see cref="Rate"/>.</summary>
    public void Record() => recorder = Start("parec", $"--device={Sink}.monitor", "--raw", "--format=s16le", "--channels=1",
        $"--rate={Rate}", recording);

    /// <summary>How many bytes have been recorded so far: a mark for <see cref="Peak"/>.</summary>
    public long Recorded => File.Exists(recording) ? new FileInfo(recording).Length : 0;

    /// <summary>The loudest sample recorded since <paramref name="mark"/> (a <see cref="Recorded"/> figure), 0 to 32768.</summary>
    public int Peak(long mark = 0)
    {
        if (!File.Exists(recording)) return 0;
        using var stream = new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        mark -= mark % 2;
        if (stream.Length <= mark) return 0;
        stream.Position = mark;
        var bytes = new byte[(stream.Length - mark) - (stream.Length - mark) % 2];
        stream.ReadExactly(bytes);
        var peak = 0;
        for (var i = 0; i < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak;
    }

    private Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeFolder;
        start.Environment["HOME"] = RuntimeFolder; // its cookie and state stay here too
        if (program != "pulseaudio") start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeFolder, "pulse", "native");
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        foreach (var process in new[] { recorder, server })
        {
            if (process is null) continue;
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // it was never started or has gone
            }
            process.Dispose();
        }
        try
        {
            Directory.Delete(RuntimeFolder, recursive: true);
        }
        catch (IOException)
        {
            // a socket the server still held: the temp folder is cleaned later
        }
    }
}
