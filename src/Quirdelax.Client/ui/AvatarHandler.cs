using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Ui;

/// <summary>
/// Shows a player's avatar on a picture element: the chosen built-in picture, else the picture of the account,
/// else a built-in picture derived from the player's id (the same on every device).
/// </summary>
public sealed class AvatarHandler(ImageView avatar)
{
    private static readonly ILogger Log = ClientLog.For(nameof(AvatarHandler));
    private const string StoredAvatarKey = "avatar";

    public ImageView avatar { get; } = avatar;

    public void SetAvatar(Player? player)
    {
        if (player is null) return;
        var avatars = AvatarArt.Keys;
        if (player.SelectedAvatar > 0 && player.SelectedAvatar <= avatars.Count)
        {
            avatar.Picture = avatars[player.SelectedAvatar - 1];
            return;
        }
        if (!string.IsNullOrEmpty(player.AvatarURL))
        {
            try
            {
                DownloadInto(player.AvatarURL);
                return;
            }
            catch (ArgumentException e)
            {
                Log.LogError("Could not download the avatar {Url}", player.AvatarURL);
                Log.LogError("{Message}", e.Message);
            }
        }
        avatar.Picture = ImageBasedOnPlayerId(player);
    }

    /// <summary>
    /// Shows the picture at <paramref name="url"/> once it has downloaded, with no fade-in; a failed download
    /// leaves what was shown.
    /// </summary>
    /// <exception cref="ArgumentException">The download cannot start: not a picture address.</exception>
    public void DownloadInto(string url) => _ = ShowWhenDownloadedAsync(PictureStore.DownloadAsync(url));

    private async Task ShowWhenDownloadedAsync(Task<string?> download)
    {
        var key = await download;
        if (key is not null && avatar.IsAlive) avatar.Picture = key; // a failed download leaves what was shown
    }

    public static string? ImageBasedOnPlayerId(Player player)
    {
        var avatars = AvatarArt.Keys;
        return avatars.Count == 0 ? null : avatars[ImageIndexBasedOnPlayerId(player)];
    }

    /// <summary>The built-in picture index of a player without a chosen or account picture.</summary>
    public static int ImageIndexBasedOnPlayerId(Player player)
    {
        var count = Math.Max(1, AvatarArt.Keys.Count);
        var hash = (long)StableHash.Of(player.ID ?? "");
        return (int)(Math.Abs(hash) % count);
    }

    /// <summary>Stores a picture's Base64 text and answers whether it differs from the one stored before.</summary>
    public static bool ShouldReplaceAvatar(LocalPreferences preferences, string base64)
    {
        if (preferences.HasKey(StoredAvatarKey) && preferences.GetString(StoredAvatarKey) == base64) return false;
        preferences.SaveString(StoredAvatarKey, base64);
        return true;
    }
}
