/*
 * Checks the .wav bytes built from a clip in two ways: Raylib must decode a cue to the expected
 * format and sample count, and the header fields and sample data of a short rendered tone are
 * compared byte by byte.
 */
using Quirdelax.Client.Sound;
using Quirdelax.Desktop.Platform;
using Raylib_cs;

namespace Quirdelax.Desktop.Tests.Platform;

/// <summary>The sounds handed to Raylib as .wav files in memory.</summary>
public sealed class WavFileTests
{
    [Fact]
    public void Raylib_reads_a_cue_back_as_mono_sixteen_bit_with_every_sample()
    {
        var clip = CueSounds.Make(SoundCue.WordFound);
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Of(clip));
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((44100u, 16u, 1u, (uint)clip.Samples.Count), (wave.SampleRate, wave.SampleSize, wave.Channels, wave.SampleCount));
        }
        finally
        {
            // Raylib holds the wave in native memory, which the garbage collector does not free.
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void The_file_is_the_header_then_the_samples_as_they_are()
    {
        var clip = Synthesizer.Render([new(0, 0.01, 800)], 0.4);
        var file = WavFile.Of(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // The RIFF size leaves out its own 8 bytes of tag and length.
        Assert.Equal(file.Length - 8, BitConverter.ToInt32(file, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(file, 8, 8));
        // Bytes 40 to 43 hold the data length, at two bytes per 16-bit mono sample; the samples
        // start at 44.
        Assert.Equal(clip.Samples.Count * 2, BitConverter.ToInt32(file, 40));
        Assert.Equal(clip.ToBytes(), file[44..]);
    }
}
