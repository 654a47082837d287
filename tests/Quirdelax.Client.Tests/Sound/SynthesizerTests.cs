/*
 * Checks the cue clips and the synthesizer behind them by reading raw 16-bit samples, so nothing
 * is played. The first two tests go through CueSounds and hold for every SoundCue value, so a new
 * cue is tested as soon as it joins the enum. The others hand voices straight to
 * Synthesizer.Render to pin down level, length, silence and byte order.
 */
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The sounds made at start: short, quiet, starting and ending in silence, the same every time.</summary>
public sealed class SynthesizerTests
{
    public static TheoryData<SoundCue> Cues => [.. Enum.GetValues<SoundCue>()];

    [Theory, MemberData(nameof(Cues))]
    public void Every_cue_is_short_quiet_and_fades_in_and_out_of_silence(SoundCue cue)
    {
        var clip = CueSounds.Make(cue);
        var samples = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Seconds, 0.02, 0.6);
        // Widened to int because Math.Abs on a short of -32768 throws instead of returning a
        // value.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue / 2); // audible, with headroom: quiet by default
        Assert.Equal((0, 0), ((int)samples[0], (int)samples[^1]));
        // No click at either end: it rises out of silence and fades back into it.
        var ms = clip.SampleRate / 1000;
        // At 44100 Hz ms is 44, so this looks at the first 11 samples, about a quarter of a
        // millisecond, and the next check at the last 44. The end is held to the stricter limit, a
        // twentieth of the peak.
        Assert.True(samples.Take(ms / 4).Max(s => Math.Abs((int)s)) < peak / 4, "starts with a click");
        Assert.True(samples.TakeLast(ms).Max(s => Math.Abs((int)s)) < peak / 20, "stops with a click");
    }

    [Fact]
    public void The_same_cue_gives_the_same_samples_and_different_cues_differ()
    {
        var first = CueSounds.MakeAll();
        var again = CueSounds.MakeAll();
        Assert.Equal(Enum.GetValues<SoundCue>().Length, first.Count);
        foreach (var (cue, clip) in first) Assert.Equal(clip.Samples, again[cue].Samples);
        // Samples are joined into text so that Distinct compares their values. The first 4000
        // cover about 0.09 s, so cues must already differ by then.
        Assert.Equal(first.Count, first.Values.Select(c => string.Join(",", c.Samples.Take(4000))).Distinct().Count());
    }

    public static TheoryData<string, Voice[], double> Mixes => new()
    {
        { "one quiet voice", [new(0, 0.1, 440, Gain: 0.01)], 0.3 },
        { "ten loud voices at once", [.. Enumerable.Range(0, 10).Select(i => new Voice(0, 0.2, 220 + 10 * i, Waveform.Square, 5))], 0.5 },
        { "noise", [new(0, 0.05, 0, Waveform.Noise, 3)], 1.0 },
        { "a level beyond full scale", [new(0, 0.05, 880, Waveform.Triangle)], 7 },
    };

    [Theory, MemberData(nameof(Mixes))]
    public void The_loudest_sample_reaches_the_level_and_never_clips(string _, Voice[] voices, double level)
    {
        var samples = Synthesizer.Render(voices, level).Samples;
        var peak = samples.Max(s => Math.Abs((int)s));
        // Levels above 1 count as 1, so level 7 expects a peak of 32766 to 32768, while 0.3
        // expects about 9830. The margin of one allows for rounding.
        Assert.InRange(peak, Math.Min(level, 1) * short.MaxValue - 1, Math.Min(level, 1) * short.MaxValue + 1);
        Assert.DoesNotContain(short.MinValue, samples); // the loudest stays inside the 16-bit range, on both sides
    }

    [Fact]
    public void A_clip_lasts_as_long_as_its_last_voice_and_a_late_voice_leaves_silence_before_it()
    {
        var clip = Synthesizer.Render([new(0.1, 0.2, 660), new(0, 0.05, 440)], 0.4);
        Assert.Equal(0.3, clip.Seconds, 3);
        // The early voice ends at 0.05 s and the late one starts at 0.1 s. This reads samples 2249
        // to 4364, just inside that gap, which ends at sample 4410.
        Assert.All(clip.Samples.Skip((int)(0.051 * 44100)).Take((int)(0.048 * 44100)), s => Assert.Equal(0, s));
        Assert.All(Synthesizer.Render([], 0.5).Samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void The_bytes_are_little_endian_sixteen_bit_samples()
    {
        var clip = Synthesizer.Render([new(0, 0.01, 1000)], 0.5);
        var bytes = clip.ToBytes();
        Assert.Equal(clip.Samples.Count * 2, bytes.Length);
        for (var i = 0; i < clip.Samples.Count; i++) Assert.Equal(clip.Samples[i], BitConverter.ToInt16(bytes, i * 2));
    }
}
