using System.Numerics;

namespace Quirdelax.Toolkit.Input;

/// <summary>
/// An element that sees every pointer stroke of its tree, wherever it lands and before the tree does
/// (gesture recognisers: an edge swipe, a pull). Positions are in window pixels, times in virtual seconds.
/// It watches while it is attached.
/// </summary>
public interface IStrokeWatcher
{
    void StrokeBegan(Vector2 position, double time);
    void StrokeMoved(Vector2 position, double time) { }
    void StrokeEnded(Vector2 position, double time);
}
