using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The game's interface on a headless host in English, starting on the given sign-in screen, one frame in.
/// <paramref name="platform"/> installs platform services before the interface starts, as a host does.
/// </summary>
public sealed class UiSession : TestClient
{
    public UiSession(StandInScreen? first = null, Action<UiSession>? platform = null, SessionOptions? options = null, TimeProvider? wallClock = null)
        : base(options, wallClock: wallClock)
    {
        platform?.Invoke(this);
        Start(first);
    }
}
