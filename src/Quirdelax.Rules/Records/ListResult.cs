using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>One page of a paged list, or a cache of the pages loaded so far.</summary>
public sealed class ListResult<T>
{
    private List<T> items = [];

    /// <summary>Number of items the whole list holds on the server.</summary>
    [JsonPropertyName("total")] public int Total { get; set; }

    /// <summary>The items, in the server's order; never null (a JSON null reads as an empty list).</summary>
    [JsonPropertyName("items")]
    public List<T> Items
    {
        get => items;
        set => items = value ?? [];
    }

    /// <summary>
    /// Where the next page starts, for a list that pages by place rather than by count (the games list): sent back
    /// as "after" with the next page's request; null when there is no next page or the list has no such places.
    /// </summary>
    [JsonPropertyName("next"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Next { get; set; }
}
