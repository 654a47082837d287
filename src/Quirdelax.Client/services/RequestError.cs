namespace Quirdelax.Client.Services;

/// <summary>
/// A failed server request: an HTTP error (a reply of 400 or above), a network error (no reply), or a reply
/// that could not be decoded.
/// </summary>
public sealed class RequestError : Exception
{
    public RequestError(string message, bool isHttpError, bool isNetworkError, int statusCode, string? responseText, Exception? inner = null)
        : base(message, inner)
    {
        IsHttpError = isHttpError;
        IsNetworkError = isNetworkError;
        StatusCode = statusCode;
        ResponseText = responseText;
    }

    public bool IsHttpError { get; }
    public bool IsNetworkError { get; }
    /// <summary>0 when there was no reply.</summary>
    public int StatusCode { get; }
    public string? ResponseText { get; }

    /// <summary>The text key shown when the server is too busy or its storage is full (a 503): try again soon.</summary>
    public const string ServerBusyKey = "error_server_busy";

    /// <summary>The key of the text for a failed request: "server busy" for a 503, else <paramref name="key"/>.</summary>
    public static string? KeyFor(Exception? failure, string? key) => failure is RequestError { StatusCode: 503 } ? ServerBusyKey : key;
}
