using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Desktop.Window;

/// <summary>A copy of the draw list last put on screen, to tell whether a new frame would look the same.</summary>
public sealed class DrawnCommands
{
    private readonly List<DrawCommand> commands = [];
    private bool any;

    /// <summary>True when <paramref name="list"/> holds the same commands, in the same order, as the remembered one.</summary>
    public bool SameAs(DrawList list)
    {
        var next = list.Commands;
        if (!any || next.Count != commands.Count) return false;
        for (var i = 0; i < next.Count; i++)
            if (!ReferenceEquals(next[i], commands[i]) && !next[i].Equals(commands[i])) return false;
        return true;
    }

    /// <summary>Keeps the commands (immutable records, so no deep copy is needed).</summary>
    public void Remember(DrawList list)
    {
        commands.Clear();
        var next = list.Commands;
        for (var i = 0; i < next.Count; i++) commands.Add(next[i]);
        any = true;
    }
}
