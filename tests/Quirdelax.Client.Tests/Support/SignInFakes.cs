using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Tests.Support;

/// <summary>A game-services account that always signs in, with an account picture when given one.</summary>
public sealed class FakeIdentity(string id, string name, string? avatarUrl = null) : IGameServicesSignIn
{
    public string Id => id;

    public Task<SignInResult> AuthenticateAsync() => Task.FromResult(new SignInResult(true, "Success", id, name, avatarUrl));
}

/// <summary>A services check with a fixed answer.</summary>
public sealed class FakeServicesCheck(bool ok) : IServicesCheck
{
    public Task<bool> CheckAsync() => Task.FromResult(ok);
}

/// <summary>A push registration that delivers its token each time it is started.</summary>
public sealed class FakePushToken(string token) : IPushRegistration
{
    public event Action<string>? TokenReceived;
    public void Start() => TokenReceived?.Invoke(token);
}
