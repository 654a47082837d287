using System.Globalization;

namespace Quirdelax.Load;

/// <summary>What a run was asked to do, read from "--name value" pairs after the verb.</summary>
public sealed record Options
{
    public required string Verb { get; init; }
    public int Players { get; init; } = 64;
    public double Seconds { get; init; } = 30;
    public int? Games { get; init; }
    public string Provider { get; init; } = "sqlite";
    public string? Connection { get; init; }
    /// <summary>Requests in flight at once over all players; also the number of bench/rewrite workers.</summary>
    public int? Concurrency { get; init; }
    /// <summary>Pause between two polls of a game while the player waits for its turn or an opponent.</summary>
    public int PollMilliseconds { get; init; } = 10;
    /// <summary>Length of the ceiling's measurement (bench/rewrite).</summary>
    public double TouchSeconds { get; init; } = 10;
    /// <summary>Share of letter groups a player tries with a wrong letter.</summary>
    public double MissRate { get; init; } = 0.2;
    public string Lang { get; init; } = "es";
    public string? ServerDll { get; init; }
    public bool KeepData { get; init; }
    public double? GoalRatio { get; init; }
    public double? GoalP99Milliseconds { get; init; }
    public int Kills { get; init; } = 3;
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>The list verb's numbers of games of its one player, a fresh server for each.</summary>
    public IReadOnlyList<int> ListSizes { get; init; } = [10_000, 100_000];
    public double? GoalP50Milliseconds { get; init; }
    /// <summary>
    /// How many of the list verb's games still run. A player's running games are few (a game left alone ends within
    /// days), and each page reads them all; 100 is a very busy player.
    /// </summary>
    public int ListUnfinished { get; init; } = 100;
    /// <summary>The glossary verb's numbers of words of its one player, a fresh server for each.</summary>
    public IReadOnlyList<int> GlossarySizes { get; init; } = [2_000, 20_000];
    /// <summary>The create verb's pause between a player's two calls.</summary>
    public int PauseMilliseconds { get; init; } = 100;
    /// <summary>More settings for the server's command line ("--Name=value"), from each --setting.</summary>
    public IReadOnlyList<string> ServerSettings { get; init; } = [];

    public int EffectiveConcurrency => Concurrency ?? Players;

    public const string Usage = """
        usage:
          load  --players N --seconds S [--games G] [--provider sqlite|postgres] [--connection CS] [--concurrency C]
                [--poll-ms MS] [--touch-seconds S] [--miss-rate R] [--lang es|en|pt]
                [--goal-ratio R] [--goal-p99-ms MS] [--server DLL] [--keep-data] [--seed N]
          crash [--provider sqlite|postgres] [--connection CS] [--players N] [--seconds S] [--kills K]
                [--poll-ms MS] [--server DLL] [--keep-data] [--seed N]
          create [--provider sqlite|postgres] [--connection CS] [--players N] [--concurrency C] [--seconds S] [--pause-ms MS]
                [--lang es|en|pt] [--goal-p99-ms MS] [--setting Name=value]... [--server DLL] [--keep-data]
          list  [--provider sqlite|postgres] [--connection CS] [--sizes N,N...] [--unfinished N] [--goal-p50-ms MS] [--server DLL] [--keep-data]
          glossary [--provider sqlite|postgres] [--connection CS] [--sizes N,N...] [--lang es|en|pt] [--goal-p50-ms MS] [--server DLL] [--keep-data]
        --setting passes a server setting, e.g. --setting Boards:PoolSize=0.
        --connection is an admin connection string (default: $QUIRDELAX_TEST_POSTGRES); a fresh database is made in it.
        """;

    /// <exception cref="ArgumentException">An unknown verb or option, or a value that does not parse.</exception>
    public static Options Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("load" or "crash" or "list" or "glossary" or "create")) throw new ArgumentException("the verb must be load, crash, list, glossary or create");
        var crash = args[0] == "crash";
        var o = new Options
        {
            Verb = args[0],
            Players = crash ? 24 : 64,
            Seconds = crash ? 20 : 30,
            Connection = Environment.GetEnvironmentVariable("QUIRDELAX_TEST_POSTGRES"),
        };
        for (var i = 1; i < args.Length; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
            int Int() => int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new ArgumentException($"{name} needs a whole number");
            double Real() => double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new ArgumentException($"{name} needs a number");
            o = name switch
            {
                "--players" => o with { Players = Math.Max(2, Int()) },
                "--seconds" => o with { Seconds = Real() },
                "--games" => o with { Games = Math.Max(1, Int()) },
                "--provider" => o with { Provider = Value().ToLowerInvariant() },
                "--connection" => o with { Connection = Value() },
                "--concurrency" => o with { Concurrency = Math.Max(1, Int()) },
                "--poll-ms" => o with { PollMilliseconds = Int() },
                "--touch-seconds" => o with { TouchSeconds = Real() },
                "--miss-rate" => o with { MissRate = Math.Min(0.9, Real()) },
                "--lang" => o with { Lang = Value() },
                "--server" => o with { ServerDll = Value() },
                "--keep-data" => o with { KeepData = true },
                "--goal-ratio" => o with { GoalRatio = Real() },
                "--goal-p99-ms" => o with { GoalP99Milliseconds = Real() },
                "--kills" => o with { Kills = Math.Max(1, Int()) },
                "--seed" => o with { Seed = Int() },
                "--sizes" => Sizes(o, Value().Split(',').Select(v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : throw new ArgumentException("--sizes needs whole numbers")).ToList()),
                "--goal-p50-ms" => o with { GoalP50Milliseconds = Real() },
                "--unfinished" => o with { ListUnfinished = Int() },
                "--pause-ms" => o with { PauseMilliseconds = Int() },
                "--setting" => o with { ServerSettings = [.. o.ServerSettings, "--" + Value()] },
                _ => throw new ArgumentException($"unknown option {name}"),
            };
        }
        if (o.Provider is not ("sqlite" or "postgres")) throw new ArgumentException("--provider must be sqlite or postgres");
        if (o.Provider == "postgres" && string.IsNullOrEmpty(o.Connection))
            throw new ArgumentException("postgres needs --connection or QUIRDELAX_TEST_POSTGRES");
        return o;
    }

    /// <summary>--sizes sets the list verb's numbers of games, or the glossary verb's numbers of words.</summary>
    private static Options Sizes(Options o, IReadOnlyList<int> sizes) => o.Verb == "glossary" ? o with { GlossarySizes = sizes } : o with { ListSizes = sizes };
}
