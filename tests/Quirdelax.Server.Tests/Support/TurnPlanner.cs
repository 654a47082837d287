using System.Text.Json.Nodes;
using Quirdelax.Rules;

namespace Quirdelax.Server.Tests.Support;

/// <summary>Works out legal turns from a game reply, as a perfect player who can see the hidden board would.</summary>
public static class TurnPlanner
{
    public static string OpenLetters(JsonNode game)
    {
        var board = game["board"]!.GetValue<string>();
        var shown = game["initialChars"]!.GetValue<string>() + string.Concat(game["playerChars"]!.AsArray().Select(c => c!.GetValue<string>()));
        return string.Concat(board.Where(c => c is not ('-' or '*') && !shown.Contains(c)).Distinct());
    }

    /// <summary>A saveMove body placing <paramref name="letters"/> correctly, with the right new score.</summary>
    public static object Move(TestPlayer player, JsonNode game, string letters, Dictionary<string, string>? missed = null, int? score = null)
    {
        var me = MyIndex(game, player);
        var lang = game["lang"]!.GetValue<string>();
        var stored = game["missedChars"]![me]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        return new
        {
            token = player.Token,
            game = game["_id"]!.GetValue<string>(),
            missedChars = missed ?? stored,
            playerChars = letters,
            scores = score ?? game["scores"]![me]!.GetValue<int>() + LetterScores.Bundled[lang].TurnPoints(letters),
            status = "finished",
            serial = game["serial"]!.GetValue<int>(),
            version = "A.0.1.0",
        };
    }

    /// <summary>The board's distinct words, lower case, as a round's found words name them.</summary>
    public static string[] BoardWords(JsonNode game) =>
        Quirdelax.Content.Checking.BoardChecker.WordsOf(game["board"]!.GetValue<string>()).Select(w => w.ToLowerInvariant()).Distinct().ToArray();

    public static int MyIndex(JsonNode game, TestPlayer player) =>
        game["players"]!.AsArray().Select(p => p!["_id"]!.GetValue<string>()).ToList().IndexOf(player.Id);

    /// <summary>A letter of the keyboard that is not on the board: always a miss.</summary>
    public static char Absent(JsonNode game) =>
        Quirdelax.Content.BundledContent.Dictionary(game["lang"]!.GetValue<string>()).Header.Alphabet
            .First(c => !game["board"]!.GetValue<string>().Contains(c));

    /// <summary>Plays the letter phase through, up to three open letters a turn, the players taking turns; answers the game in its definitions phase.</summary>
    public static async Task<JsonNode> PlayLetterPhaseAsync(ApiClient api, JsonNode game, params TestPlayer[] players)
    {
        while (game["status"]!.GetValue<string>() == "playing")
        {
            var open = OpenLetters(game);
            game = (await api.PostAsync("games/saveMove", Move(players[game["turn"]!.GetValue<int>()], game, open[..Math.Min(3, open.Length)]))).Ok;
        }
        return game;
    }
}
