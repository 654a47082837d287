using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Quirdelax.Server.Api;

/// <summary>
/// How the OpenAPI document describes the operations to outsiders: each endpoint names its body shape
/// (<see cref="Body{T}"/>) and its error replies (<see cref="Errors"/>) as metadata, and the transformers here turn
/// that into request bodies, error replies with the JSON error shape, and the push stream's Bearer scheme.
/// The metadata only describes: what an endpoint accepts is still what it reads.
/// </summary>
public static class Contract
{
    /// <summary>Endpoint metadata: the body the endpoint reads, as a type to describe it with.</summary>
    public sealed record BodyShape(Type Type);

    /// <summary>Endpoint metadata: the endpoint takes the session token as "Authorization: Bearer".</summary>
    public sealed record BearerToken;

    /// <summary>Endpoint metadata: the endpoint answers server-sent events, resumable with Last-Event-ID.</summary>
    public sealed record EventStream(string Description);

    public const string BearerScheme = "bearer";

    private static readonly Dictionary<int, string> ErrorMeanings = new()
    {
        [302] = "Redirects (Location) to the invite deep link behind the code",
        [400] = "Malformed body (not JSON, a key given twice, invalid text) or an entry missing, mistyped, too long or against the rules",
        [401] = "Missing or unknown session token",
        [403] = "The game is not the caller's, or one of the two players has blocked the other",
        [404] = "No such game, player, picture or link",
        [409] = "Stale serial, not the caller's turn, wrong phase, already done, or not enough coins",
        [413] = "The body is larger than the server takes",
        [418] = "The client's \"version\" is older than the server serves; update the game",
        [429] = "Too many requests; try again in a minute",
        [503] = "Storage is full or unavailable; try again later",
    };

    public static RouteHandlerBuilder Body<T>(this RouteHandlerBuilder builder) where T : VersionedBody =>
        builder.WithMetadata(new BodyShape(typeof(T)));

    /// <summary>The error replies the endpoint may answer, each with the JSON error.</summary>
    public static RouteHandlerBuilder Errors(this RouteHandlerBuilder builder, params int[] statuses)
    {
        foreach (var status in statuses) builder.Produces<ErrorReply>(status, "application/json");
        return builder;
    }

    /// <summary>The errors of every operation with a body: malformed, too large, outdated client.</summary>
    public static readonly int[] BodyErrors = [400, 413, 418];

    public static void Describe(OpenApiOptions options)
    {
        options.AddDocumentTransformer((document, context, _) =>
        {
            // The address outsiders reach, from configuration or the listening address: never the request's Host.
            document.Servers = [new OpenApiServer { Url = context.ApplicationServices.GetRequiredService<Hosting.PublicAddress>().Root }];
            // Operations take the token in the body, which no security scheme can name: they need no HTTP credentials.
            document.Security = [new OpenApiSecurityRequirement()];
            document.Info.Title = "Quirdelax game and dictionary servers";
            document.Info.Description = "Operations take a JSON object body (UTF-8) read entry by entry; unknown entries are ignored. "
                + "A signed-in caller sends the session token that player/get answered as the body's \"token\" (the push stream takes it as "
                + "\"Authorization: Bearer\"). Every refusal answers {\"status\":\"error\",\"message\":\"…\"}.";
            document.Components ??= new OpenApiComponents();
            document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
            document.Components.SecuritySchemes[BearerScheme] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.Http,
                Scheme = "bearer",
                Description = "The session token player/get answered.",
            };
            return Task.CompletedTask;
        });
        options.AddOperationTransformer(async (operation, context, cancellationToken) =>
        {
            var metadata = context.Description.ActionDescriptor.EndpointMetadata;
            if (metadata.OfType<BodyShape>().LastOrDefault() is { } shape)
            {
                operation.RequestBody = new OpenApiRequestBody
                {
                    Required = shape.Type != typeof(EmptyBody),
                    Description = "A JSON object; its entries are read one by one, so unknown ones are ignored.",
                    Content = new Dictionary<string, OpenApiMediaType>
                    {
                        ["application/json"] = new() { Schema = await context.GetOrCreateSchemaAsync(shape.Type, null, cancellationToken) },
                    },
                };
            }
            foreach (var (status, response) in operation.Responses ?? [])
                if (int.TryParse(status, out var code) && ErrorMeanings.TryGetValue(code, out var meaning) && response is OpenApiResponse reply)
                    reply.Description = meaning;
            if (metadata.OfType<BearerToken>().Any() && context.Document is { } document)
                operation.Security = [new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(BearerScheme, document)] = [] }];
            if (metadata.OfType<EventStream>().LastOrDefault() is { } stream)
            {
                operation.Parameters ??= [];
                operation.Parameters.Add(new OpenApiParameter
                {
                    Name = "Last-Event-ID", In = ParameterLocation.Header, Required = false,
                    Description = "The id of the last event received: the stream resumes after it. Without it the stream starts with the next message.",
                    Schema = new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int64", Minimum = "0" },
                });
                operation.Responses ??= [];
                operation.Responses["200"] = new OpenApiResponse
                {
                    Description = stream.Description,
                    Content = new Dictionary<string, OpenApiMediaType> { ["text/event-stream"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String } } },
                };
            }
        });
    }
}
