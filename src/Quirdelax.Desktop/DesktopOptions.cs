using System.Globalization;
using Quirdelax.Desktop.Platform;
using Quirdelax.Rules;

namespace Quirdelax.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: quirdelax [--profile NAME] [--server URL] [--screenshot FILE [--screenshot-after SECONDS]] [--show SCREEN] [INVITE-LINK]";

    /// <summary>What <c>--show</c> can open once the player is signed in (for pictures of every screen).</summary>
    public static readonly string[] Shows = ["home", "new-game", "settings", "statistics", "glossary", "coins"];

    public string Profile { get; init; } = "default";
    public string? Screenshot { get; init; }
    /// <summary>A separate game server ("http://host:5080"): its /api/ and /dict/ are the client's two base addresses.</summary>
    public Uri? Server { get; init; }
    public double ScreenshotAfter { get; init; } = 1;
    public string? Error { get; init; }
    /// <summary>An invite link the game was started with, taken as if it had been opened.</summary>
    public string? Link { get; init; }
    /// <summary>A screen or modal to open once signed in: one of <see cref="Shows"/>.</summary>
    public string? Show { get; init; }

    public static DesktopOptions Parse(string[] args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--profile":
                    var profile = Value();
                    if (profile is null || !DataFolders.IsValidProfileName(profile))
                        return options with { Error = $"A profile name has 1 to 32 letters, digits, '-' or '_': '{profile}'" };
                    options = options with { Profile = profile };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return options with { Error = "--screenshot needs a file" };
                    options = options with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--server":
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                        return options with { Error = "--server needs an http(s) address such as http://192.168.1.20:5080" };
                    options = options with { Server = server };
                    break;
                case "--show":
                    var show = Value();
                    if (show is null || !Shows.Contains(show)) return options with { Error = "--show takes one of " + string.Join(", ", Shows) };
                    options = options with { Show = show };
                    break;
                case "--screenshot-after":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                        return options with { Error = "--screenshot-after needs a number of seconds" };
                    options = options with { ScreenshotAfter = seconds };
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || options.Link is not null)
                        return options with { Error = $"Unknown option '{args[i]}'" };
                    // The launcher hands over links in the game's own scheme as well as the server's web ones.
                    if (!Uri.TryCreate(InviteScheme.ToWebLink(args[i]), UriKind.Absolute, out var link) || link.Scheme is not ("http" or "https"))
                        return options with { Error = $"Not an invite link: '{args[i]}'" };
                    options = options with { Link = args[i] };
                    break;
            }
        }
        return options;
    }
}
