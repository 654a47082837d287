using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Graphics;

/// <summary>What a frame draws, in order: the toolkit's whole output. A backend only draws these; tests read them.</summary>
public abstract record DrawCommand;

public sealed record FillRect(Rect Rect, Color Color, float Radius = 0) : DrawCommand;

public sealed record StrokeRect(Rect Rect, Color Color, float Thickness, float Radius = 0) : DrawCommand;

public sealed record Line(System.Numerics.Vector2 From, System.Numerics.Vector2 To, Color Color, float Thickness) : DrawCommand;

/// <summary>A picture by its key (the backend caches the decoded texture), stretched into <paramref name="Rect"/>.</summary>
public sealed record Picture(string Key, Rect Rect, Color Tint, float Radius = 0) : DrawCommand;

/// <summary>One line of text with its top-left corner at <paramref name="Position"/>.</summary>
public sealed record TextRun(string Text, System.Numerics.Vector2 Position, float Size, Color Color, bool Bold) : DrawCommand;

public sealed record PushClip(Rect Rect) : DrawCommand;

public sealed record PopClip : DrawCommand;

/// <summary>The commands of one frame, reused from frame to frame.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = [];

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Add(DrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();

    public IEnumerable<TextRun> Texts => commands.OfType<TextRun>();
}
