namespace Quirdelax.Rules;

/// <summary>The data keys and values of a push message.</summary>
public static class PushMessages
{
    public const string Action = "action";
    public const string Type = "type";
    public const string Id = "id";

    // Values of "type".
    public const string TypeGame = "game";
    public const string TypeFriend = "friend";

    // Values of "action".
    public const string GamePlayed = "gamePlayed";
    public const string FirstRoundFinished = "gameFirstRoundPlayed";
    public const string GameFinished = "gameFinished";
    public const string GameJoined = "gameJoined";
    public const string FriendAdded = "playerAddFriend";
    /// <summary>A chat message of a game (type game, id the game's): the client reads the chat's latest page.</summary>
    public const string ChatMessage = "chatMessage";
    public const string Silent = "silent";
}
