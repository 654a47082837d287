using System.Numerics;
using Quirdelax.Toolkit.Animation;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Toolkit.Elements;

/// <summary>
/// Tweens and timed work of an element on its root's virtual clock, owned by the element so they stop when it
/// goes. An element not on screen takes the end value at once (and runs the completion) instead.
/// </summary>
public static class ElementAnimations
{
    public static Tween? FadeTo(this Element e, float alpha, double seconds, Action? done = null, Func<float, float>? ease = null) =>
        Run(e, "alpha", t => t.To(e, "alpha", () => e.Alpha, v => e.Alpha = v, alpha, seconds, ease, e), () => e.Alpha = alpha, done);

    public static Tween? ScaleTo(this Element e, Vector2 scale, double seconds, Action? done = null, Func<float, float>? ease = null) =>
        Run(e, "scale", t => t.To(e, "scale", () => e.Scale, v => e.Scale = v, scale, seconds, ease ?? Easing.OutBack, e), () => e.Scale = scale, done);

    public static Tween? MoveTo(this Element e, Vector2 position, double seconds, Action? done = null, Func<float, float>? ease = null) =>
        Run(e, "position", t => t.To(e, "position", () => e.Position, v => e.Position = v, position, seconds, ease ?? Easing.OutCubic, e), () => e.Position = position, done);

    /// <summary>Moves horizontally only; the vertical position stays free for others.</summary>
    public static Tween? SlideToX(this Element e, float x, double seconds, Action? done = null, Func<float, float>? ease = null) =>
        Run(e, "position.x", t => t.To(e, "position.x", () => e.Position.X, v => e.Position = e.Position with { X = v }, x, seconds, ease ?? Easing.OutCubic, e),
            () => e.Position = e.Position with { X = x }, done);

    public static Tween? ColourTo(this Element e, Color colour, double seconds, Action? done = null) =>
        Run(e, "colour", t => t.To(e, "colour", () => e.Colour, v => e.Colour = v, colour, seconds, null, e), () => e.Colour = colour, done);

    /// <summary>A quick pop of the scale by <paramref name="amount"/> that settles back.</summary>
    public static Tween? PunchScale(this Element e, float amount, double seconds) =>
        Run(e, "scale", t => t.Punch(e, "scale", () => e.Scale, v => e.Scale = v, new Vector2(amount), seconds, owner: e), () => { }, null);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of virtual time, unless the element has gone by then.</summary>
    public static ScheduledWork? After(this Element e, double seconds, Action action)
    {
        if (e.Root?.Scheduler is { } scheduler) return scheduler.After(seconds, action, e);
        action();
        return null;
    }

    private static Tween? Run(Element e, string key, Func<TweenManager, Tween> start, Action finish, Action? done)
    {
        if (e.Root?.Tweens is { } tweens)
        {
            var tween = start(tweens);
            if (done is not null) tween.OnComplete(done);
            return tween;
        }
        finish();
        done?.Invoke();
        return null;
    }
}
