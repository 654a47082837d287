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
        foreach (var (key, number) in AvatarArt.Keys.Select((k, i) => (k, i + 1)))
            if (PictureStore.Find(key) is null) PictureStore.Register(key, AvatarArt.Render(number));
        GameManager.AvailableAvatars = AvatarArt.Keys;
        Pictures.Register();
        UIManager.Create(host.Root, GameAssets.Screens, firstScreen);
        Toasts.ToastTray.Install(host.Root); // after the first screen: screens go in beneath it, modals above
        NotificationManager.Start();
        Services.QuirdelaxAPI.WrongVersionHandler = WrongVersionModal.Init;
        GameManager.StartBackgroundRefresh(host.Scheduler);
        host.Input.UnhandledBack += BackKey.Press;
        host.FrameEnded += BackKey.EndFrame;
        host.WindowFocusChanged += ApplicationFocus.Set;
        // The edge swipe sees every stroke, wherever it lands (a mouse drag stands in for the finger).
        host.Input.StrokeBegan += at => { foreach (var b in BackGestureBehaviour.Live.ToArray()) b.StrokeBegan(at, host.Clock.Now * 1000); };
        host.Input.StrokeEnded += at => { foreach (var b in BackGestureBehaviour.Live.ToArray()) b.StrokeEnded(at, host.Clock.Now * 1000); };
        // F5 is the desktop's pull: it reloads the list on screen unless a modal is in the way.
        host.Input.UnhandledKey += key => key == Toolkit.Input.Key.Refresh && !BaseModal.IsOpen() && host.Root.InputCapture() is null && PullToRefresh.Live.LastOrDefault(p => p.Root == host.Root) is { } pull && pull.Refresh();
        // The pull gesture follows the pointer whatever element it is over.
        host.Input.StrokeBegan += at => { foreach (var p in PullToRefresh.Live.ToArray()) p.PointerDown(at); };
        host.Input.StrokeMoved += at => { foreach (var p in PullToRefresh.Live.ToArray()) p.PointerMoved(at); };
        host.Input.StrokeEnded += at => { foreach (var p in PullToRefresh.Live.ToArray()) p.PointerUp(at); };
    }
}
