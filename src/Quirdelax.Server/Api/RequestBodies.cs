/*
 * Describes the JSON entries a client may send and the shape of a refusal, for the API document
 * only. Bodies build on two bases: VersionedBody adds the optional version, and TokenBody adds the
 * required session token on top. A nullable property marks an entry that may be left out, a
 * required one an entry that must be there. Most bounds are numbers repeated from the operations,
 * so changing a limit or key there means changing it here too.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;

namespace Quirdelax.Server.Api;

// The request bodies as the contract describes them to outsiders. The endpoints never deserialise these: they read
// the body entry by entry (RequestBody); these types exist so the OpenAPI document names each entry, its type and
// its bound. Keys and bounds follow what the operations read.

/// <summary>What every body may carry.</summary>
public abstract record VersionedBody
{
    [JsonPropertyName("version"), MaxLength(64), Description("The client's platform letter and version, such as \"A.1.2.0\"; older than the server's minimum answers 418. Tools may leave it out.")]
    public string? Version { get; init; }
}

/// <summary>A body of a signed-in caller.</summary>
public abstract record TokenBody : VersionedBody
{
    /// <summary>
    /// Required here, so a body whose token is optional cannot derive from this record; SignInBody
    /// declares its own instead.
    /// </summary>
    [JsonPropertyName("token"), MaxLength(128), Description("The session token player/get answered; missing or unknown answers 401.")]
    public required string Token { get; init; }
}

/// <summary>
/// Two ways in share this body: PlayerOperations.GetAsync looks for "token" first and turns to the
/// ids only when it is absent.
/// </summary>
public sealed record SignInBody : VersionedBody
{
    [JsonPropertyName("token"), MaxLength(128), Description("With a session token: answers that token's player, and nothing else is read.")]
    public string? Token { get; init; }
    /// <summary>
    /// Nullable although one of the two ids is needed, because "one or the other" cannot be said
    /// with required; only the description tells it.
    /// </summary>
    [JsonPropertyName("gpgId"), MaxLength(128), Description("Game-services id; gpgId or gcId is required without a token.")]
    public string? GpgId { get; init; }
    [JsonPropertyName("gcId"), MaxLength(128), Description("The other game-services id.")]
    public string? GcId { get; init; }
    /// <summary>
    /// The 256 bounds the text as it is read; Names.Valid is applied to it afterwards. GetAsync
    /// reads name and language inside a function, so they matter only when SignInAsync calls it.
    /// </summary>
    [JsonPropertyName("name"), MaxLength(256), Description("Name of a player made now (1 to 24 characters).")]
    public string? Name { get; init; }
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt; en when left out.")]
    public string? Lang { get; init; }
}

/// <summary>
/// An entry left out reaches PlayerChanges as null, which is distinct from an entry sent with a
/// value, even an empty one.
/// </summary>
public sealed record UpdatePlayerBody : TokenBody
{
    /// <summary>
    /// The key ends in a capital "ID", unlike "friendId" or "gameId", and the operation asks for
    /// exactly this spelling.
    /// </summary>
    [JsonPropertyName("registrationID"), MaxLength(512)] public string? RegistrationId { get; init; }
    [JsonPropertyName("name"), MaxLength(256)] public string? Name { get; init; }
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public string? Lang { get; init; }
    /// <summary>
    /// The upper bound repeats PlayerService.MaxSelectedAvatar, which UpdateAsync checks; the two
    /// must stay equal.
    /// </summary>
    [JsonPropertyName("selectedAvatar"), Range(0, 64)] public int? SelectedAvatar { get; init; }
    /// <summary>
    /// Empty text passes through as empty, a relative address or another scheme is refused, and an
    /// accepted address is kept in the normalised form Uri gives it.
    /// </summary>
    [JsonPropertyName("avatarUrl"), MaxLength(1024), Description("An http(s) address, or empty text to clear it.")] public string? AvatarUrl { get; init; }
}

public sealed record UpdateAvatarBody : TokenBody
{
    /// <summary>
    /// The operation bounds the text at MaxBytes * 4 / 3 + 8, since base64 writes 3 bytes as 4
    /// characters. For 512 KB, 524288 bytes, that is 699058 characters, enough for the 699052 that
    /// such a picture takes with its padding.
    /// </summary>
    [JsonPropertyName("img"), Description("The picture, base64: a JPEG or PNG of at most 512 KB.")] public required string Img { get; init; }
}

public sealed record AddCoinsBody : TokenBody
{
    [JsonPropertyName("coins"), Description("A rewarded video's coins or a coin pack's.")] public required int Coins { get; init; }
    /// <summary>
    /// Optional because a rewarded video has no store receipt to send.
    /// </summary>
    [JsonPropertyName("receipt"), MaxLength(16_384), Description("The store's receipt of a pack purchase, checked before the coins are credited.")] public string? Receipt { get; init; }
}

/// <summary>
/// Adds nothing to the token, the one entry LogoutAsync reads.
/// </summary>
public sealed record LogoutBody : TokenBody;

public sealed record StatisticsBody : TokenBody;

public sealed record GlossaryBody : TokenBody
{
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public required string Lang { get; init; }
    /// <summary>
    /// The 32 repeats GlossaryOperations.MaxSearchLength.
    /// </summary>
    [JsonPropertyName("search"), MaxLength(32), Description("Words holding this text, case and accents aside; every word when left out.")] public string? Search { get; init; }
    [JsonPropertyName("after"), MaxLength(64), Description("The \"next\" of the page before; the first page when left out.")] public string? After { get; init; }
    /// <summary>
    /// The range and the default both repeat GlossaryStore.PageSize, which GlossaryAsync uses for
    /// its check and its default.
    /// </summary>
    [JsonPropertyName("limit"), Range(1, 30), Description("Words a page holds; 30 when left out.")] public int? Limit { get; init; }
}

public sealed record FriendsBody : TokenBody
{
    /// <summary>
    /// Counts as 0 when left out; a negative value is refused.
    /// </summary>
    [JsonPropertyName("from"), Range(0, int.MaxValue)] public int? From { get; init; }
    /// <summary>
    /// Left out, FriendsAsync uses GameStore.PageSize, the page size of the games list's store.
    /// </summary>
    [JsonPropertyName("limit")] public int? Limit { get; init; }
}

public sealed record AddFriendBody : TokenBody
{
    [JsonPropertyName("friendId"), MaxLength(64)] public required string FriendId { get; init; }
    /// <summary>
    /// Read through a function, so only when AddFriendAsync of the player service asks for it, and
    /// 0 when left out.
    /// </summary>
    [JsonPropertyName("from")] public int? From { get; init; }
}

public sealed record PageBody : TokenBody
{
    /// <summary>
    /// Counts as 0 when left out, which is the start of the list.
    /// </summary>
    [JsonPropertyName("from"), Description("Where the page starts.")] public int? From { get; init; }
    [JsonPropertyName("after"), MaxLength(128), Description("The \"next\" of the page before, when the caller has it: the page starts right after that one, and \"from\" is not read.")] public string? After { get; init; }
}

/// <summary>
/// Fits operations that need only a game and its caller, such as GetGameAsync,
/// StartDefinitionsAsync and ResignAsync.
/// </summary>
public sealed record GameIdBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
}

public sealed record CreateRandomBody : TokenBody
{
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public required string Lang { get; init; }
}

public sealed record CreateWithOpponentBody : TokenBody
{
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public required string Lang { get; init; }
    /// <summary>
    /// CreateWithOpponentAsync passes this on as the opponent's id, whatever the key suggests.
    /// </summary>
    [JsonPropertyName("friendId"), MaxLength(64), Description("The opponent's player id.")] public required string FriendId { get; init; }
}

public sealed record CreatePracticeBody : TokenBody
{
    /// <summary>
    /// Has two uses: BotRoster.SkillOf turns it into the bot's skill, and the text itself is passed
    /// on for a game that does not count.
    /// </summary>
    [JsonPropertyName("level"), MaxLength(16), Description("easy, medium or hard: a bot of skill 1, 3 or 5 of the 5.")] public required string Level { get; init; }
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt: the game's language and its bot's.")] public required string Lang { get; init; }
    /// <summary>
    /// Nullable so that leaving it out is allowed; the operation then takes it as false.
    /// </summary>
    [JsonPropertyName("counts"), Description("True: the game pays coins and level as any other. False or left out: it pays nothing, and the game record carries \"practice\" with its level. A server whose bots are off answers 409.")]
    public bool? Counts { get; init; }
}

public sealed record SaveMoveBody : TokenBody
{
    /// <summary>
    /// Moves and power-ups name the game "game", while the other game bodies use "gameId"; the
    /// operations read exactly these keys.
    /// </summary>
    [JsonPropertyName("game"), MaxLength(64), Description("The game's id.")] public required string Game { get; init; }
    /// <summary>
    /// Ties the turn to the state it was played on: a turn sent with serial 7 is stale once the
    /// game has moved on to 8.
    /// </summary>
    [JsonPropertyName("serial"), Description("The game's serial the turn was played on; a stale one answers 409.")] public required int Serial { get; init; }
    [JsonPropertyName("playerChars"), MaxLength(64), Description("The letters placed right this turn.")] public required string PlayerChars { get; init; }
    /// <summary>
    /// Both bounds are held by TextMap in SaveMoveAsync and appear here only in the description, so
    /// a change there must be written into this text.
    /// </summary>
    [JsonPropertyName("missedChars"), Description("The whole missed-letter map after the turn (at most 64 entries of at most 64 characters).")]
    public required Dictionary<string, string> MissedChars { get; init; }
    /// <summary>
    /// A single number despite the plural key, and the score after the turn rather than the points
    /// it gained.
    /// </summary>
    [JsonPropertyName("scores"), Description("The caller's score after the turn.")] public required int Scores { get; init; }
}

public sealed record UsePowerUpBody : TokenBody
{
    [JsonPropertyName("game"), MaxLength(64), Description("The game's id.")] public required string Game { get; init; }
    [JsonPropertyName("powerUp"), MaxLength(32), Description("A power-up id of the catalogue.")] public required string PowerUp { get; init; }
    [JsonPropertyName("usedCoins"), Description("Its price.")] public required int UsedCoins { get; init; }
    [JsonPropertyName("serial")] public required int Serial { get; init; }
    /// <summary>
    /// Optional, and passed on as null when left out; UsePowerUpAsync does not look inside it.
    /// </summary>
    [JsonPropertyName("powerUpData"), MaxLength(2048)] public string? PowerUpData { get; init; }
}

public sealed record PauseDefinitionsBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
    /// <summary>
    /// Read as a DefinitionState only when the service asks for it, so the checks on its contents
    /// come after the caller is known.
    /// </summary>
    [JsonPropertyName("pauseData"), Description("Where the round stands: indices within the board's distinct words, none answered twice, one per found word, found words on the board, and no more seconds left than the round's clock holds as the server counts it.")] public required DefinitionState PauseData { get; init; }
}

public sealed record ResumeDefinitionsBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
    /// <summary>
    /// The client states the price it expects to pay; the operation hands it to the service on
    /// demand.
    /// </summary>
    [JsonPropertyName("usedCoins"), Description("The resume's price.")] public required int UsedCoins { get; init; }
}

public sealed record FinishGameBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
    [JsonPropertyName("correctWords"), Description("At most the board's distinct words.")] public required int CorrectWords { get; init; }
    [JsonPropertyName("points")] public required int Points { get; init; }
    /// <summary>
    /// By the description's rule, a round without pauses or bought seconds that ran 40 s leaves at
    /// most 150 - 40 = 110 s, plus the latency allowance.
    /// </summary>
    [JsonPropertyName("remainingTime"), Description("At most 150 s and the seconds bought, less the time the round ran (a few seconds allowed for latency); after a pause, at most what it left and what was bought since.")]
    public required int RemainingTime { get; init; }
    /// <summary>
    /// The bound is the same constant FinishGameAsync gives to LooseRecords, so here contract and
    /// operation cannot drift apart. Nullable, because a result is complete without it.
    /// </summary>
    [JsonPropertyName("timeline"), MaxLength(RoundEventKinds.MaxEvents), Description("Optional: the round's answers in order, each {\"at\": seconds into the round (pauses left out), \"kind\": \"found\", \"wrong\" or \"skip\", \"word\": the board word found or tried}. Kept for the players' replay once the game is finished; a record that does not fit the round (times beyond its seconds and those bought, out of order, words not on the board, more found than correctWords, too long) is dropped and the result is taken without it.")]
    public RoundEvent[]? Timeline { get; init; }
}

public sealed record ShortLinkBody : TokenBody
{
    [JsonPropertyName("link"), MaxLength(512), Description("An invite deep link on this server's public address: https://host/?addFriend=ID.")]
    public required string Link { get; init; }
}

/// <summary>
/// Derives from VersionedBody, so the contract asks for no session token.
/// </summary>
public sealed record DefinitionsBody : VersionedBody
{
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public required string Lang { get; init; }
    /// <summary>
    /// On an array MaxLength counts the elements, here the words; the limit on a word's own length
    /// stands only in the description.
    /// </summary>
    [JsonPropertyName("words"), MaxLength(64), Description("At most 64 words of at most 32 characters.")] public required string[] Words { get; init; }
}

public sealed record ReportWordBody : TokenBody
{
    [JsonPropertyName("lang"), MaxLength(8), Description("es, en or pt.")] public required string Lang { get; init; }
    [JsonPropertyName("word"), MaxLength(64)] public required string Word { get; init; }
    /// <summary>
    /// Typed as plain text, so the accepted reasons are listed in the description alone and a new
    /// one must be added there.
    /// </summary>
    [JsonPropertyName("reason"), MaxLength(32), Description("poorQuality, incorrect, inappropriate, incomplete or notFound.")] public required string Reason { get; init; }
}

/// <summary>
/// For operations that read no entry of their own; the version may still be sent.
/// </summary>
public sealed record EmptyBody : VersionedBody;

public sealed record BenchRowBody : VersionedBody
{
    /// <summary>
    /// Counted from zero, so the first row is 0 and the last is one less than their number.
    /// </summary>
    [JsonPropertyName("row"), Description("Which of the benchmark's rows, from 0.")] public required int Row { get; init; }
}

/// <summary>The reply of every refusal.</summary>
public sealed record ErrorReply
{
    /// <summary>
    /// JsonReplies.ErrorAsync writes this key and "message" from a dictionary, not from this
    /// record, so a renamed key must change in both places.
    /// </summary>
    [JsonPropertyName("status"), Description("Always \"error\".")] public required string Status { get; init; }
    [JsonPropertyName("message"), Description("What was wrong, for people; never a secret.")] public required string Message { get; init; }
}
