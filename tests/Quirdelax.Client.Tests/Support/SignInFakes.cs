using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Game services that always sign in as one user.</summary>
public sealed class FixedIdentity(string id, string name) : IGameServicesSignIn
{
    public Task<SignInResult> AuthenticateAsync() => Task.FromResult(new SignInResult(true, "Success", id, name, null));
}

/// <summary>A services check with a fixed answer.</summary>
public sealed class FixedServicesCheck(bool ok) : IServicesCheck
{
    public Task<bool> CheckAsync() => Task.FromResult(ok);
}

/// <summary>A push registration that hands out one token when started.</summary>
public sealed class FixedRegistration(string token) : IPushRegistration
{
    public event Action<string>? TokenReceived;
    public void Start() => TokenReceived?.Invoke(token);
}
