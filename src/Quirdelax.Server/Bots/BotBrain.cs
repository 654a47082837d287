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
    /// Its record of answers is one such a player would leave: the words found at spread-out moments of the round, with
    /// a few wrong words (each costing its seconds) and skips between, the last word found when the clock stops.
    /// </summary>
    public GameService.RoundResult PlayRound(GameRow game, int skill, int secondsLeft)
    {
        var boardWords = BoardChecker.WordsOf(game.Board).Select(w => w.ToLowerInvariant()).Distinct().ToList();
        var words = boardWords.Count;
        var share = Math.Clamp(0.15 + 0.13 * skill + (random.NextDouble() - 0.5) * 0.3, 0, 1);
        var found = (int)Math.Round(words * share);
        var remaining = found == words ? random.Next(10 * skill, 30 * skill + 1) : 0;
        // Every word found took its seconds: at least three of the round's clock each.
        remaining = Math.Clamp(remaining, 0, Math.Max(0, Math.Min(secondsLeft, GameNumbers.RoundSeconds - 3 * found)));
        var timeline = PlayTimeline(boardWords, found, remaining, skill);
        return new GameService.RoundResult(found, GameNumbers.RoundPoints(found, remaining), remaining, timeline);
    }

    private RoundEvent[] PlayTimeline(List<string> boardWords, int found, int remaining, int skill)
    {
        var order = boardWords.OrderBy(_ => random.Next()).ToList();
        var wrongs = found == 0 || boardWords.Count < 2 ? 0 : random.Next(0, 6 - Math.Clamp(skill, 1, 5));
        // The clock's seconds went to time run and to penalties; a round that found everything stopped early.
        var running = GameNumbers.RoundSeconds - remaining - wrongs * GameNumbers.SecondsPerWrongWord;
        for (; running < 3 * found && wrongs > 0; wrongs--) running += GameNumbers.SecondsPerWrongWord;
        var skips = random.Next(0, 4);
        var kinds = Enumerable.Repeat(RoundEventKinds.Found, found).Concat(Enumerable.Repeat(RoundEventKinds.Wrong, wrongs))
            .Concat(Enumerable.Repeat(RoundEventKinds.Skip, skips)).OrderBy(_ => random.Next()).ToList();
        var allFound = found == boardWords.Count && found > 0;
        if (allFound && kinds.LastIndexOf(RoundEventKinds.Found) is var k && k != kinds.Count - 1) (kinds[k], kinds[^1]) = (kinds[^1], kinds[k]);
        var times = kinds.Select(_ => Math.Round(1 + random.NextDouble() * Math.Max(0, running - 1), 1)).Order().ToList();
        if (allFound) times[^1] = Math.Max(times[^1], running);
        var events = new List<RoundEvent>();
        var next = 0;
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var word = kind switch
            {
                RoundEventKinds.Found => order[next++],
                // A plausible miss: a board word not found yet, tried for another's definition.
                RoundEventKinds.Wrong => order[Math.Min(order.Count - 1, next + random.Next(Math.Max(1, order.Count - next)))],
                _ => null,
            };
            events.Add(new RoundEvent { At = times[i], Kind = kind, Word = word });
        }
        return [.. events];
    }

    /// <summary>Now and then a bot with coins to spare buys more letters for its turn.</summary>
    public bool WantsMoreLetters(int coins, int price) => coins >= price + 20 && random.NextDouble() < 0.15;
}
