using System.Globalization;
using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>A signed number that counts from 0 up to its target on the virtual clock, then stays there.</summary>
public sealed class CountUpLabel : TextLabel
{
    /// <summary>How long the count takes, whatever the target.</summary>
    public const double Seconds = 0.8;

    /// <summary>A plus sign before positive numbers, a minus sign before negative ones, a bare 0 for zero.</summary>
    public const string Format = "+#;-#;0";

    private double elapsed;
    private bool counting;

    public int Target { get; private set; }

    public static string Signed(int value) => value.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Shows 0 and starts counting to <paramref name="target"/>.</summary>
    public void CountTo(int target)
    {
        Target = target;
        elapsed = 0;
        counting = true;
        Text = Signed(0);
    }

    public override void Update()
    {
        if (!counting || Root is null) return;
        elapsed += Root.FrameDelta;
        var done = elapsed >= Seconds;
        Text = Signed(done ? Target : (int)(Target * elapsed / Seconds));
        counting = !done;
        if (counting) Root.WantsFrames = true;
    }
}
