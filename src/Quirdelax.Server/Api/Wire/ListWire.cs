using System.Text.Json.Serialization;

namespace Quirdelax.Server.Api.Wire;

/// <summary>One page of a list and the size of the whole list.</summary>
public sealed record ListWire<T>([property: JsonPropertyName("total")] long Total, [property: JsonPropertyName("items")] IReadOnlyList<T> Items);
