using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>A word on a row of word-board cells, its first letters marked by a finger's stroke dragged across them.</summary>
public sealed class TracePicture : Element
{
    public TracePicture(string word, int traced)
    {
        Name = "trace picture";
        traced = Math.Clamp(traced, 1, word.Length);
        Size = new(word.Length * SampleCells.Size, SampleCells.Size);
        for (var i = 0; i < word.Length; i++)
        {
            var at = new Vector2(i * SampleCells.Size, 0);
            Add(i < traced ? SampleCells.Traced(word[i], at) : SampleCells.Cell(SampleLook.Shown, word[i], at));
        }
        Add(new Stroke(traced) { RelativeSizeAxes = Axes.Both, Size = Vector2.One, IgnoresPointer = true });
    }

    /// <summary>The stroke over the cells: from the first cell's middle to the finger, on the last traced cell.</summary>
    private sealed class Stroke(int traced) : Element
    {
        protected override void DrawSelf(DrawContext context)
        {
            var scale = WorldScale.X;
            var r = WorldRect;
            var cell = SampleCells.Size * scale;
            var from = new Vector2(r.X + cell / 2, r.Y + cell * 0.85f); // along the cells' foot, clear of their letters
            var to = new Vector2(r.X + cell * (traced - 0.35f), r.Y + cell * 0.85f);
            context.Polyline(Style.Ink with { A = 150 }, 10 * scale, from, to);
            context.FillRect(new Rect(to.X - 18 * scale, to.Y - 18 * scale, 36 * scale, 36 * scale), Style.Ink with { A = 110 }, 18 * scale);
        }
    }
}
