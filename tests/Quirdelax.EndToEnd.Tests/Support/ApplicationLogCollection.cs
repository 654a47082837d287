namespace Quirdelax.EndToEnd.Tests.Support;

/// <summary>
/// Tests that read the application log, which the process has once (both windows write to it): they run
/// alone, so no other test's lines reach the log they capture.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ApplicationLogCollection
{
    public const string Name = "Application log";
}
