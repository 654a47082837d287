/*
 * Pins down the questions the client asks of a game: who is who, what scores to show, whose turn
 * it is and what state each round is in. Each test builds a game with GameFactory, changing just
 * the values it cares about, and passes the player's id to the query. Players, scores and letters
 * are matched by position, so most answers rest on finding that player's index first. The last
 * tests cover the player's level, word definitions and the record of used power-ups.
 */
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using static Quirdelax.Client.Model.Constants;

namespace Quirdelax.Client.Tests.Model;

public class GameQueriesTests
{
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 0)]
    public void Indices_follow_my_position_in_the_players(bool meFirst, int mine, int theirs)
    {
        var game = GameFactory.Make(meFirst: meFirst);
        Assert.Equal(mine, game.GetPlayerIndex(GameFactory.Me));
        Assert.Equal(theirs, game.GetOpponentIndex(GameFactory.Me));
        Assert.Equal(GameFactory.Them, game.GetOpponent(GameFactory.Me)!.ID);
    }

    [Fact]
    public void A_game_without_me_answers_the_index_free_queries_safely()
    {
        // Neither player is me, so the index is -1. The queries built on it must answer 0, false
        // or null instead of using -1 to reach into a list, which would throw.
        var game = GameFactory.Make();
        game.Players = [new Player { ID = "x" }, new Player { ID = "y" }];

        Assert.Equal(-1, game.GetPlayerIndex(GameFactory.Me));
        Assert.Equal(0, game.GetMyScore(GameFactory.Me));
        Assert.False(game.HasPlacedLetter('A', -1));
        Assert.False(game.IsPaused(GameFactory.Me));
        Assert.Null(game.GetPlayerDefinitions(GameFactory.Me));
    }

    [Fact]
    public void Player_ids_match_case_sensitively()
    {
        var game = GameFactory.Make();
        game.Players![0].ID = GameFactory.Me.ToUpperInvariant();
        Assert.Equal(-1, game.GetPlayerIndex(GameFactory.Me));
        Assert.Equal(0, game.GetOpponentIndex(GameFactory.Me));
    }

    /// <summary>
    /// With a stored score of 30 and 40 points in the round, 30 shows while words are being defined
    /// and 70 once the game has finished or expired.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATUS_WORDS, 30)]     // the opponent's round is not shown until the game ends
    [InlineData(GAME_STATUS_FINISHED, 70)]
    [InlineData(GAME_STATUS_EXPIRED, 70)]
    public void Opponent_score_counts_their_round_only_once_finished(string status, int expected)
    {
        var game = GameFactory.Make(status: status, theirScore: 30, theirPoints: 40);
        Assert.Equal(expected, game.GetOpponentScore(GameFactory.Me));
    }

    /// <summary>
    /// My own points count at once, even while the game is still in the words phase: 20 plus 15
    /// shows 35. A round without points adds nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 20)]
    [InlineData(15, 35)]
    public void My_score_adds_my_round_points_when_present(int? points, int expected)
    {
        Assert.Equal(expected, GameFactory.Make(status: GAME_STATUS_WORDS, myScore: 20, myPoints: points).GetMyScore(GameFactory.Me));
    }

    [Theory]
    [InlineData(20, 20, false, true)]
    [InlineData(21, 20, true, false)]
    [InlineData(19, 20, false, false)]
    public void Win_and_tie_compare_the_shown_scores(int mine, int theirs, bool win, bool tie)
    {
        var game = GameFactory.Make(status: GAME_STATUS_FINISHED, myScore: mine, theirScore: theirs);
        Assert.Equal(win, game.DidIWin(GameFactory.Me));
        Assert.Equal(tie, game.IsTie(GameFactory.Me));
    }

    /// <summary>
    /// While playing, the turn index must equal mine, here 0. In the words phase the turn is
    /// ignored: it's mine until my own round is finished, and a round not yet begun (null) counts
    /// as mine. Ended games are nobody's turn, even with index 0.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATUS_PLAYING, null, 0, true)]
    [InlineData(GAME_STATUS_PLAYING, null, 1, false)]
    [InlineData(GAME_STATUS_WORDS, GAME_STATUS_PLAYING, 1, true)]
    [InlineData(GAME_STATUS_WORDS, GAME_STATUS_PAUSED, 1, true)]
    [InlineData(GAME_STATUS_WORDS, null, 1, true)]
    [InlineData(GAME_STATUS_WORDS, GAME_STATUS_FINISHED, 0, false)]
    [InlineData(GAME_STATUS_EXPIRED, null, 0, false)]
    [InlineData(GAME_STATUS_FINISHED, null, 0, false)]
    public void Whose_turn_it_is_follows_the_phase(string status, string? myRound, int turn, bool expected)
    {
        var game = GameFactory.Make(status: status, myRound: myRound, turn: turn);
        // The rows expect the same answer for both values of the flag.
        Assert.Equal(expected, game.IsMyTurn(GameFactory.Me, false));
        Assert.Equal(expected, game.IsMyTurn(GameFactory.Me, true));
    }

    /// <summary>
    /// Both states need the game in the words phase as well as the right status of my round, so a
    /// leftover PAUSED or PLAYING in another phase counts for nothing.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATUS_WORDS, GAME_STATUS_PAUSED, true, false)]
    [InlineData(GAME_STATUS_PLAYING, GAME_STATUS_PAUSED, false, false)]
    [InlineData(GAME_STATUS_WORDS, GAME_STATUS_PLAYING, false, true)]
    [InlineData(GAME_STATUS_WORDS, null, false, false)]
    [InlineData(GAME_STATUS_FINISHED, GAME_STATUS_PLAYING, false, false)]
    public void Paused_and_pausable_rounds(string status, string? myRound, bool paused, bool pausable)
    {
        var game = GameFactory.Make(status: status, myRound: myRound);
        Assert.Equal(paused, game.IsPaused(GameFactory.Me));
        Assert.Equal(pausable, game.IsPausable(GameFactory.Me));
        // Definitions come back only for a paused round. One that is being played gives null too,
        // so null doesn't mean that no round exists.
        Assert.Equal(paused, game.GetPlayerDefinitions(GameFactory.Me) is not null);
    }

    [Fact]
    public void Round_status_queries_read_my_round()
    {
        // Opposite statuses for the two rounds reveal a query that reads the wrong player's. A
        // finished round no longer answers as started.
        var game = GameFactory.Make(status: GAME_STATUS_WORDS, myRound: GAME_STATUS_FINISHED, theirRound: GAME_STATUS_PLAYING);
        Assert.True(game.FinishedDefinitions(GameFactory.Me));
        Assert.False(game.HaveMyDefinitionsStarted(GameFactory.Me));
        Assert.Equal(GAME_STATUS_PLAYING, game.GetOpponentDefinition(GameFactory.Me)!.Status);
    }

    [Fact]
    public void Merging_missed_letters_returns_a_copy_and_leaves_the_game_alone()
    {
        var game = GameFactory.Make();
        // New letters go behind the known ones: "Q" plus "XZ" gives "QXZ". "E" isn't in the
        // additions and stays, and "O" is new and gets its own entry.
        var merged = game.AddCurrentPlayerMissedChars(GameFactory.Me, new() { ["A"] = "XZ", ["O"] = "P" });

        Assert.Equal(new Dictionary<string, string> { ["A"] = "QXZ", ["E"] = "R", ["O"] = "P" }, merged);
        // The game's own letters must be unchanged, so a caller can use the merged result without
        // having altered the game.
        Assert.Equal(new Dictionary<string, string> { ["A"] = "Q", ["E"] = "R" }, game.GetCurrentPlayerMissedChars(GameFactory.Me));
    }

    [Fact]
    public void Update_takes_the_letters_of_the_newer_copy_and_nothing_else()
    {
        var game = GameFactory.Make(myScore: 5);
        var newer = GameFactory.Make(myScore: 99, status: GAME_STATUS_WORDS);
        newer.PlayerChars = ["AEO", "ST"];

        game.Update(newer);

        // The very same objects are taken over, not copies, so a later change to the letters of
        // either game shows in both.
        Assert.Same(newer.PlayerChars, game.PlayerChars);
        Assert.Same(newer.MissedChars, game.MissedChars);
        Assert.Equal(5, game.Scores![0]);
        Assert.Equal(GAME_STATUS_PLAYING, game.Status);
        // Index 0 now holds "AEO". The lookup is case-sensitive, so 'o' isn't found.
        Assert.True(game.HasPlacedLetter('O', 0));
        Assert.False(game.HasPlacedLetter('o', 0));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Abandonment_names_who_left(int turn, bool byMe, bool byOpponent)
    {
        var game = GameFactory.Make(turn: turn);
        game.Abandoned = true;
        Assert.Equal(byMe, game.AbandonedByMe(GameFactory.Me));
        Assert.Equal(byOpponent, game.AbandonedByOpponent(GameFactory.Me));
        // Without the flag the turn says nothing about leaving, so both answers are false.
        game.Abandoned = false;
        Assert.False(game.AbandonedByMe(GameFactory.Me) || game.AbandonedByOpponent(GameFactory.Me));
    }

    [Fact]
    public void A_game_is_identified_by_its_id()
    {
        var a = GameFactory.Make(id: "same", myScore: 1);
        var b = GameFactory.Make(id: "same", myScore: 2, status: GAME_STATUS_FINISHED);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, GameFactory.Make(id: "other"));
        Assert.False(a.Equals(null));
        // A string equal to the id is still not a game.
        Assert.False(a.Equals("same"));

        var list = new List<Game> { GameFactory.Make(id: "x"), a };
        // Remove compares with Equals, so passing b takes out a, although score and status differ.
        // An older copy of a game is enough to remove it from a list.
        list.Remove(b);
        Assert.Equal(["x"], list.Select(g => g.ID));
    }

    /// <summary>
    /// The level is the points divided by 6, rounded down, plus 1. Rounding down matters below
    /// zero: -7 / 6 must give -2 and so level -1, while C# integer division would cut it to -1 and
    /// show 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(12, 3)]
    [InlineData(-7, -1)]
    public void Level_shown_is_six_points_per_level(int points, int level)
    {
        Assert.Equal(level, new Player { Level = points }.GetLevel());
    }

    /// <summary>
    /// The colon and all that follows are dropped. Without a colon the whole text stays, and a
    /// leading colon leaves an empty text, not null.
    /// </summary>
    [Theory]
    [InlineData("Lugar de culto: templo", "Lugar de culto")]
    [InlineData("Uno: dos: tres", "Uno")]
    [InlineData("Sin dos puntos", "Sin dos puntos")]
    [InlineData(":al principio", "")]
    public void Definitions_are_cut_at_the_first_colon(string text, string shown)
    {
        // The other entry in front shows that the index picks the definition; here 1 is the
        // second.
        Assert.Equal(shown, new WordDefinition { Definitions = ["otra", text] }.GetDefinition(1));
    }

    [Fact]
    public void Power_up_uses_are_kept_per_known_id()
    {
        var uses = new UsedPowerUps();
        foreach (var id in POWER_UP_IDS)
        {
            Assert.Null(uses.GetLastUseOf(id));
            uses.MarkUsed(id, serial: 4, coins: 7, data: id + "-data");
            Assert.Equal((7, 4, id + "-data"), (uses.GetLastUseOf(id)!.Coins, uses.GetLastUseOf(id)!.Serial, uses.GetLastUseOf(id)!.Data));
        }

        // A second use replaces the first, so only the latest one is kept for an id.
        uses.MarkUsed(POWER_UP_ADD_TIME, serial: 9, coins: 1, data: null);
        Assert.Equal(9, uses.addTime!.Serial);

        // The whole state is compared as JSON, so an unknown id that slipped into any serialized
        // member would show. Marking such an id does nothing and doesn't throw.
        var before = System.Text.Json.JsonSerializer.Serialize(uses);
        uses.MarkUsed("doubleScore", 1, 1, "x");
        Assert.Null(uses.GetLastUseOf("doubleScore"));
        Assert.Null(uses.GetLastUseOf("EasyKeyboard"));
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(uses));
    }
}
