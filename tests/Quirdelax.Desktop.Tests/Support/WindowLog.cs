using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>What the game's log says of its window that the whole-game tests wait on: toasts, results, counts of a line.</summary>
public static class WindowLog
{
    /// <summary>How often <paramref name="part"/> occurs in <paramref name="text"/>.</summary>
    public static int Count(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Waits until no toast keeps the window's screens shrunk: every toast shown has gone, and the screens, if they
    /// made room for toasts, are whole again (toasts gone before the screens moved never shrank them).
    /// </summary>
    public static void WaitUntilNoToasts(GameWindow window) =>
        window.WaitFor(() =>
        {
            var log = window.Log;
            var toast = log.LastIndexOf("Toast:", StringComparison.Ordinal);
            if (toast < 0) return true;
            var shrunk = log.LastIndexOf("The screens make room for toasts", StringComparison.Ordinal);
            return log.LastIndexOf("No toasts left", StringComparison.Ordinal) > toast
                && log.LastIndexOf("The screens are whole again", StringComparison.Ordinal) >= shrunk;
        }, 15, "the toasts gone");

    /// <summary>The line a window logs as it shows <paramref name="me"/> the final result of <paramref name="game"/>, with the server's points.</summary>
    public static string ResultLine(Game game, string me)
    {
        var (mine, theirs) = (game.GetPlayerIndex(me), 1 - game.GetPlayerIndex(me));
        int Round(int i) => game.PlayerDefinitions![i]?.Points ?? 0;
        int Total(int i) => game.Scores![i] + Round(i);
        var outcome = Total(mine) == Total(theirs) ? GameOutcome.Tie : Total(mine) > Total(theirs) ? GameOutcome.Win : GameOutcome.Loss;
        return $"Showing the result of game {game.ID}: {outcome}, my points {Total(mine)} ({Round(mine)} in the round), the opponent's {Total(theirs)} ({Round(theirs)} in the round)";
    }
}
