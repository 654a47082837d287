/*
 * Builds signed-in clients and two-player games without a server. SignIn sets the player whose ID
 * is Me, and Make uses that same ID for one of the two players, so the client can find itself in
 * the game.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Small games between "me" (the signed-in player) and an opponent.</summary>
public static class GameFactory
{
    public const string Me = "me-1";
    public const string Them = "them-2";

    /// <summary>A client (not started) whose hub is signed in as <see cref="Me"/>.</summary>
    public static TestClient SignIn(TestClient? client = null)
    {
        // A client passed in is changed and returned, not copied.
        client ??= new TestClient();
        client.GameManager.Player = new Player { ID = Me, Name = "Ana", Token = "secret-token" };
        return client;
    }

    /// <summary>A two-player game; <paramref name="meFirst"/> puts me at index 0.</summary>
    public static Game Make(string id = "g1", string status = Constants.GAME_STATUS_PLAYING, bool meFirst = true,
        int myScore = 0, int theirScore = 0, string? myRound = null, string? theirRound = null,
        int? myPoints = null, int? theirPoints = null, int turn = 0)
    {
        // Arguments are named by person and placed by index below: with meFirst false and myScore
        // 5, Scores becomes [0, 5] and Players [them, me]. Lists read by player index must keep
        // the same order.
        var me = new Player { ID = Me };
        var them = new Player { ID = Them };
        var mine = new PlayerDefinition { Status = myRound, Points = myPoints };
        var theirs = new PlayerDefinition { Status = theirRound, Points = theirPoints };
        return new Game
        {
            ID = id,
            Status = status,
            Turn = turn,
            Players = meFirst ? [me, them] : [them, me],
            Scores = meFirst ? [myScore, theirScore] : [theirScore, myScore],
            PlayerDefinitions = meFirst ? [mine, theirs] : [theirs, mine],
            PlayerChars = meFirst ? ["AE", "S"] : ["S", "AE"],
            MissedChars = [new() { ["A"] = "Q", ["E"] = "R" }, new()],
            PowerUps = [new UsedPowerUps(), new UsedPowerUps()],
        };
    }
}
