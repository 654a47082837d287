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

    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>
    /// Reads the body as a JSON object. Text that is not well-formed (a key given twice, invalid UTF-8 in a
    /// string or a key, a lone surrogate escape, not JSON at all) is a 400, logged as one short line without the body.
    /// </summary>
    public static async Task<RequestBody> ReadAsync(HttpRequest request)
    {
        if (request.ContentLength is 0) return new RequestBody([]);
        using var text = new MemoryStream();
        await request.Body.CopyToAsync(text, request.HttpContext.RequestAborted);
        try
        {
            using var document = JsonDocument.Parse(text.GetBuffer().AsMemory(0, (int)text.Length), Strict);
            CheckText(document.RootElement);
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? new RequestBody(JsonObject.Create(document.RootElement.Clone())!)
                : throw ApiException.BadRequest("the body must be a JSON object");
        }
        catch (JsonException e)
        {
            throw e.Message.Contains("duplicate", StringComparison.OrdinalIgnoreCase)
                ? Malformed(request, "a key given twice", "the body gives a key twice")
                : Malformed(request, "not valid JSON", "the body is not valid JSON");
        }
        catch (InvalidOperationException)
        {
            throw Malformed(request, "text that is not valid UTF-8 or UTF-16", "the body holds text that is not valid UTF-8 or a lone surrogate");
        }
    }

    /// <summary>Decodes every key and string, so invalid UTF-8 and lone surrogates are found before any entry is read.</summary>
    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                element.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckText(property.Value);
                }
                break;
        }
    }

    /// <param name="reason">What the log says: never any of the body.</param>
    private static ApiException Malformed(HttpRequest request, string reason, string message)
    {
        request.HttpContext.RequestServices.GetService<ILoggerFactory>()?.CreateLogger<RequestBody>()
            .LogInformation("Refused a malformed body on {Method} {Path}: {Reason}", request.Method, request.Path.Value, reason);
        return ApiException.BadRequest(message);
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

    public bool? OptionalFlag(string name)
    {
        if (!Has(name)) return null;
        return body[name] is JsonValue value && value.TryGetValue<bool>(out var flag) ? flag : throw ApiException.BadRequest($"\"{name}\" must be true or false");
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

    /// <summary>
    /// An optional array of records of type T, for entries the operation can do without: missing, not an array, longer
    /// than <paramref name="maxItems"/> or with items that do not read as T, it is null.
    /// </summary>
    public T[]? LooseRecords<T>(string name, int maxItems) where T : class
    {
        if (body[name] is not JsonArray array || array.Count > maxItems) return null;
        try
        {
            var items = array.Deserialize<T[]>();
            return items is null || items.Any(i => i is null) ? null : items;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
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
