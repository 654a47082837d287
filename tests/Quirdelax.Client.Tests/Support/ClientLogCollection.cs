namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// Tests that read the application log, which the process has once: they run alone, after the others, so
/// no other test's lines reach the log they capture.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientLogCollection
{
    public const string Name = "Client log";
}
