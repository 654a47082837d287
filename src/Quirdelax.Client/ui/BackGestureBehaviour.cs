using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Ui;

/// <summary>
/// A screen's answer to going back: the back key (Escape) reaches it through its screen unless a modal took
/// it, sends the application to the background on the home screen, and otherwise calls <see cref="OnBack"/>
/// or, with <see cref="UsesPreviousScreen"/>, <see cref="OnPreviousScreen"/>. The edge swipe (a drag from the
/// left edge) is recognised too when the platform turns it on.
/// </summary>
public abstract class BackGestureBehaviour : Element, IStrokeWatcher
{
    private readonly EdgeSwipe swipe = new();

    public bool UsesBackGesture { get; set; } = true;

    public bool UsesPreviousScreen { get; set; }

    public abstract void OnBack();

    public abstract void OnPreviousScreen();

    /// <summary>The back key, routed here by the screen: false when this screen does not use it.</summary>
    public bool OnBackPressed()
    {
        if (!UsesBackGesture || !IsAlive) return false;
        BackAction();
        return true;
    }

    /// <summary>A pointer stroke, for the edge swipe: positions in window pixels, times in virtual seconds.</summary>
    public void StrokeBegan(Vector2 position, double time) => swipe.Begin(position, time * 1000);

    public void StrokeEnded(Vector2 position, double time)
    {
        var session = this.Session();
        if (session.Platform.EdgeSwipeEnabled && UsesBackGesture && !session.Modals.IsContentOpen && swipe.End(position, time * 1000)) BackAction();
    }

    public void BackAction()
    {
        var session = this.Session();
        if (session.UIManager.CurrentOpenedScreen == GameScreen.Home)
        {
            session.Platform.Shell.MoveToBack();
            return;
        }
        if (UsesPreviousScreen) OnPreviousScreen();
        else OnBack();
    }
}
