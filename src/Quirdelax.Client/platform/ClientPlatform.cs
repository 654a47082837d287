using System.Globalization;

namespace Quirdelax.Client.Platform;

/// <summary>
/// The platform services one window's session relies on. The host fills in what it has before the session
/// starts; what it leaves out stays unavailable (no store, no videos, no sign-in, no links).
/// </summary>
public sealed class ClientPlatform
{
    public IPlatformShell Shell { get; set; } = new NullShell();

    /// <summary>Push messages (on the desktop, the game server's push channel).</summary>
    public IMessagingService Messaging { get; set; } = new MessageQueue();

    public IInAppStore Store { get; set; } = new UnavailableStore();

    public IRewardedVideoService RewardedVideo { get; set; } = new UnavailableVideos();

    public IGameServicesSignIn GameServices { get; set; } = new UnavailableSignIn();

    public IServicesCheck Services { get; set; } = new UnavailableSignIn();

    public IPushRegistration Push { get; set; } = new UnavailableSignIn();

    public IDynamicLinks Links { get; set; } = new NoLinks();

    public IShareSheet Share { get; set; } = new NoShare();

    /// <summary>The loudspeaker; silent unless the host has sound.</summary>
    public ISoundPlayer Sound { get; set; } = new SilentSoundPlayer();

    /// <summary>Where analytics events go besides the log.</summary>
    public List<IAnalyticsSink> AnalyticsSinks { get; } = [];

    /// <summary>The device's language, by its English name ("Spanish").</summary>
    public Func<string> DeviceLanguage { get; set; } = CurrentCultureLanguage;

    /// <summary>Wall-clock time, for time stamps and relative dates only (never for timing).</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>The phone's edge swipe as a back gesture; off on the desktop.</summary>
    public bool EdgeSwipeEnabled { get; set; }

    private static string CurrentCultureLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && culture.Parent != culture)
            culture = culture.Parent;
        return culture.EnglishName;
    }
}
