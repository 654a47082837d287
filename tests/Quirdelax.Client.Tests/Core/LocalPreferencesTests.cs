/*
 * Checks how LocalPreferences stores and reads back records, strings, counters and arrays over an
 * in-memory store. xUnit builds a new instance of the class for each test, so each one starts with
 * an empty store and a key such as "count" or "list" cannot leak into another. Records and arrays
 * are kept as JSON text under their key, so the tests write through the typed methods and then
 * read the same key with GetString to check the stored form.
 */
using System.Text.Json;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Tests.Core;

public class LocalPreferencesTests
{
    private readonly LocalPreferences LocalPreferences = new(new MemoryPreferencesStore());

    [Fact]
    public void Records_round_trip_as_json_and_a_missing_key_reads_null()
    {
        LocalPreferences.SaveItem(Constants.LOCAL_PLAYER, new Player { ID = "p1", Coins = 12 });

        Assert.Equal(12, LocalPreferences.GetItem<Player>(Constants.LOCAL_PLAYER)!.Coins);
        // GetString returns the stored JSON itself, so this pins the saved format: the id is
        // written first, under the name _id. With another name, records already saved would lose
        // their id when read.
        Assert.StartsWith("{\"_id\":\"p1\"", LocalPreferences.GetString(Constants.LOCAL_PLAYER));
        Assert.Null(LocalPreferences.GetItem<Player>("nothing"));
    }

    [Fact]
    public void A_stored_text_that_is_not_the_record_fails_with_the_serializer_error()
    {
        LocalPreferences.SaveString("broken", "{not json");
        // ThrowsAny accepts derived types too, which is needed because System.Text.Json throws a
        // subclass of JsonException for malformed text.
        Assert.ThrowsAny<JsonException>(() => LocalPreferences.GetItem<Player>("broken"));
    }

    [Fact]
    public void Strings_read_their_default_when_missing()
    {
        Assert.Equal("", LocalPreferences.GetString("missing"));
        Assert.Equal("es", LocalPreferences.GetString("missing", "es"));
        LocalPreferences.SaveString("k", "v");
        Assert.Equal("v", LocalPreferences.GetString("k", "es"));
        Assert.True(LocalPreferences.HasKey("k"));
        LocalPreferences.Delete("k");
        Assert.False(LocalPreferences.HasKey("k"));
    }

    [Fact]
    public void Counters_add_up_from_a_missing_key()
    {
        Assert.Equal(0, LocalPreferences.GetInt("count"));
        // A missing key counts as 0, so the steps give 0 + 3 = 3 and then 3 + 4 = 7.
        LocalPreferences.AddToInt("count", 3);
        Assert.Equal(3, LocalPreferences.GetInt("count"));
        LocalPreferences.AddToInt("count", 4);
        Assert.Equal(7, LocalPreferences.GetInt("count"));
    }

    [Fact]
    public void Arrays_grow_find_and_remove_the_first_occurrence_only()
    {
        LocalPreferences.AddToArray("list", "a");
        LocalPreferences.AddToArray("list", "b");
        LocalPreferences.AddToArray("list", "a");
        Assert.Equal("""["a","b","a"]""", LocalPreferences.GetString("list"));
        Assert.Equal("b", LocalPreferences.FindInArray("list", "b"));
        Assert.Null(LocalPreferences.FindInArray("list", "z"));

        // The repeated "a" shows which one goes: ["a","b","a"] becomes ["b","a"], where removing
        // the last would give ["a","b"] and removing both ["b"].
        LocalPreferences.RemoveFromArray("list", "a");
        Assert.Equal("""["b","a"]""", LocalPreferences.GetString("list"));

        LocalPreferences.RemoveFromArray("list", "z");
        Assert.Equal("""["b","a"]""", LocalPreferences.GetString("list"));
    }

    [Fact]
    public void Removing_the_last_element_deletes_the_key()
    {
        LocalPreferences.AddToArray("one", "only");
        LocalPreferences.RemoveFromArray("one", "only");
        Assert.False(LocalPreferences.HasKey("one"));
    }

    [Fact]
    public void Finding_in_a_missing_array_creates_nothing()
    {
        Assert.Null(LocalPreferences.FindInArray("absent", "x"));
        Assert.False(LocalPreferences.ExistsInArray("absent", "x"));
        Assert.False(LocalPreferences.HasKey("absent"));
    }

    [Fact]
    public void Arrays_of_records_use_the_records_equality()
    {
        LocalPreferences.AddToArray("games", new Game { ID = "g1", Serial = 1 });
        LocalPreferences.AddToArray("games", new Game { ID = "g2" });

        // The probe has Serial 5 and the stored game Serial 1, so the match ignores Serial, and
        // what comes back is the stored game, not the probe.
        Assert.Equal(1, LocalPreferences.FindInArray("games", new Game { ID = "g1", Serial = 5 })!.Serial);
        LocalPreferences.RemoveFromArray("games", new Game { ID = "g1" });
        Assert.Equal(["g2"], LocalPreferences.GetItem<List<Game>>("games")!.Select(g => g.ID));
    }

    [Fact]
    public void Delete_all_empties_the_store()
    {
        LocalPreferences.SaveString("a", "1");
        LocalPreferences.AddToInt("b", 1);
        LocalPreferences.DeleteAll();
        Assert.False(LocalPreferences.HasKey("a") || LocalPreferences.HasKey("b"));
    }
}
