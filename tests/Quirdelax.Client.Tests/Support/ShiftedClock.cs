namespace Quirdelax.Client.Tests.Support;

/// <summary>The wall clock moved on by <see cref="Offset"/>: time that passes while a window is away.</summary>
public sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}
