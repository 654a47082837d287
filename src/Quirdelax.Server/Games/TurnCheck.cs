using Quirdelax.Server.Api;

namespace Quirdelax.Server.Games;

/// <summary>
/// Recomputes a letter turn from what the client sends and refuses anything the board and the rules do
/// not allow: the server never takes the client's totals on trust.
/// </summary>
public static class TurnCheck
{
    /// <exception cref="ApiException">400 naming the first rule the turn breaks.</exception>
    public static void Verify(GameRow game, int me, string playerChars, Dictionary<string, string> missedChars, int sentScore, int letterLimit)
    {
        var scores = LetterScores.Bundled[game.Lang];
        var board = game.Board.Replace("*", "");
        var initial = game.InitialChars.Replace("-", "");
        var found = game.State.FoundLetters;
        var boardLetters = board.Where(c => c != '-').ToHashSet();

        // Groups still open: on the board, not shown from the start, not found by anyone.
        bool Open(char letter) => boardLetters.Contains(letter) && !initial.Contains(letter) && !found.Contains(letter);

        if (playerChars.Distinct().Count() != playerChars.Length) throw ApiException.BadRequest("a letter is placed twice");
        foreach (var letter in playerChars)
            if (!Open(letter)) throw ApiException.BadRequest($"the letter {letter} is not an open letter of the board");

        var stored = game.State.MissedChars[me];
        foreach (var (group, before) in stored)
            if (!missedChars.TryGetValue(group, out var after) || !after.StartsWith(before, StringComparison.Ordinal))
                throw ApiException.BadRequest($"the missed letters of {group} must keep the earlier ones");

        var touched = new HashSet<char>(playerChars);
        foreach (var (group, after) in missedChars)
        {
            var before = stored.GetValueOrDefault(group, "");
            var added = after[before.Length..];
            if (added.Length == 0) continue;
            if (group.Length != 1 || !Open(group[0])) throw ApiException.BadRequest($"{group} is not an open letter of the board");
            if (added.Length > 1) throw ApiException.BadRequest($"only one letter can be tried on {group} in a turn");
            var tried = added[0];
            if (!scores.HasLetter(tried)) throw ApiException.BadRequest($"{tried} is not a key of the keyboard");
            if (tried == group[0]) throw ApiException.BadRequest($"{tried} is the right letter for its group, not a miss");
            if (before.Contains(tried)) throw ApiException.BadRequest($"{tried} was already tried on {group}");
            if (!touched.Add(group[0])) throw ApiException.BadRequest($"the group {group} got two letters in one turn");
        }
        if (touched.Count > letterLimit) throw ApiException.BadRequest($"at most {letterLimit} letter groups may be filled in this turn");

        var expected = game.State.Scores[me] + scores.TurnPoints(playerChars);
        if (sentScore != expected) throw ApiException.BadRequest($"the score should be {expected}");
    }
}
