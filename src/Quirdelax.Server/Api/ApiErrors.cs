using Microsoft.AspNetCore.Http.Features;

namespace Quirdelax.Server.Api;

/// <summary>Turns every failure into a JSON error reply; unexpected ones are logged (without the body) as 500.</summary>
public sealed class ApiErrors(RequestDelegate next, ILogger<ApiErrors> log, Storage.StorageHealth storage)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e) when (!context.Response.HasStarted)
        {
            await JsonReplies.ErrorAsync(context.Response, e.Status, e.Message);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await JsonReplies.ErrorAsync(context.Response, e.StatusCode, e.StatusCode == 413 ? "the request body is too large" : "malformed request");
        }
        catch (Exception e) when (!context.Response.HasStarted && Storage.StorageHealth.IsFull(e))
        {
            // Nothing was stored; the client offers to try again. One line, no stack trace: it repeats until space is made.
            storage.ReportFull();
            log.LogWarning("Request {Method} {Path} refused: the database's storage is full", context.Request.Method, context.Request.Path);
            await JsonReplies.ErrorAsync(context.Response, 503, "the server's storage is full; please try again later");
        }
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await JsonReplies.ErrorAsync(context.Response, 500, "the server could not complete the request");
        }
    }

    /// <summary>Caps every request body; avatars (the largest) fit well inside.</summary>
    public static void LimitBody(HttpContext context, long maxBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = maxBytes;
    }
}
