using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quirdelax.Server.Api;

/// <summary>Writes replies: results as JSON, refusals as {"status":"error","message":…}.</summary>
public static class JsonReplies
{
    // Replies are JSON documents, never embedded in HTML, so letters such as "ñ" and quotes stay readable.
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Task WriteAsync(HttpResponse response, object? value, int status = 200)
    {
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(response.Body, value, value?.GetType() ?? typeof(object), Options);
    }

    public static Task ErrorAsync(HttpResponse response, int status, string message) =>
        WriteAsync(response, new Dictionary<string, string> { ["status"] = "error", ["message"] = message }, status);
}
