using Quirdelax.Rules;
using Quirdelax.Load.Api;

namespace Quirdelax.Load.Play;

/// <summary>Letter points and multi-letter bonuses of each language, from the score tables the server reads too.</summary>
public sealed class Letters
{
    public static readonly Letters Bundled = new();

    private static LetterScores Table(string lang) => LetterScores.Bundled[lang];

    /// <summary>The keyboard's letters.</summary>
    public string Keys(string lang) => GameLanguages.Keyboards[lang];

    public int Points(string lang, char letter) => Table(lang).LetterPoints(letter);

    /// <summary>What a turn placing these correct letters adds to the score.</summary>
    public int TurnPoints(string lang, string correct) => Table(lang).TurnPoints(correct);

    /// <summary>The largest bonus one turn can earn.</summary>
    public int MaxBonus(string lang) => Enumerable.Range(2, 4).Max(Table(lang).Bonus);
}

/// <summary>One letter turn: the letters placed right, the whole missed-letter map after it, and the new score.</summary>
public sealed record Turn(string PlayerChars, Dictionary<string, string> MissedChars, int Score);

/// <summary>
/// Plans turns as a player who can see the hidden board: up to three open letter groups, most of them filled
/// with the right letter and some tried with a wrong one, always at least one right so the game moves on.
/// </summary>
public static class TurnPlanner
{
    public const int GroupsPerTurn = 3;

    /// <param name="rightAtMost">Groups beyond this many right letters are tried with wrong ones (which makes games last longer).</param>
    public static Turn Plan(GameCopy game, int me, Random random, double missRate, int rightAtMost = GroupsPerTurn)
    {
        var open = game.OpenLetters.ToCharArray();
        random.Shuffle(open);
        var groups = open.Take(GroupsPerTurn).ToArray();
        var missed = new Dictionary<string, string>(game.MissedChars[me], StringComparer.Ordinal);
        var keys = Letters.Bundled.Keys(game.Lang);
        var right = new List<char>();
        foreach (var group in groups)
        {
            var tried = missed.GetValueOrDefault(group.ToString(), "");
            var wrong = keys.Where(k => k != group && !tried.Contains(k)).ToArray();
            var isLast = right.Count == 0 && group == groups[^1];
            if (!isLast && wrong.Length > 0 && (right.Count >= rightAtMost || random.NextDouble() < missRate))
                missed[group.ToString()] = tried + wrong[random.Next(wrong.Length)];
            else
                right.Add(group);
        }
        var placed = new string([.. right]);
        return new Turn(placed, missed, game.Scores[me] + Letters.Bundled.TurnPoints(game.Lang, placed));
    }
}
