/*
 * Turns a player's ended games into totals, streaks, averages and weekly counts. The games are
 * sorted once by finish time, then the same counting pass runs over the whole list and over each
 * language's share of it, so both follow the same rules and cover the same weeks. Languages
 * without games are left out.
 */
namespace Quirdelax.Server.Games;

/// <summary>A player's figures counted from their ended games: all of them, and each language's apart.</summary>
public static class GameStatistics
{
    /// <summary>Weeks of games the figures show, the week now running the last.</summary>
    public const int Weeks = 10;

    public static PlayerStatistics Of(IReadOnlyList<EndedGame> games, DateTimeOffset now)
    {
        // The streaks rely on this order, and filtering by language keeps it; the id settles equal
        // finish times, so the result doesn't depend on the order of the input.
        var ordered = games.OrderBy(g => g.FinishedAt).ThenBy(g => g.Id, StringComparer.Ordinal).ToList();
        var firstWeek = WeekStart(now).AddDays(-7 * (Weeks - 1));
        return new PlayerStatistics
        {
            Overall = FiguresOf(ordered, firstWeek),
            Languages = [.. GameLanguages.Codes
                .Select(lang => (lang, games: ordered.Where(g => g.Lang == lang).ToList()))
                .Where(l => l.games.Count > 0)
                .Select(l => new LanguageFigures { Lang = l.lang, Figures = FiguresOf(l.games, firstWeek) })],
        };
    }

    /// <summary>The Monday, 00:00 UTC, of the week <paramref name="at"/> falls in.</summary>
    public static DateTimeOffset WeekStart(DateTimeOffset at)
    {
        var day = at.UtcDateTime.Date;
        // DayOfWeek starts at Sunday = 0, so adding 6 modulo 7 gives the days since Monday: Monday
        // 1 becomes 0, Sunday 0 becomes 6.
        return new DateTimeOffset(day.AddDays(-(((int)day.DayOfWeek + 6) % 7)), TimeSpan.Zero);
    }

    /// <param name="games">Ended games, in the order they ended.</param>
    private static StatisticsFigures FiguresOf(IReadOnlyList<EndedGame> games, DateTimeOffset firstWeek)
    {
        // Expired games count here alone; they neither break a streak nor appear in the weeks.
        var figures = new StatisticsFigures { Expired = games.Count(g => g.Expired) };
        var played = games.Where(g => !g.Expired).ToList();
        var streak = 0;
        foreach (var game in played)
        {
            var outcome = game.Outcome;
            figures.Played++;
            switch (outcome)
            {
                case PlayerOutcome.Win: figures.Won++; break;
                case PlayerOutcome.Tie: figures.Tied++; break;
                case PlayerOutcome.Loss: figures.Lost++; break;
                case PlayerOutcome.Left: figures.Abandoned++; break;
            }
            if (game.Abandoned && outcome == PlayerOutcome.Win) figures.OpponentAbandoned++;
            if (game.AgainstBot)
            {
                figures.BotPlayed++;
                if (outcome == PlayerOutcome.Win) figures.BotWon++;
            }
            // Anything but a win resets the streak: win, win, tie, win leaves a best of 2 and a
            // current streak of 1.
            streak = outcome == PlayerOutcome.Win ? streak + 1 : 0;
            figures.BestStreak = Math.Max(figures.BestStreak, streak);
            figures.Turns += game.Turns;
            figures.LettersRight += game.State.PlayerChars[game.Index].Length;
        }
        figures.CurrentStreak = streak;
        figures.LettersPerTurn = Average(figures.LettersRight, figures.Turns);

        var rounds = played.Select(g => g.Round).Where(r => r.Status == GameStatus.Finished && r.CorrectWords is not null).ToList();
        figures.Rounds = rounds.Count;
        figures.AverageWords = Average(rounds.Sum(r => r.CorrectWords ?? 0), rounds.Count);
        // Max throws on an empty sequence of numbers, hence the check.
        figures.BestWords = rounds.Count == 0 ? 0 : rounds.Max(r => r.CorrectWords ?? 0);
        // A round with no remaining time adds 0 but still counts in the divisor.
        figures.AverageSecondsLeft = Average(rounds.Sum(r => r.RemainingTime ?? 0), rounds.Count);
        figures.BestSecondsLeft = rounds.Count == 0 ? 0 : rounds.Max(r => r.RemainingTime ?? 0);

        for (var week = 0; week < Weeks; week++)
        {
            // The end is exclusive, so a game finished exactly at Monday 00:00 UTC falls in the
            // new week only. Weeks without games still get an entry.
            var (from, to) = (firstWeek.AddDays(7 * week).ToUnixTimeMilliseconds(), firstWeek.AddDays(7 * (week + 1)).ToUnixTimeMilliseconds());
            var inWeek = played.Where(g => g.FinishedAt >= from && g.FinishedAt < to).ToList();
            figures.Weeks.Add(new WeekCount { Start = from, Games = inWeek.Count, Won = inWeek.Count(g => g.Outcome == PlayerOutcome.Win) });
        }
        return figures;
    }

    /// <summary>
    /// The cast keeps the fraction (7 over 3 gives 2.33), and a count of zero gives 0 instead of
    /// NaN.
    /// </summary>
    private static double Average(int sum, int count) => count == 0 ? 0 : Math.Round((double)sum / count, 2);
}
