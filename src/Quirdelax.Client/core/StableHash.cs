using System.Text;

namespace Quirdelax.Client.Core;

/// <summary>
/// A string hash that is the same on every device, run and .NET version (unlike string.GetHashCode):
/// 32-bit FNV-1a over the UTF-8 bytes of the text. Used wherever a text seeds an order or picks a picture.
/// </summary>
public static class StableHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string text)
    {
        var hash = OffsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= Prime;
        }
        return unchecked((int)hash);
    }
}
