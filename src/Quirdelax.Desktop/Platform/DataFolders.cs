using System.Text.RegularExpressions;

namespace Quirdelax.Desktop.Platform;

/// <summary>Where the desktop game keeps its per-user and per-profile files.</summary>
public static partial class DataFolders
{
    /// <summary>
    /// The user's data folder for Quirdelax: XDG data home on Linux, local AppData on Windows,
    /// Application Support on macOS.
    /// </summary>
    public static string UserDataRoot() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quirdelax");

    /// <summary>The folder of one profile under <paramref name="root"/>; the name must pass <see cref="IsValidProfileName"/>.</summary>
    public static string ProfileFolder(string root, string profile)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException($"A profile name has 1 to 32 letters, digits, '-' or '_': '{profile}'", nameof(profile));
        return Path.Combine(root, "profiles", profile);
    }

    /// <summary>Profile names become folder names, so only plain letters, digits, '-' and '_' are allowed.</summary>
    public static bool IsValidProfileName(string profile) => ProfileNamePattern().IsMatch(profile);

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,31}$")]
    private static partial Regex ProfileNamePattern();
}
