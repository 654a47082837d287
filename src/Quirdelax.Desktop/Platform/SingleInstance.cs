using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// One running game per profile. The first start listens on a socket in the profile's folder (readable by the
/// user only); a later start of the same profile hands its invite link to it there and ends, so opening a link
/// while the game runs brings the link to the open window instead of a second one.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private const int MaxMessageBytes = 4096;
    private const char Marker = '>'; // a handover starts with it; a probe sends nothing
    private readonly Socket listener;
    private readonly string path;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();

    private SingleInstance(Socket listener, string path, ILogger log)
    {
        this.listener = listener;
        this.path = path;
        this.log = log;
    }

    /// <summary>Raised on a background thread with each link (empty: just come to the front) a later start handed over.</summary>
    public event Action<string>? Handed;

    public static string SocketPath(string profileFolder) => Path.Combine(profileFolder, "instance.sock");

    /// <summary>Claims the profile, or answers null when a running game already holds it.</summary>
    public static SingleInstance? Claim(string profileFolder, ILogger log)
    {
        Directory.CreateDirectory(profileFolder);
        var path = SocketPath(profileFolder);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen(4);
                var instance = new SingleInstance(socket, path, log);
                _ = instance.AcceptAsync();
                return instance;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                socket.Dispose();
                if (Answers(path)) return null;
                File.Delete(path); // left behind by a game that did not end cleanly
            }
        }
        throw new IOException($"Could not claim the profile's socket {path}");
    }

    /// <summary>Hands <paramref name="link"/> (or nothing) to the running game of the profile; false when none answers.</summary>
    public static bool Hand(string profileFolder, string? link)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(SocketPath(profileFolder)));
            socket.Send(Encoding.UTF8.GetBytes(Marker + (link ?? "")));
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool Answers(string path)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = ReadAsync(client);
        }
    }

    private async Task ReadAsync(Socket client)
    {
        using (client)
        {
            var buffer = new byte[MaxMessageBytes];
            var length = 0;
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                int read;
                while (length < buffer.Length && (read = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token)) > 0) length += read;
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                log.LogWarning("A second start of the game did not finish handing over its link");
                return;
            }
            var text = Encoding.UTF8.GetString(buffer, 0, length);
            if (text.Length == 0 || text[0] != Marker) return; // a probe, or not ours
            Handed?.Invoke(text[1..].Trim());
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Another start may already have replaced it.
        }
    }
}
