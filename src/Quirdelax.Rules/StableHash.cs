using System.Text;

namespace Quirdelax.Rules;

/// <summary>
/// String hashes that are the same on every device, run and .NET version (unlike string.GetHashCode):
/// FNV-1a over the UTF-8 bytes of the text. Used wherever a text seeds an order, picks a picture or names a lock.
/// </summary>
public static class StableHash
{
    /// <summary>32-bit FNV-1a.</summary>
    public static int Of(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
            hash = unchecked((hash ^ b) * 16777619u);
        return unchecked((int)hash);
    }

    /// <summary>64-bit FNV-1a.</summary>
    public static ulong Of64(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
            hash = unchecked((hash ^ b) * 1099511628211UL);
        return hash;
    }
}
