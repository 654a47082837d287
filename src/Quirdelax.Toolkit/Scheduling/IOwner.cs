namespace Quirdelax.Toolkit.Scheduling;

/// <summary>
/// Something that owns scheduled work and tweens, usually an element. Work whose owner is no longer alive is
/// cancelled instead of run, and the host cancels an element's work when it removes the element.
/// </summary>
public interface IOwner
{
    bool IsAlive { get; }
}
