using System.Numerics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// What one poll of the window saw of the left button, turned into the press and release the router gets, the
/// press first. Raylib tells a press or a release by comparing the button with the poll before, so a press
/// released within one poll (a touchpad tap, a quick click) shows as neither; <paramref name="PressedSince"/>
/// is whether the button went down at all since the last poll, which tells such a click from no click.
/// </summary>
internal readonly record struct PointerEdges(bool Pressed, bool Released, bool Held, bool PressedSince)
{
    /// <summary>A click whose press and release both fell within the poll.</summary>
    public bool Tapped => PressedSince && !Pressed && !Released && !Held;

    public bool Down => Pressed || Tapped;

    public bool Up => Released || Tapped;

    /// <summary>Queues the poll's press and release at <paramref name="at"/> (window pixels), the press first; answers how many.</summary>
    public int Send(InputRouter router, Vector2 at)
    {
        if (Down) router.PointerDown(at);
        if (Up) router.PointerUp(at);
        return (Down ? 1 : 0) + (Up ? 1 : 0);
    }
}
