using System.Globalization;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Board.Results;

/// <summary>A number that counts up to its target in about two thirds of a second, whatever the target.</summary>
public sealed class AnimateText : TextLabel
{
    /// <summary>How long a count-up takes.</summary>
    public const double CountSeconds = 1 / 1.5;

    public int Number { get; private set; } = 50;
    public float currentNumber { get; private set; }
    public bool initialized { get; private set; }
    private bool targeted;

    protected override void OnAttached() => Show(currentNumber);

    /// <summary>Sets the target and starts counting after <paramref name="delay"/> seconds.</summary>
    public void Init(int number, double delay)
    {
        Number = number;
        targeted = true;
        this.After(delay, () => initialized = true);
    }

    /// <summary>Shows the target at once, with no count.</summary>
    public void Finish()
    {
        if (!targeted) return;
        Root?.Scheduler?.CancelOwnedBy(this);
        initialized = false;
        currentNumber = Number;
        Show(Number);
    }

    public override void Update()
    {
        if (!initialized || Root is null) return;
        currentNumber += Root.FrameDelta * Number * 1.5f;
        if (currentNumber > Number)
        {
            Show(Number);
            initialized = false;
        }
        else Show(currentNumber);
    }

    private void Show(float value)
    {
        var text = value.ToString("0", CultureInfo.InvariantCulture);
        if (initialized && text != Text) this.PlaySound(SoundCue.SummaryTick); // each number of the count-up ticks
        Text = text;
    }
}
