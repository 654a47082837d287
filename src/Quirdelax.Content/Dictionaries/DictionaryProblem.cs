namespace Quirdelax.Content.Dictionaries;

/// <summary>A fault found in a dictionary file, with the 1-based line it is on.</summary>
public sealed record DictionaryProblem(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}

/// <summary>A dictionary file that cannot be used; the message names the first faulty lines.</summary>
public sealed class DictionaryFormatException(string source, IReadOnlyList<DictionaryProblem> problems)
    : Exception($"{source}: {string.Join("; ", problems.Take(5))}{(problems.Count > 5 ? $" (and {problems.Count - 5} more)" : "")}")
{
    public IReadOnlyList<DictionaryProblem> Problems { get; } = problems;
}
