/*
 * Serves localization text from a dictionary, where With adds or replaces an entry and can be
 * chained, and unknown names load as null.
 */
using Quirdelax.Client.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Text resources held in memory, by name.</summary>
public sealed class FakeResources : ITextResources
{
    public Dictionary<string, string> Files { get; } = [];

    public string? Load(string name) => Files.GetValueOrDefault(name);

    public FakeResources With(string name, string json)
    {
        Files[name] = json;
        return this;
    }
}
