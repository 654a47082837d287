using Quirdelax.Content.Checking;
using Quirdelax.Server.Games;

namespace Quirdelax.Server.Bots;

/// <summary>
/// What a bot decides, as a player of its skill would: which open letter groups to try, whether each guess
/// is right, and how its definitions round turns out. It only decides; every decision goes through the same
/// operations and rules as a person's.
/// </summary>
public sealed class BotBrain(Random random)
{
    public sealed record Turn(string PlayerChars, Dictionary<string, string> Missed, int Score);

    /// <summary>Chance that a guess is right: 45 % for skill 1 up to 85 % for skill 5.</summary>
    public static double Accuracy(int skill) => 0.35 + 0.1 * Math.Clamp(skill, 1, 5);

    public Turn PlanTurn(GameRow game, int me, int skill, string alphabet)
    {
        var initial = game.InitialChars.Replace("-", "");
        var found = game.State.FoundLetters;
        var open = game.Board.Where(c => c is not ('-' or '*') && !initial.Contains(c) && !found.Contains(c)).Distinct().ToList();
        var stored = game.State.MissedChars[me];
        var missed = new Dictionary<string, string>(stored);
        var right = "";
        var limit = GameService.LetterLimit(game, me);
        foreach (var group in open.OrderBy(_ => random.Next()).Take(limit))
        {
            var tried = stored.GetValueOrDefault(group.ToString(), "");
            // A plausible miss: preferably another letter of the board, never the group's own nor one tried before.
            var wrong = open.Concat(alphabet).Where(c => c != group && !tried.Contains(c)).Distinct().ToList();
            if (random.NextDouble() < Accuracy(skill) || wrong.Count == 0) right += group;
            else missed[group.ToString()] = tried + wrong[random.Next(Math.Min(wrong.Count, Math.Max(1, open.Count - 1)))];
        }
        return new Turn(right, missed, game.State.Scores[me] + LetterScores.Bundled[game.Lang].TurnPoints(right));
    }

    /// <summary>
    /// A round result drawn from the skill: share of the board's words found, seconds left, points by the rule. The
    /// seconds left never exceed <paramref name="secondsLeft"/>, what the round's clock still holds as the server counts it.
    /// </summary>
    public GameService.RoundResult PlayRound(GameRow game, int skill, int secondsLeft)
    {
        var words = BoardChecker.WordsOf(game.Board).Distinct().Count();
        var share = Math.Clamp(0.15 + 0.13 * skill + (random.NextDouble() - 0.5) * 0.3, 0, 1);
        var found = (int)Math.Round(words * share);
        var remaining = found == words ? random.Next(10 * skill, 30 * skill + 1) : 0;
        remaining = Math.Clamp(remaining, 0, Math.Max(0, Math.Min(secondsLeft, GameNumbers.RoundSeconds)));
        return new GameService.RoundResult(found, GameNumbers.RoundPoints(found, remaining), remaining);
    }

    /// <summary>Now and then a bot with coins to spare buys more letters for its turn.</summary>
    public bool WantsMoreLetters(int coins, int price) => coins >= price + 20 && random.NextDouble() < 0.15;
}
