using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>A fresh client in English talking to the loopback server, with sign-in services that always work.</summary>
public static class LiveClient
{
    public static void Start(LiveServer live, IPreferencesStore store, HttpClient http, string pushToken)
    {
        LocalPreferences.Use(store);
        L.DeviceLanguage = () => "English";
        L.Create();
        GameManager.Create();
        Constants.ConfigureServers(live.Server.MainApiUrl, live.Server.DictionaryApiUrl);
        QuirdelaxAPI.Http = http;
        SignInPlatform.Services = new FakeServicesCheck(true);
        SignInPlatform.Push = new FakePushToken(pushToken);
    }
}
