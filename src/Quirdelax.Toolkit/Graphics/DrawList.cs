using System.Collections;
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

/// <summary>
/// The commands of one frame, reused from frame to frame. The commands are immutable; a command drawn again in
/// the same place with the same values is the last frame's object, so a frame that changes nothing allocates
/// nothing, and a backend can tell an unchanged command by reference.
/// </summary>
public sealed class DrawList
{
    private static readonly PopClip Pop = new();
    private DrawCommand[] items = new DrawCommand[256];
    private int count;

    public DrawList() => Commands = new View(this);

    /// <summary>This frame's commands (a live view: the next frame's drawing replaces them).</summary>
    public IReadOnlyList<DrawCommand> Commands { get; }

    public void Add(DrawCommand command)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = command;
    }

    /// <summary>Starts the next frame's commands; the last frame's stay at hand for reuse.</summary>
    public void Clear() => count = 0;

    public IEnumerable<TextRun> Texts => Commands.OfType<TextRun>();

    /// <summary>The command the last frame drew in the next place, if it is of type <typeparamref name="T"/>.</summary>
    private T? Previous<T>() where T : DrawCommand => count < items.Length ? items[count] as T : null;

    /// <summary>Keeps the last frame's command in the next place.</summary>
    private void Keep() => count++;

    public void FillRect(Rect rect, Color color, float radius = 0)
    {
        if (Previous<FillRect>() is { } old && old.Rect == rect && old.Color == color && old.Radius == radius) Keep();
        else Add(new FillRect(rect, color, radius));
    }

    public void StrokeRect(Rect rect, Color color, float thickness, float radius = 0)
    {
        if (Previous<StrokeRect>() is { } old && old.Rect == rect && old.Color == color && old.Thickness == thickness && old.Radius == radius) Keep();
        else Add(new StrokeRect(rect, color, thickness, radius));
    }

    public void Line(System.Numerics.Vector2 from, System.Numerics.Vector2 to, Color color, float thickness)
    {
        if (Previous<Line>() is { } old && old.From == from && old.To == to && old.Color == color && old.Thickness == thickness) Keep();
        else Add(new Line(from, to, color, thickness));
    }

    public void Picture(string key, Rect rect, Color tint, float radius = 0)
    {
        if (Previous<Picture>() is { } old && old.Key == key && old.Rect == rect && old.Tint == tint && old.Radius == radius) Keep();
        else Add(new Picture(key, rect, tint, radius));
    }

    public void Text(string text, System.Numerics.Vector2 position, float size, Color color, bool bold)
    {
        if (Previous<TextRun>() is { } old && old.Text == text && old.Position == position && old.Size == size && old.Color == color && old.Bold == bold) Keep();
        else Add(new TextRun(text, position, size, color, bold));
    }

    public void PushClip(Rect rect)
    {
        if (Previous<PushClip>() is { } old && old.Rect == rect) Keep();
        else Add(new PushClip(rect));
    }

    public void PopClip() => Add(Pop);

    private sealed class View(DrawList list) : IReadOnlyList<DrawCommand>
    {
        public DrawCommand this[int index] => (uint)index < (uint)list.count ? list.items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => list.count;

        public IEnumerator<DrawCommand> GetEnumerator()
        {
            for (var i = 0; i < list.count; i++) yield return list.items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
