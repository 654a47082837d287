using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The desktop's game services: a stable id generated once per profile (kept beside the settings, so logging
/// out does not lose it), the operating-system user name as the proposed player name, and the profile's push
/// registration token.
/// </summary>
public sealed class LocalIdentity : IGameServicesSignIn
{
    private sealed record Stored(string Id, string Registration);

    private readonly Stored identity;

    public LocalIdentity(string profileFolder, ILogger log)
    {
        var path = Path.Combine(profileFolder, "identity.json");
        Stored? read = null;
        try
        {
            if (File.Exists(path)) read = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            log.LogWarning("The identity file {Path} is damaged; a new identity is made", path);
        }
        if (read is not { Id.Length: > 0, Registration.Length: > 0 })
        {
            read = new Stored("desktop-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
                Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
            try
            {
                Directory.CreateDirectory(profileFolder);
                File.WriteAllText(path, JsonSerializer.Serialize(read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError("Cannot keep the identity in {Path}: {Message}", path, e.Message);
            }
        }
        identity = read;
    }

    public string RegistrationToken => identity.Registration;

    public Task<SignInResult> AuthenticateAsync()
    {
        var name = Environment.UserName;
        var proposed = string.IsNullOrWhiteSpace(name) || name == "root" ? "" : char.ToUpperInvariant(name[0]) + name[1..];
        return Task.FromResult(new SignInResult(true, "Success", identity.Id, proposed.Length > 24 ? proposed[..24] : proposed, null));
    }
}

/// <summary>The push registration of the desktop: the profile's token, delivered when asked.</summary>
public sealed class ProfileRegistration(string token) : IPushRegistration
{
    public event Action<string>? TokenReceived;

    public void Start() => TokenReceived?.Invoke(token);
}

/// <summary>
/// The services check of the desktop: the game server (inside the game or separate) answers its health check
/// and its push channel is there (it turns away a request without a session, which is all this asks).
/// </summary>
public sealed class ServerCheck(QuirdelaxAPI api, HttpClient http) : IServicesCheck
{
    public async Task<bool> CheckAsync()
    {
        try
        {
            await api.ServersReady;
            var root = api.MAIN_API_URL.TrimEnd('/');
            root = root[..root.LastIndexOf('/')];
            using var health = await http.GetAsync(root + "/healthz");
            if (!health.IsSuccessStatusCode) return false;
            using var push = await http.GetAsync(api.MAIN_API_URL + "push/stream", HttpCompletionOption.ResponseHeadersRead);
            return push.StatusCode == System.Net.HttpStatusCode.Unauthorized;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            await Task.Delay(1000); // wall-clock pause between health checks of a server that is not there yet
            return false;
        }
    }
}
