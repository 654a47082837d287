namespace Quirdelax.Client.Platform;

/// <summary>The outcome of a game-services sign-in.</summary>
public sealed record SignInResult(bool Success, string Status, string? UserId, string? UserName, string? AvatarUrl);

/// <summary>The platform's game services (Play Games on phones; on the desktop a local identity per profile).</summary>
public interface IGameServicesSignIn
{
    Task<SignInResult> AuthenticateAsync();
}

/// <summary>Whether the services sign-in relies on can run (on the desktop: the game server's push channel answers).</summary>
public interface IServicesCheck
{
    Task<bool> CheckAsync();
}

/// <summary>The push registration: delivers the device's registration token, again whenever it is renewed.</summary>
public interface IPushRegistration
{
    event Action<string>? TokenReceived;

    /// <summary>Starts delivering tokens (the first one soon after).</summary>
    void Start();
}

internal sealed class UnavailableSignIn : IGameServicesSignIn, IServicesCheck, IPushRegistration
{
    public Task<SignInResult> AuthenticateAsync() => Task.FromResult(new SignInResult(false, "NotConfigured", null, null, null));
    public Task<bool> CheckAsync() => Task.FromResult(false);
    public event Action<string>? TokenReceived { add { } remove { } }
    public void Start() { }
}
