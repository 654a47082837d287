using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The pull-down gesture on a list scrolled to its top: the spinner follows the pull, and a pull of at least
/// <see cref="pullDistanceToRefresh"/> − 50 units reloads the list; a shorter one puts the spinner back.
/// </summary>
public sealed class PullToRefresh : Element, Toolkit.Input.IStrokeWatcher
{
    private const double ReturnSeconds = 0.3;
    private readonly ScrollView scroll;
    private Vector2 restingPosition;
    private float restingRotation;
    private bool began;
    private bool ended;
    private float pointerY;
    private bool armed;

    public PullToRefresh(ScrollView scroll, IScrollable scrollableObject)
    {
        Name = "pull to refresh";
        this.scroll = scroll;
        this.scrollableObject = scrollableObject;
        Anchor = new(0.5f, 0);
        Pivot = new(0.5f, 0);
        Size = new(110, 110);
        loaderIcon = Add(new PullSpinner { RelativeSizeAxes = Toolkit.Layout.Axes.Both, Size = Vector2.One, Alpha = 0 });
    }

    public float pullDistanceToRefresh { get; set; } = 500;
    public IScrollable scrollableObject { get; }
    public PullSpinner loaderIcon { get; }
    public bool isRefreshing { get; private set; }
    public float initialPosition { get; private set; }
    public bool holding { get; private set; }

    protected override void OnAttached()
    {
        restingPosition = loaderIcon.Position;
        restingRotation = loaderIcon.Rotation;
    }

    protected override void OnDetached()
    {
        Root?.Scheduler?.CancelOwnedBy(this);
    }

    // Pointer strokes in window pixels; the gesture works in the layout's units.
    public void StrokeBegan(Vector2 screen, double time) { began = true; armed = false; pointerY = ToUnits(screen); }
    public void StrokeMoved(Vector2 screen, double time) => pointerY = ToUnits(screen);
    public void StrokeEnded(Vector2 screen, double time) { ended = true; pointerY = ToUnits(screen); }

    private float ToUnits(Vector2 screen) => Root?.ToReference(screen).Y ?? screen.Y;

    public override void Update()
    {
        var touchBegan = began;
        var touchEnded = ended;
        began = ended = false;
        if (touchBegan) holding = true;
        if (touchEnded) holding = false;
        if (isRefreshing || scroll.Offset > 1) return;
        // Only a touch that lands on a list at its top pulls, measured from where it lands; one that lands
        // elsewhere and scrolls the list back up is a scroll, not a pull.
        if (touchBegan)
        {
            initialPosition = pointerY;
            armed = true;
        }
        if (!armed || (!touchEnded && !holding)) return;
        if (touchEnded) armed = false;
        var d = Math.Clamp(pointerY - initialPosition, 0, pullDistanceToRefresh);
        if (touchEnded) OnPull(d);
        if (d > 0 && holding)
        {
            var f = d / pullDistanceToRefresh;
            loaderIcon.Alpha = f;
            loaderIcon.Position = restingPosition + new Vector2(0, f * 150);
            loaderIcon.Rotation = restingRotation + f * 250;
            if (Root is { } root) root.WantsFrames = true;
        }
    }

    public void OnPull(float d)
    {
        if (!isRefreshing && d >= pullDistanceToRefresh - 50)
        {
            isRefreshing = true;
            loaderIcon.Spinning = true;
            scrollableObject.OnRefresh(OnRefreshFinished);
            return;
        }
        isRefreshing = true;
        loaderIcon.MoveTo(restingPosition, ReturnSeconds);
        StopRefreshing();
    }

    /// <summary>A reload without the gesture (F5, the refresh control): the spinner shows at full pull while it runs.</summary>
    public bool Refresh()
    {
        if (isRefreshing || !IsAlive) return false;
        loaderIcon.Alpha = 1;
        loaderIcon.Position = restingPosition + new Vector2(0, 150);
        OnPull(pullDistanceToRefresh);
        return true;
    }

    public void OnRefreshFinished()
    {
        if (!IsAlive) return;
        StopRefreshing();
        initialPosition = 0;
        loaderIcon.FadeTo(0, ReturnSeconds);
    }

    private void StopRefreshing()
    {
        if (Root?.Scheduler is not { } scheduler) return;
        scheduler.After(ReturnSeconds, () =>
        {
            loaderIcon.Spinning = false;
            isRefreshing = false;
            initialPosition = 0;
            loaderIcon.Position = restingPosition;
            loaderIcon.Rotation = restingRotation;
        }, this);
    }
}
