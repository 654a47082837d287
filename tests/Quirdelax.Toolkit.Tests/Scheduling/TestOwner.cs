using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Toolkit.Tests.Scheduling;

/// <summary>An owner whose life the test decides.</summary>
public sealed class TestOwner(string name = "owner") : IOwner
{
    public bool IsAlive { get; set; } = true;

    public override string ToString() => name;
}
