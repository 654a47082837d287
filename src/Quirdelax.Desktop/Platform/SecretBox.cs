using System.Security.Cryptography;
using System.Text;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// AES-256-GCM sealing of stored values under a per-profile key. The value's key name is bound in as
/// associated data, so a sealed value cannot be moved to another key unnoticed.
/// Layout of a sealed value: nonce (12 bytes) | tag (16 bytes) | ciphertext.
/// </summary>
internal sealed class SecretBox(byte[] key)
{
    public const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeySize);

    public byte[] Seal(string name, byte[] plaintext)
    {
        var sealedValue = new byte[NonceSize + TagSize + plaintext.Length];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plaintext, sealedValue.AsSpan(NonceSize + TagSize), sealedValue.AsSpan(NonceSize, TagSize), Associated(name));
        return sealedValue;
    }

    /// <exception cref="CryptographicException">The value was not sealed under this key and name, or was altered.</exception>
    public byte[] Open(string name, byte[] sealedValue)
    {
        if (sealedValue.Length < NonceSize + TagSize) throw new CryptographicException("Sealed value too short");
        var plaintext = new byte[sealedValue.Length - NonceSize - TagSize];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(sealedValue.AsSpan(0, NonceSize), sealedValue.AsSpan(NonceSize + TagSize), sealedValue.AsSpan(NonceSize, TagSize), plaintext, Associated(name));
        return plaintext;
    }

    private static byte[] Associated(string name) => Encoding.UTF8.GetBytes("quirdelax-preference:" + name);
}
