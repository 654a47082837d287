using Quirdelax.Rules;

namespace Quirdelax.Client.Sound;

/// <summary>
/// Mixes voices into a clip: each voice's oscillator under its envelope, summed, then scaled so the loudest
/// sample reaches the clip's level. Every voice starts and ends silent, so the clip does too; the same voices
/// always give the same samples.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    /// <param name="level">The loudest sample, as a share of 16-bit full scale (0 to 1).</param>
    public static SoundClip Render(IReadOnlyList<Voice> voices, double level)
    {
        level = Math.Clamp(level, 0, 1);
        var end = voices.Count == 0 ? 0 : voices.Max(v => v.Start + v.Length);
        var mix = new double[(int)Math.Ceiling(end * SampleRate) + 1];
        for (var i = 0; i < voices.Count; i++) Add(mix, voices[i], seed: i + 1);
        var peak = mix.Length == 0 ? 0 : mix.Max(Math.Abs);
        var scale = peak <= 0 ? 0 : level * short.MaxValue / peak;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), short.MinValue, short.MaxValue);
        return new SoundClip(samples, SampleRate);
    }

    private static void Add(double[] mix, Voice voice, int seed)
    {
        var first = (int)Math.Round(voice.Start * SampleRate);
        var count = (int)Math.Round(voice.Length * SampleRate);
        if (count <= 0) return;
        var noise = new SeededRandom(seed);
        var glide = voice.EndFrequency is { } to && voice.Frequency > 0 ? Math.Log(to / voice.Frequency) : 0;
        var phase = 0.0;
        var step = 2 * Math.PI * voice.Frequency / SampleRate;
        for (var n = 0; n <= count && first + n < mix.Length; n++)
        {
            var share = (double)n / count;
            var time = (double)n / SampleRate;
            var rise = voice.Attack <= 0 ? 1 : Math.Min(1, time / voice.Attack);
            var envelope = rise * Math.Pow(1 - share, voice.Decay);
            mix[first + n] += voice.Gain * envelope * Oscillator(voice.Shape, phase, noise);
            phase += step * (glide == 0 ? 1 : Math.Exp(glide * share));
        }
    }

    private static double Oscillator(Waveform shape, double phase, SeededRandom noise) => shape switch
    {
        Waveform.Triangle => 2 / Math.PI * Math.Asin(Math.Sin(phase)),
        Waveform.Square => (Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5) * 0.9,
        Waveform.Noise => noise.NextDouble() * 2 - 1,
        _ => Math.Sin(phase),
    };
}
