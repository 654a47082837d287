namespace Quirdelax.Client.Sound;

/// <summary>A short mono sound as 16-bit PCM samples.</summary>
public sealed class SoundClip(short[] samples, int sampleRate)
{
    public IReadOnlyList<short> Samples => samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate => sampleRate;

    public double Seconds => (double)samples.Length / sampleRate;

    /// <summary>The samples as little-endian bytes, as audio files and devices take them.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }
}
