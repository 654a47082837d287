using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Ui;

/// <summary>The game's own drawn pictures (avatars, icons, coins) in the process's picture store: made once, shared by every window.</summary>
public static class SharedPictures
{
    private static readonly Lazy<bool> registered = new(() =>
    {
        foreach (var (key, number) in AvatarArt.Keys.Select((k, i) => (k, i + 1)))
            if (PictureStore.Find(key) is null) PictureStore.Register(key, AvatarArt.Render(number));
        Pictures.Register();
        Coins.CoinArt.Register();
        return true;
    });

    public static void Register() => _ = registered.Value;
}
