using System.Numerics;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>
/// A screen's answer to going back: the back key (Escape) does nothing while a modal is open, sends the
/// application to the background on the home screen, and otherwise calls <see cref="OnBack"/> or, with
/// <see cref="UsesPreviousScreen"/>, <see cref="OnPreviousScreen"/>. The edge swipe (a drag from the left
/// edge) is recognised too when <see cref="EdgeSwipeEnabled"/> is on.
/// </summary>
public abstract class BackGestureBehaviour : Element
{
    private static readonly List<BackGestureBehaviour> live = [];
    private readonly EdgeSwipe swipe = new();

    /// <summary>The behaviours on screen now, for the pointer strokes of the edge swipe.</summary>
    public static IReadOnlyList<BackGestureBehaviour> Live => live;

    protected override void OnAttached() => live.Add(this);

    protected override void OnDetached() => live.Remove(this);

    /// <summary>The window the application goes behind; the host sets it at start-up.</summary>
    public static IPlatformShell Shell { get; set; } = new NullShell();

    /// <summary>The phone's edge swipe, off on the desktop by default.</summary>
    public static bool EdgeSwipeEnabled { get; set; }

    public bool UsesBackGesture { get; set; } = true;

    public bool UsesPreviousScreen { get; set; }

    public abstract void OnBack();

    public abstract void OnPreviousScreen();

    public override void Update()
    {
        if (!UsesBackGesture || BaseModal.IsOpen()) return;
        if (BackKey.PressedThisFrame) BackAction();
    }

    /// <summary>A pointer stroke on the screen, for the edge swipe: positions in window pixels, times in milliseconds.</summary>
    public void StrokeBegan(Vector2 position, double timeMs) => swipe.Begin(position, timeMs);

    public void StrokeEnded(Vector2 position, double timeMs)
    {
        if (EdgeSwipeEnabled && UsesBackGesture && !BaseModal.IsOpen() && swipe.End(position, timeMs)) BackAction();
    }

    public void BackAction()
    {
        if (UIManager.CurrentOpenedScreen == GameScreen.Home)
        {
            Shell.MoveToBack();
            return;
        }
        if (UsesPreviousScreen) OnPreviousScreen();
        else OnBack();
    }
}
