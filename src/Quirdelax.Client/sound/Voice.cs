namespace Quirdelax.Client.Sound;

/// <summary>The shape of a voice's oscillator.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Softer than a square, brighter than a sine.</summary>
    Triangle,
    /// <summary>A square rounded to its first three odd harmonics, so it buzzes without rasping.</summary>
    Square,
    /// <summary>White noise, for clicks and breaths.</summary>
    Noise,
}

/// <summary>
/// One note of a sound: it starts at <see cref="Start"/> seconds, lasts <see cref="Length"/>, glides from
/// <see cref="Frequency"/> to <see cref="EndFrequency"/> (none: it holds its pitch), rises over
/// <see cref="Attack"/> seconds and fades to silence by its end, the faster the larger <see cref="Decay"/>.
/// </summary>
public sealed record Voice(double Start, double Length, double Frequency, Waveform Shape = Waveform.Sine, double Gain = 1)
{
    public double? EndFrequency { get; init; }

    public double Attack { get; init; } = 0.004;

    public double Decay { get; init; } = 2;

    /// <summary>The frequency of a MIDI note number (69 is the A of 440 Hz).</summary>
    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
