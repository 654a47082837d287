using System.Numerics;
using Quirdelax.Toolkit.Animation;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Scheduling;
using Quirdelax.Toolkit.Threading;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Hosting;

/// <summary>
/// Runs the user interface one frame at a time on one thread: the virtual clock moves on, continuations
/// posted to the frame's <see cref="SynchronizationContext"/> run, input is delivered, timed work and element
/// updates run, tweens move, and the tree is laid out and drawn into the draw list.
/// </summary>
public sealed class UiHost : IUiHost
{
    public UiHost(Vector2 referenceSize, ITextMeasurer measurer)
    {
        Clock = new VirtualClock();
        Scheduler = new Scheduler(Clock) { OnError = Report };
        Tweens = new TweenManager(Clock) { OnError = Report };
        Context = new FrameSynchronizationContext { OnError = Report };
        Root = new UiRoot(referenceSize, measurer) { Scheduler = Scheduler, Tweens = Tweens };
        Input = new InputRouter(Root);
        Root.ElementRemoved += element =>
        {
            Scheduler.CancelOwnedBy(element);
            Tweens.CancelOwnedBy(element);
        };
    }

    public VirtualClock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public FrameSynchronizationContext Context { get; }
    public UiRoot Root { get; }
    public InputRouter Input { get; }
    public DrawList DrawList { get; } = new();

    /// <summary>Failures inside frame work (a timed routine, a continuation, a tween callback); the frame goes on.</summary>
    public event Action<Exception>? Error;

    /// <summary>Raised at the start of every frame, before input; and at its end, after drawing.</summary>
    public event Action? FrameStarted;
    public event Action? FrameEnded;

    public event Action<bool>? WindowFocusChanged;

    public bool IsBusy => Tweens.Count > 0 || Context.Pending > 0 || Input.IsPressing || Root.WantsFrames
        || Scheduler.NextDue is { } due && due <= Clock.Now + 0.05;

    public double? SecondsUntilDue => Scheduler.NextDue is { } due ? Math.Max(0, due - Clock.Now) : null;

    public DrawList Frame(double seconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Clock.Advance(Math.Max(0, seconds));
            Root.Now = Clock.Now;
            Root.FrameDelta = (float)Clock.FrameDelta;
            Root.WantsFrames = false;
            FrameStarted?.Invoke();
            Context.Pump();
            Input.Process();
            Scheduler.RunDue();
            Root.UpdateTree();
            Tweens.Update();
            Root.LayoutTree();
            Root.DrawTree(DrawList);
            FrameEnded?.Invoke();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        return DrawList;
    }

    public void FocusChanged(bool focused) => WindowFocusChanged?.Invoke(focused);

    private void Report(Exception e) => Error?.Invoke(e);
}
