/*
 * Sorts a verb's arguments once, in the constructor, into named values and positionals, which the
 * verbs then look up by name. A missing or malformed value throws UsageException, which
 * ContentCommands.TryRun answers with the usage text and exit code 2.
 */
namespace Quirdelax.Server.Commands;

/// <summary>The "--name value" options and plain arguments of a command-line verb.</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly List<string> positional = [];

    public CommandLine(IEnumerable<string> args)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            if (e.Current.StartsWith("--", StringComparison.Ordinal))
            {
                var name = e.Current[2..];
                // The next argument is taken as the value whatever it looks like, so "--seed -5"
                // works. A repeated option keeps its last value.
                options[name] = e.MoveNext() ? e.Current : throw new UsageException($"--{name} needs a value");
            }
            else positional.Add(e.Current);
        }
    }

    public IReadOnlyList<string> Positional => positional;

    /// <summary>
    /// Without a fallback the option is mandatory.
    /// </summary>
    public string Text(string name, string? fallback = null) =>
        options.TryGetValue(name, out var value) ? value : fallback ?? throw new UsageException($"--{name} is required");

    public string? Optional(string name) => options.GetValueOrDefault(name);

    public int Number(string name, int fallback)
    {
        if (!options.TryGetValue(name, out var value)) return fallback;
        // Text such as "5.5" and numbers beyond the range of int are refused alike, rather than
        // falling back.
        return int.TryParse(value, out var number) ? number : throw new UsageException($"--{name} must be a whole number, not '{value}'");
    }
}

/// <summary>A command line that cannot be carried out as given.</summary>
internal sealed class UsageException(string message) : Exception(message);
