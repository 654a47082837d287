using System.Globalization;
using Quirdelax.Client.Board;
using Quirdelax.Client.Ui;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Scheduling;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// The clock of a definitions round and its display: whole seconds counted down on the host's virtual clock,
/// shown as <c>149"</c>, blinking red in the last ten seconds. Starting takes one second off at once; the time-out
/// is raised once per start, by a tick or by <see cref="Reduce"/>, and the value never goes below 0.
/// It ticks only while on screen: leaving the tree stops it.
/// </summary>
public sealed class Timer : TextLabel
{
    public const int START_TIME = GameNumbers.RoundSeconds;
    public const int WARNING_COUNTDOWN = 10;

    public static readonly Color NormalColour = GameColors.WHITE;
    public static readonly Color WarningColour = GameColors.DARK_RED;

    private ScheduledWork? tick;
    private ScheduledWork? warning;
    private double nextTickAt;
    private bool _setBeforeStart;
    private bool startStepDone;
    private bool timedOut;

    public Timer()
    {
        Name = "timer";
        Show(CurrentTime);
    }

    /// <summary>Seconds left.</summary>
    public int CurrentTime { get; private set; } = START_TIME;

    /// <summary>Set while the clock is stopped (also before its first start).</summary>
    public bool Paused { get; private set; }

    /// <summary>Whether a tick chain is pending.</summary>
    public bool IsRunning => tick is { IsDone: false };

    /// <summary>How far the running clock is into the second it shows, from 0 to 1; 0 while it is stopped.</summary>
    public double IntoSecond =>
        IsRunning && Root?.Scheduler is { } scheduler ? Math.Clamp(1 - (nextTickAt - scheduler.Clock.Now), 0, 1) : 0;

    /// <summary>Raised when no time is left: at most once per <see cref="StartTime"/>.</summary>
    public event Action? OnTimeOut;

    protected override void OnAttached()
    {
        base.OnAttached();
        if (startStepDone) return;
        startStepDone = true;
        if (!_setBeforeStart) SetTime(CurrentTime);
    }

    protected override void OnDetached()
    {
        // Its scheduled work goes with it; a clock off screen is a stopped clock.
        CancelWork();
        Paused = true;
        base.OnDetached();
    }

    /// <summary>Sets the seconds left (a negative value reads 0) and shows them in the normal colour.</summary>
    public void SetTime(int time)
    {
        CurrentTime = Math.Max(0, time);
        CancelWarning();
        Show(CurrentTime);
    }

    /// <summary>Adds seconds (the add-time power-up); the warning stays off until the value is low again.</summary>
    public void AddTime(int time)
    {
        _setBeforeStart = true;
        SetTime(CurrentTime + time);
    }

    /// <summary>Starts the tick chain: one second off at once, then one a second. A running clock is left as it is.</summary>
    /// <exception cref="InvalidOperationException">The clock is not on screen.</exception>
    public void StartTime()
    {
        if (IsRunning) return;
        var scheduler = Root?.Scheduler ?? throw new InvalidOperationException("The round clock runs only on screen");
        Paused = false;
        timedOut = false;
        nextTickAt = scheduler.Clock.Now;
        Tick();
    }

    /// <summary>Stops the clock; no tick happens until the next <see cref="StartTime"/>.</summary>
    public void Stop()
    {
        Paused = true;
        CancelWork();
    }

    /// <summary>Takes seconds off (a wrong word). Reaching 0 raises the time-out at once; the chain is left to its owner to stop.</summary>
    public void Reduce(int amount)
    {
        CurrentTime -= amount;
        if (CurrentTime <= 0)
        {
            CurrentTime = 0;
            CancelWarning();
            Show(CurrentTime);
            RaiseTimeOut();
            return;
        }
        CancelWarning();
        Show(CurrentTime);
    }

    /// <summary>Reads 0 from now on (a quit or a time-out); the display and the events are left alone.</summary>
    public void SetTimeout() => CurrentTime = 0;

    private void Tick()
    {
        CurrentTime = Math.Max(0, CurrentTime - 1);
        CancelWarning();
        Show(CurrentTime);
        if (CurrentTime < WARNING_COUNTDOWN) this.PlaySound(SoundCue.ClockTick); // each of the last ten seconds, 9 down to 0
        // Due times are counted from the start, so frames that do not divide a second leave no drift.
        nextTickAt += 1;
        var scheduler = Root!.Scheduler!;
        tick = scheduler.After(Math.Max(0, nextTickAt - scheduler.Clock.Now), AfterSecond, this);
    }

    private void AfterSecond()
    {
        tick = null;
        if (Paused) return;
        if (CurrentTime <= 0)
        {
            RaiseTimeOut();
            return;
        }
        var before = CurrentTime;
        Tick();
        if (before <= WARNING_COUNTDOWN)
            warning = Root!.Scheduler!.After(0.5, () => TextColour = WarningColour, this);
    }

    private void RaiseTimeOut()
    {
        if (timedOut) return;
        timedOut = true;
        OnTimeOut?.Invoke();
    }

    private void Show(int time)
    {
        Text = time.ToString(CultureInfo.InvariantCulture) + "\"";
        TextColour = NormalColour;
    }

    private void CancelWarning()
    {
        warning?.Cancel();
        warning = null;
    }

    private void CancelWork()
    {
        tick?.Cancel();
        tick = null;
        CancelWarning();
    }
}
