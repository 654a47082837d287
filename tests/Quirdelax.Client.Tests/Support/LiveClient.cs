using Quirdelax.Client.Core;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;

namespace Quirdelax.Client.Tests.Support;

/// <summary>A client that talks to the live server, with a services check that passes and a fixed push token.</summary>
public class LiveClient : TestClient
{
    public LiveClient(LiveServer live, HttpClient? http = null, MemoryPreferencesStore? store = null, string? pushToken = null, string deviceLanguage = "English",
        Toolkit.Hosting.HeadlessHost? ui = null, bool coachMarks = false)
        : base(new SessionOptions { Servers = Addresses(live), Http = http ?? new HttpClient() }, store, deviceLanguage, ui: ui, coachMarks: coachMarks)
    {
        Platform.Services = new FakeServicesCheck(true);
        Platform.Push = new FakePushToken(pushToken ?? "reg-" + Guid.NewGuid().ToString("N"));
    }

    public static ServerAddresses Addresses(LiveServer live) => new(live.Server.MainApiUrl, live.Server.DictionaryApiUrl);
}
