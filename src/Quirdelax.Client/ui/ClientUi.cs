using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Ui;

/// <summary>Puts the game's user interface on a host: screens, the back key, modals, toasts, push handling, avatars, the platform shell.</summary>
public static class ClientUi
{
    /// <summary>Installs the screen manager on the host's root with <paramref name="firstScreen"/> (the sign-in screen) shown.</summary>
    public static void Install(UiHost host, IPlatformShell shell, Element firstScreen)
    {
        BaseModal.Reset();
        BackGestureBehaviour.Shell = shell;
        WrongVersionModal.Shell = shell;
        DebugConsole.Shell = shell;
        Invites.FriendInvites.Shell = shell;
        Invites.ShareData.Install(host);
        Invites.DynamicLinksManager.Start();
        foreach (var (key, number) in AvatarArt.Keys.Select((k, i) => (k, i + 1)))
            if (PictureStore.Find(key) is null) PictureStore.Register(key, AvatarArt.Render(number));
        GameManager.AvailableAvatars = AvatarArt.Keys;
        Pictures.Register();
        host.Root.FocusRing = Style.Ink;
        Coins.CoinArt.Register();
        UIManager.Create(host.Root, GameAssets.Screens, firstScreen);
        Toasts.ToastTray.Install(host.Root); // after the first screen: screens go in beneath it, modals above
        NotificationManager.Start();
        Services.QuirdelaxAPI.WrongVersionHandler = WrongVersionModal.Init;
        GameManager.StartBackgroundRefresh(host.Scheduler);
        Coins.RewardedAds.Initialize(); // after the host has installed its ad service
        host.Input.UnhandledBack += BackKey.Press;
        host.FrameEnded += BackKey.EndFrame;
        host.WindowFocusChanged += ApplicationFocus.Set;
        // The edge swipe sees every stroke, wherever it lands (a mouse drag stands in for the finger).
        // Only this host's recognisers: another host's (a test's earlier window) must not act on these strokes.
        IEnumerable<BackGestureBehaviour> Swipes() => BackGestureBehaviour.Live.Where(b => b.Root == host.Root).ToArray();
        IEnumerable<PullToRefresh> Pulls() => PullToRefresh.Live.Where(p => p.Root == host.Root).ToArray();
        host.Input.StrokeBegan += at => { foreach (var b in Swipes()) b.StrokeBegan(at, host.Clock.Now * 1000); };
        host.Input.StrokeEnded += at => { foreach (var b in Swipes()) b.StrokeEnded(at, host.Clock.Now * 1000); };
        // The screen's shortcut keys act unless a modal is in the way. F5 is the desktop's pull: it reloads the
        // list on screen. F2 presses the coin counter on screen, as a click would.
        bool Free() => !BaseModal.IsOpen() && host.Root.InputCapture() is null;
        host.Input.UnhandledKey += key => key == Toolkit.Input.Key.Refresh && Free() && Pulls().LastOrDefault() is { } pull && pull.Refresh();
        host.Input.UnhandledKey += key =>
        {
            if (key != Toolkit.Input.Key.Coins || !Free() || Home.Coins.Live.LastOrDefault(c => c.Root == host.Root && c.IsShown) is not { } coins) return false;
            coins.Click();
            return true;
        };
        // The screen's own keyboard play (the letter board) gets what nothing else took.
        host.Input.UnhandledText += text => Free() && UIManager.Current is IScreenKeys screen && screen.OnScreenText(text);
        host.Input.UnhandledKey += key => Free() && UIManager.Current is IScreenKeys screen && screen.OnScreenKey(key);
        // The pull gesture follows the pointer whatever element it is over.
        host.Input.StrokeBegan += at => { foreach (var p in Pulls()) p.PointerDown(at); };
        host.Input.StrokeMoved += at => { foreach (var p in Pulls()) p.PointerMoved(at); };
        host.Input.StrokeEnded += at => { foreach (var p in Pulls()) p.PointerUp(at); };
    }
}
