using System.Buffers.Binary;
using System.Text;
using Quirdelax.Client.Sound;

namespace Quirdelax.Desktop.Platform;

/// <summary>A clip as the bytes of a mono 16-bit PCM .wav file, the form Raylib loads sounds from memory in.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    public static byte[] Of(SoundClip clip)
    {
        var data = clip.ToBytes();
        var file = new byte[HeaderBytes + data.Length];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);   // the format chunk's size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);    // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);    // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);    // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);   // bits a sample
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data.Length);
        data.CopyTo(span[HeaderBytes..]);
        return file;
    }
}
