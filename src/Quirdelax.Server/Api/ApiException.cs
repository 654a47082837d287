namespace Quirdelax.Server.Api;

/// <summary>A refused request: its HTTP status and a message for the caller (never with secrets in it).</summary>
public sealed class ApiException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static ApiException BadRequest(string message) => new(400, message);
    public static ApiException Unauthorized(string message = "missing or unknown token") => new(401, message);
    public static ApiException Forbidden(string message = "not your game") => new(403, message);
    public static ApiException NotFound(string message) => new(404, message);
    public static ApiException Conflict(string message) => new(409, message);
    public static ApiException OutdatedClient() => new(418, "this version of the game is too old; please update it");
}
