namespace Quirdelax.Rules;

/// <summary>The data files embedded in this assembly, by file name without extension.</summary>
internal static class BundledData
{
    public static string? Text(string name)
    {
        using var stream = typeof(BundledData).Assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
