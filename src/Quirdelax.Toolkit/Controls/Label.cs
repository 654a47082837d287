using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Controls;

public enum TextAlign { Start, Center, End }

/// <summary>
/// Text, wrapped at word boundaries to the label's width when <see cref="Wrap"/> is on, aligned in both
/// directions. With <see cref="AutoHeight"/> the label grows to hold all its lines.
/// </summary>
public class Label : Element
{
    private string text = "";
    private List<string> lines = [];
    private (string Text, float Width, float Size, bool Bold, bool Wrap, ITextMeasurer? Measurer, float Scale) laidOut;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 48;
    public bool Bold { get; set; }
    public Color TextColour { get; set; } = Color.Black;
    public TextAlign HorizontalAlign { get; set; } = TextAlign.Start;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool AutoHeight { get; set; }

    /// <summary>The lines as last laid out.</summary>
    public IReadOnlyList<string> Lines => lines;

    protected override void PrepareLayout(Vector2 resolvedSize)
    {
        var measurer = Root?.Measurer ?? new FixedWidthMeasurer();
        // The lines stay as they are while nothing they depend on changes: a still frame splits no text.
        // (The measured width of a text follows the window's scale.)
        var key = (text, Wrap ? InnerSizeOf(resolvedSize).X : 0, FontSize, Bold, Wrap, Root?.Measurer, Root?.ScreenScale ?? 1);
        if (laidOut != key)
        {
            lines = Wrap ? WrapLines(text, key.Item2, measurer) : [.. text.Split('\n')];
            laidOut = key;
        }
        if (AutoHeight && (RelativeSizeAxes & Layout.Axes.Y) == 0)
            Size = Size with { Y = lines.Count * measurer.LineHeight(FontSize) + Padding.Vertical };
    }

    private List<string> WrapLines(string value, float width, ITextMeasurer measurer)
    {
        var result = new List<string>();
        foreach (var paragraph in value.Split('\n'))
        {
            var first = result.Count;
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Width(candidate, FontSize, Bold) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
            if (result.Count - first >= 2) AvoidLoneLastWord(result, width, measurer);
        }
        return result;
    }

    /// <summary>
    /// A wrapped paragraph whose last line would hold a single word takes the word before it down too, when
    /// the last line has room for both and the line above keeps at least two words.
    /// </summary>
    private void AvoidLoneLastWord(List<string> lines, float width, ITextMeasurer measurer)
    {
        var last = lines[^1];
        var above = lines[^2];
        if (last.Length == 0 || last.Contains(' ', StringComparison.Ordinal)) return;
        var cut = above.LastIndexOf(' ');
        if (cut <= 0 || !above[..cut].Contains(' ', StringComparison.Ordinal)) return;
        var joined = above[(cut + 1)..] + " " + last;
        if (measurer.Width(joined, FontSize, Bold) > width) return;
        lines[^2] = above[..cut];
        lines[^1] = joined;
    }

    protected override void DrawSelf(DrawContext context)
    {
        if (text.Length == 0) return;
        var measurer = Root?.Measurer ?? new FixedWidthMeasurer();
        var scale = WorldScale.Y;
        var size = FontSize * scale;
        var lineHeight = measurer.LineHeight(FontSize) * scale;
        var inner = InnerRect;
        var block = lines.Count * lineHeight;
        var y = VerticalAlign switch
        {
            TextAlign.Center => inner.Y + (inner.Height - block) / 2,
            TextAlign.End => inner.Bottom - block,
            _ => inner.Y,
        };
        foreach (var line in lines)
        {
            var width = measurer.Width(line, FontSize, Bold) * scale;
            var x = HorizontalAlign switch
            {
                TextAlign.Center => inner.X + (inner.Width - width) / 2,
                TextAlign.End => inner.Right - width,
                _ => inner.X,
            };
            // Half the leading above each line keeps the glyphs centred in their line box.
            context.Text(line, new Vector2(x, y + (lineHeight - size) / 2), size, TextColour, Bold);
            y += lineHeight;
        }
    }
}
