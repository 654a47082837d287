using System.Text.Json;

namespace Quirdelax.Client.Localization;

/// <summary>Reads one flat JSON text resource into a table of texts.</summary>
internal static class TranslationFile
{
    /// <summary>
    /// Adds every (key, value text) pair of the resource to <paramref name="output"/> in document order.
    /// Strings give their text, numbers their decimal text. Fails on a missing resource, a text that is not
    /// one JSON object, or a key already in the table; pairs added before the failure stay.
    /// </summary>
    public static void LoadInto(ITextResources resources, string name, Dictionary<string, string> output)
    {
        var text = resources.Load(name) ?? throw new FileNotFoundException($"No text resource named {name}");
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The resource is not a JSON object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value.ValueKind == JsonValueKind.String
                ? property.Value.GetString()!
                : property.Value.GetRawText();
            if (!output.TryAdd(property.Name, value))
                throw new InvalidDataException($"The key '{property.Name}' appears twice");
        }
    }
}
