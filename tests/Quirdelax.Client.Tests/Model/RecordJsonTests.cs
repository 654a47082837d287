/*
 * Checks how the model records are read from and written to JSON with JsonSerializer's default
 * options, so the key names and null handling seen here have to come from the records themselves.
 * One test sends a complete game through reading and writing and compares the two trees. The
 * others take a rule each: unknown or missing keys, null against zero, keys left out when null,
 * key order, and fields that stay on the client. The tests share no state beyond the GameJson
 * constant.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Tests.Model;

public class RecordJsonTests
{
    // A game as the server sends it, with every key of the wire format.
    private const string GameJson = """
    {"_id":"g42","players":[{"_id":"p1","name":"Ana","level":7,"gpgId":"gp-1","coins":50,"token":null,"lastUpdate":1700000000000,"avatarUrl":null,"selectedAvatar":2},
                            {"_id":"p2","name":"Bo","level":0,"gpgId":null,"coins":10,"token":null,"lastUpdate":0,"avatarUrl":"http://x/a.png","selectedAvatar":0}],
     "scores":[12,9],"playerChars":["AE","S"],"missedChars":[{"A":"QZ"},{}],"board":"CASA--------*...",
     "waitingForOponents":false,"randomGame":true,"creationStamp":1699999999000,"lastUpdate":1700000001000,"lang":"es",
     "turn":1,"abandoned":false,"serial":5,"level":3,"initialChars":"A-E","status":"words",
     "definitions":[{"status":"finished","startedTimestamp":1700000000500,"correctWords":4,"remainingTime":30,"points":50,"pauseData":null},
                    {"status":"paused","startedTimestamp":null,"correctWords":null,"remainingTime":null,"points":null,
                     "pauseData":{"CurrentDefinitionIndex":3,"SelectedWords":["casa"],"UsedDefinitionIndices":[0,2],"RemainingTime":88,"LastGameUpdate":1700000001000,"PausedTimes":1}}],
     "powerUps":[{"easyKeyboard":{"coins":3,"serial":2,"data":"QW"},"completeCell":null,"moreLetters":null,"addTime":null,"possibleWords":null,"correctDefinition":null},
                 {"easyKeyboard":null,"completeCell":null,"moreLetters":null,"addTime":null,"possibleWords":null,"correctDefinition":null}],
     "rewards":{"win":{"coins":10,"deltaLevel":3},"tie":{"coins":5,"deltaLevel":1},"lose":{"coins":1,"deltaLevel":0}},
     "created":true}
    """;

    [Fact]
    public void Game_round_trips_the_wire_format_exactly()
    {
        // A few values are looked at by name before the round trip, because a key that was read
        // into the wrong property and written back from it would still give equal trees.
        var game = JsonSerializer.Deserialize<Game>(GameJson)!;

        Assert.Equal("g42", game.ID);
        // The player's own lastUpdate, not the game's, which is 1700000001000 in the same text.
        Assert.Equal(1700000000000, game.Players![0].LastPlayed);
        Assert.Equal("QZ", game.MissedChars![0]["A"]);
        Assert.Equal(3, game.PlayerDefinitions![1].PauseData!.CurrentDefinitionIndex);
        Assert.Equal("QW", game.PowerUps![0].easyKeyboard!.Data);
        Assert.Equal(3, game.Rewards!.Win!.DeltaLevel);

        // DeepEquals ignores white space and the order of keys in an object, but not the order of
        // arrays, nor a null key against a missing one. So a key that a record fails to model, or
        // a new one that it writes without need, breaks this test.
        var written = JsonNode.Parse(JsonSerializer.Serialize(game))!;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(GameJson), written), written.ToJsonString());
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_missing_keys_leave_empty_values()
    {
        // The unknown key holds a nested object and array, so a whole subtree has to be skipped
        // and the keys after it still read.
        var game = JsonSerializer.Deserialize<Game>("""{"_id":"g1","surprise":{"deep":[1,2]},"definitions":[{"status":"playing"}]}""")!;

        Assert.Equal("g1", game.ID);
        Assert.Null(game.Players);
        Assert.Equal(0, game.Serial);
        Assert.False(game.Abandoned);
        // Points is nullable and stays null when its key is missing, whereas the missing Serial
        // above falls back to 0.
        Assert.Null(game.PlayerDefinitions![0].Points);
    }

    /// <summary>
    /// Unlike other null values, which are written as null, this key has to vanish: "hard" comes
    /// back as a key, and a game read without one is written without one.
    /// </summary>
    [Theory]
    [InlineData("""{"_id":"g1","practice":"hard"}""", "hard")]
    [InlineData("""{"_id":"g1"}""", null)]
    public void A_practice_mark_is_read_and_left_out_of_a_game_that_counts(string json, string? practice)
    {
        var game = JsonSerializer.Deserialize<Game>(json)!;
        Assert.Equal(practice, game.Practice);
        var written = JsonNode.Parse(JsonSerializer.Serialize(game))!.AsObject();
        Assert.Equal(practice is not null, written.ContainsKey("practice")); // absent, not null, for the statistics to tell
    }

    /// <summary>
    /// A missing key and an explicit null both give null, while 0 stays 0. With a plain int the
    /// first three rows would all read as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"finished"}""", null)]
    [InlineData("""{"status":"finished","points":null}""", null)]
    [InlineData("""{"status":"finished","points":0}""", 0)]
    [InlineData("""{"status":"finished","points":40}""", 40)]
    public void Optional_points_tell_no_value_apart_from_zero(string json, int? expected)
    {
        var round = JsonSerializer.Deserialize<PlayerDefinition>(json)!;
        Assert.Equal(expected, round.Points);
    }

    [Fact]
    public void Player_from_empty_object_has_no_id_and_last_played_uses_last_update_key()
    {
        Assert.Null(JsonSerializer.Deserialize<Player>("{}")!.ID);

        var written = JsonNode.Parse(JsonSerializer.Serialize(new Player { LastPlayed = 123 }))!.AsObject();
        Assert.Equal(123, written["lastUpdate"]!.GetValue<long>());
        // JsonObject lists its keys in the order they were written, so moving a property in Player
        // changes this result.
        Assert.Equal(["_id", "name", "level", "gpgId", "coins", "token", "lastUpdate", "avatarUrl", "selectedAvatar"],
            written.Select(p => p.Key));
        Assert.Null(written["_id"]); // null written as null, not left out
        // The indexer gives null for a missing key as well as for a null value, so only
        // ContainsKey proves that the key was written.
        Assert.True(written.ContainsKey("_id"));
    }

    [Fact]
    public void Definition_state_keeps_its_capitalised_keys()
    {
        // A state with nothing set still writes all six keys, so default values must not be left
        // out, and a camel-case naming policy would break the names.
        var written = JsonNode.Parse(JsonSerializer.Serialize(new DefinitionState()))!.AsObject();
        Assert.Equal(["CurrentDefinitionIndex", "SelectedWords", "UsedDefinitionIndices", "RemainingTime", "LastGameUpdate", "PausedTimes"],
            written.Select(p => p.Key));
    }

    [Fact]
    public void Word_definition_reads_def_key_and_never_writes_client_side_fields()
    {
        // BoardWord and Used are put in the input on purpose: they must be dropped on reading too,
        // leaving null and false.
        var entry = JsonSerializer.Deserialize<WordDefinition>("""{"word":"canción","lang":"es","def":["Pieza cantada"],"BoardWord":"x","Used":true}""")!;
        Assert.Equal(["Pieza cantada"], entry.Definitions!);
        Assert.Null(entry.BoardWord);
        Assert.False(entry.Used);

        var written = JsonNode.Parse(JsonSerializer.Serialize(entry))!.AsObject();
        Assert.Equal(["word", "lang", "def"], written.Select(p => p.Key));
    }

    [Fact]
    public void List_result_starts_empty_and_never_holds_a_null_list()
    {
        var fresh = new ListResult<Game>();
        Assert.Empty(fresh.Items);
        Assert.Equal(0, fresh.Total);

        // An explicit null would normally overwrite a list made by an initialiser, so the record
        // has to guard against it, and the total beside it must still be read.
        var page = JsonSerializer.Deserialize<ListResult<Player>>("""{"total":31,"items":null}""")!;
        Assert.NotNull(page.Items);
        Assert.Equal(31, page.Total);
        Assert.Equal("b", JsonSerializer.Deserialize<ListResult<Player>>("""{"total":2,"items":[{"_id":"a"},{"_id":"b"}]}""")!.Items[1].ID);
    }
}
