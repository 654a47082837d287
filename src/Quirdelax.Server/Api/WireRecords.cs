using Quirdelax.Server.Games;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>The operations' results in the wire records the client reads.</summary>
public static class WireRecords
{
    /// <summary>The game as <paramref name="viewerId"/>, one of its players, sees it.</summary>
    public static Game GameOf(GameView view, string viewerId) => GameOf(view.Game, view.Players, viewerId, view.Created);

    public static Game GameOf(GameRow g, IReadOnlyDictionary<string, PlayerRow> players, string viewerId, bool created = false) => new()
    {
        ID = g.Id,
        Players = new[] { g.Player0, g.Player1 }.OfType<string>().Select(id => PublicPlayerOf(players[id])).ToList(),
        Scores = g.State.Scores,
        PlayerChars = g.State.PlayerChars,
        MissedChars = g.State.MissedChars,
        Board = g.Board,
        WaitingForOponents = g.Waiting,
        RandomGame = g.RandomGame,
        CreationStamp = g.CreationStamp,
        LastUpdate = g.LastUpdate,
        Lang = g.Lang,
        Turn = g.Turn,
        Abandoned = g.Abandoned,
        Resigned = g.State.Resigned,
        Serial = g.Serial,
        Level = g.Level,
        InitialChars = g.InitialChars,
        Status = g.Status,
        // A round's record of answers gives its words away: nobody sees one before the game is over.
        // A paused round's saved state holds the words found so far: it goes to the round's own player only, whose
        // client resumes from it. Nothing reads the opponent's.
        PlayerDefinitions = g.State.Rounds.Select((r, i) => RoundOf(r, g.IsFinished ? g.Timelines[i] : null, own: g.PlayerAt(i) == viewerId)).ToArray(),
        PowerUps = g.State.PowerUps.Select(UsesOf).ToArray(),
        Rewards = g.Practice is null ? GameNumbers.Rewards() : GameNumbers.PracticeRewards(),
        Created = created,
        Practice = g.Practice,
    };

    /// <summary>A page of <paramref name="viewerId"/>'s games, as they see them.</summary>
    public static ListResult<Game> PageOf(GamePage page, string viewerId) =>
        new() { Total = (int)page.Total, Items = page.Games.Select(g => GameOf(g, page.Players, viewerId)).ToList(), Next = page.Next?.Text };

    private static PlayerDefinition RoundOf(RoundState r, RoundEvent[]? timeline, bool own) => new()
    {
        Status = r.Status, StartedTimestamp = r.StartedTimestamp, CorrectWords = r.CorrectWords,
        RemainingTime = r.RemainingTime, Points = r.Points, PauseData = own ? r.PauseData : null, Timeline = timeline,
    };

    private static UsedPowerUps UsesOf(Dictionary<string, PowerUpUseData> uses)
    {
        var used = new UsedPowerUps();
        foreach (var (id, use) in uses) used.MarkUsed(id, use.Serial, use.Coins, use.Data);
        return used;
    }

    /// <summary>The caller's own record; <paramref name="token"/> is the caller's session token, echoed back.</summary>
    public static Player OwnPlayerOf(PlayerRow p, string? token) => new()
    {
        ID = p.Id, Name = p.Name, Level = p.Level, GooglePlayID = p.GpgId, Coins = p.Coins, Token = token,
        LastPlayed = p.LastUpdate, AvatarURL = p.AvatarUrl, SelectedAvatar = p.SelectedAvatar,
    };

    /// <summary>Another player, as a friend or an opponent sees them: no token, coins or game-services id.</summary>
    public static Player PublicPlayerOf(PlayerRow p) => new()
    {
        ID = p.Id, Name = p.Name, Level = p.Level, LastPlayed = p.LastUpdate, AvatarURL = p.AvatarUrl, SelectedAvatar = p.SelectedAvatar,
    };

    public static ListResult<Player> PageOf(FriendPage page) =>
        new() { Total = (int)page.Total, Items = page.Friends.Select(PublicPlayerOf).ToList() };
}
