using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Hosting;

/// <summary>What a window needs from the user interface it shows: the tree, its input, and one frame at a time.</summary>
public interface IUiHost
{
    UiRoot Root { get; }

    InputRouter Input { get; }

    /// <summary>Advances virtual time by <paramref name="seconds"/>, runs the frame's work and answers what to draw.</summary>
    DrawList Frame(double seconds);

    /// <summary>Whether anything is moving or due soon; when false and no input arrives the window may sleep.</summary>
    bool IsBusy { get; }

    /// <summary>Seconds until the host's next timed work is due, from the last frame (null: nothing is); an idle window wakes for it.</summary>
    double? SecondsUntilDue => null;

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    void FocusChanged(bool focused);
}
