using System.Reflection;

namespace Quirdelax.Client.Localization;

/// <summary>The text resources embedded in the client assembly, named by their file names without extension.</summary>
public sealed class EmbeddedTextResources : ITextResources
{
    private readonly Assembly assembly = typeof(EmbeddedTextResources).Assembly;

    public string? Load(string name)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
