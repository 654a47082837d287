using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quirdelax.Server.Api;

/// <summary>
/// A request's JSON body with typed, bounded accessors: a missing, mistyped or over-long entry is a 400
/// naming the entry, never a server error.
/// </summary>
public sealed class RequestBody(JsonObject body)
{
    public const int MaxText = 256;

    public static async Task<RequestBody> ReadAsync(HttpRequest request)
    {
        if (request.ContentLength is 0) return new RequestBody([]);
        try
        {
            var node = await JsonNode.ParseAsync(request.Body, documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            return node is JsonObject obj ? new RequestBody(obj) : throw ApiException.BadRequest("the body must be a JSON object");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("the body is not valid JSON");
        }
    }

    public bool Has(string name) => body.ContainsKey(name) && body[name] is not null;

    public string Text(string name, int maxLength = MaxText) =>
        OptionalText(name, maxLength) ?? throw ApiException.BadRequest($"\"{name}\" is required");

    public string? OptionalText(string name, int maxLength = MaxText)
    {
        if (!Has(name)) return null;
        if (body[name] is not JsonValue value || !value.TryGetValue<string>(out var text)) throw ApiException.BadRequest($"\"{name}\" must be a string");
        if (text.Length > maxLength) throw ApiException.BadRequest($"\"{name}\" is longer than {maxLength} characters");
        return text;
    }

    public int Number(string name) => OptionalNumber(name) ?? throw ApiException.BadRequest($"\"{name}\" is required");

    public int? OptionalNumber(string name)
    {
        if (!Has(name)) return null;
        if (body[name] is JsonValue value && value.TryGetValue<int>(out var number)) return number;
        if (body[name] is JsonValue d && d.TryGetValue<double>(out var real) && real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue) return (int)real;
        throw ApiException.BadRequest($"\"{name}\" must be a whole number");
    }

    public string[] TextArray(string name, int maxItems, int maxLength)
    {
        if (body[name] is not JsonArray array) throw ApiException.BadRequest($"\"{name}\" must be an array of strings");
        if (array.Count > maxItems) throw ApiException.BadRequest($"\"{name}\" holds more than {maxItems} items");
        return array.Select(item => item is JsonValue v && v.TryGetValue<string>(out var s) && s.Length <= maxLength
            ? s : throw ApiException.BadRequest($"\"{name}\" must hold strings of at most {maxLength} characters")).ToArray();
    }

    public Dictionary<string, string> TextMap(string name, int maxEntries, int maxLength)
    {
        if (body[name] is not JsonObject obj) throw ApiException.BadRequest($"\"{name}\" must be an object of strings");
        if (obj.Count > maxEntries) throw ApiException.BadRequest($"\"{name}\" holds more than {maxEntries} entries");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, item) in obj)
        {
            if (key.Length > maxLength || item is not JsonValue v || !v.TryGetValue<string>(out var text) || text.Length > maxLength)
                throw ApiException.BadRequest($"\"{name}\" must map short strings to short strings");
            map[key] = text;
        }
        return map;
    }

    /// <summary>The entry as a record of type T (read with its JSON keys).</summary>
    public T Record<T>(string name) where T : class
    {
        if (body[name] is not JsonObject obj) throw ApiException.BadRequest($"\"{name}\" must be an object");
        try
        {
            return obj.Deserialize<T>() ?? throw ApiException.BadRequest($"\"{name}\" is empty");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest($"\"{name}\" does not have the expected entries");
        }
    }
}
