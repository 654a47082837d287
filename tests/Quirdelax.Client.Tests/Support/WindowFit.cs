using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// What is wrong with the front-most layer as the player sees it: a text wider than its label, a text
/// leaving its card or the window, two texts of one card drawn over each other, a tap target outside the
/// window or too close to its side edge, two tap targets on top of each other. Texts are measured with the
/// root's own measurer.
/// </summary>
internal static class WindowFit
{
    /// <summary>How far a tap target keeps from the window's edges, in reference units.</summary>
    public const float EdgeGap = 8;
    private const float Slack = 0.5f;

    /// <summary>Each language in the smallest portrait window and in a wide one.</summary>
    public static TheoryData<string, int, int> Windows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "en", "es", "pt" })
        {
            data.Add(lang, 540, 960);
            data.Add(lang, 1000, 700);
        }
        return data;
    }

    /// <summary>A headless window of <paramref name="width"/> × <paramref name="height"/> measuring text as the window's font does; the test is skipped without that font.</summary>
    public static HeadlessHost MeasuredHost(int width, int height)
    {
        var measurer = FontMeasurer.Find();
        Skip.If(measurer is null, "DejaVu Sans is not installed");
        var host = new HeadlessHost(measurer: measurer);
        host.Root.SetWindowSize(new System.Numerics.Vector2(width, height));
        measurer.Follow(host.Root);
        return host;
    }

    public static List<string> Problems(UiRoot root, Element layer)
    {
        var problems = new List<string>();
        var window = new Rect(0, 0, root.ReferenceSize.X, root.ReferenceSize.Y);
        var seen = Seen(layer).ToList();
        var inks = new List<(Label Label, Rect Ink)>();
        foreach (var (label, visible) in seen.Where(s => s.Element is Label { Text.Length: > 0 }).Select(s => ((Label)s.Element, s.Visible)))
            inks.AddRange(CheckText(root, label, visible, window, problems).Select(ink => (label, ink)));
        for (var i = 0; i < inks.Count; i++)
            for (var j = i + 1; j < inks.Count; j++)
                // Texts on different cards: the card in front hides what is behind it.
                if (inks[i].Label != inks[j].Label && CardOf(inks[i].Label) == CardOf(inks[j].Label)
                    && inks[i].Ink.Intersect(inks[j].Ink) is { Width: > 1, Height: > 1 } common)
                    problems.Add($"\"{inks[i].Label.Text}\" and \"{inks[j].Label.Text}\" are drawn over each other at {Show(common)}");
        var targets = seen.Where(s => IsTapTarget(s.Element, window)).ToList();
        foreach (var (target, visible) in targets)
            if (visible.X < EdgeGap - Slack || visible.Y < -Slack || visible.Right > window.Width - EdgeGap + Slack || visible.Bottom > window.Height + Slack)
                problems.Add($"{Describe(target)} at {Show(visible)} is outside the window or on its side edge");
        for (var i = 0; i < targets.Count; i++)
            for (var j = i + 1; j < targets.Count; j++)
            {
                var (a, b) = (targets[i], targets[j]);
                if (a.Element.IsDescendantOf(b.Element) || b.Element.IsDescendantOf(a.Element)) continue;
                var common = a.Visible.Intersect(b.Visible);
                if (common.Width > 1 && common.Height > 1)
                    problems.Add($"{Describe(a.Element)} and {Describe(b.Element)} overlap at {Show(common)}");
            }
        return problems;
    }

    /// <summary>Fails with every problem of the front-most layer, under <paramref name="what"/>.</summary>
    public static void AssertFits(UiRoot root, Element layer, string what)
    {
        var problems = Problems(root, layer);
        Assert.True(problems.Count == 0, $"{what}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>The front-most layer: the top modal window, else the screen.</summary>
    public static Element FrontLayer(TestClient client) =>
        client.Modals.Stack.Top is { IsShown: true } top ? top : client.UIManager.Current!;

    /// <summary>Checks one label's lines and answers where their glyphs are seen.</summary>
    private static List<Rect> CheckText(UiRoot root, Label label, Rect visible, Rect window, List<string> problems)
    {
        var seenLines = new List<Rect>();
        var inner = label.InnerRect;
        var scale = label.WorldScale.X;
        var room = inner.Width / scale;
        var lineHeight = root.Measurer.LineHeight(label.FontSize) * label.WorldScale.Y;
        var block = label.Lines.Count * lineHeight;
        var top = label.VerticalAlign switch
        {
            TextAlign.Center => inner.Y + (inner.Height - block) / 2,
            TextAlign.End => inner.Bottom - block,
            _ => inner.Y,
        };
        var card = CardOf(label);
        var bounds = card is null ? window : card.WorldRect.Intersect(window);
        for (var i = 0; i < label.Lines.Count; i++)
        {
            var line = label.Lines[i];
            if (line.Length == 0) continue;
            var width = root.Measurer.Width(line, label.FontSize, label.Bold);
            if (width > room + Slack)
                problems.Add($"\"{line}\" is {width:0} wide in a label of {room:0} ({Describe(label)})");
            var left = label.HorizontalAlign switch
            {
                TextAlign.Center => inner.X + (inner.Width - width * scale) / 2,
                TextAlign.End => inner.Right - width * scale,
                _ => inner.X,
            };
            // The glyphs stand in the middle of their line box, as the label draws them.
            var glyphs = label.FontSize * label.WorldScale.Y;
            var ink = new Rect(left, top + i * lineHeight + (lineHeight - glyphs) / 2, width * scale, glyphs);
            // Only the part not clipped away by a scrolling view is seen.
            if (ink.Intersect(visible) is { Width: <= 0 } or { Height: <= 0 }) continue;
            seenLines.Add(ink.Intersect(visible));
            if (ink.X < bounds.X - Slack || ink.Right > bounds.Right + Slack || ink.Y < bounds.Y - Slack || ink.Bottom > bounds.Bottom + Slack)
                problems.Add($"\"{line}\" at {Show(ink)} leaves {(card is null ? "the window" : "its card " + Describe(card) + " at " + Show(card.WorldRect))}");
        }
        return seenLines;
    }

    /// <summary>The nearest filled box the label stands on, when it is smaller than the window.</summary>
    private static Box? CardOf(Element element)
    {
        for (var parent = element.Parent; parent is not null; parent = parent.Parent)
            if (parent is Box { Fill.A: > 0 } box && box is not Button) return box;
        return null;
    }

    /// <summary>Something the player presses; a backdrop or an overlay as large as a good part of the window is not one.</summary>
    private static bool IsTapTarget(Element element, Rect window) =>
        (element is Button or InputField or Toggle or Slider || (element.Interactive && !element.IgnoresPointer))
        && element.WorldRect.Width * element.WorldRect.Height < window.Width * window.Height / 4;

    /// <summary>Every element shown and not faded out, with the part of it its clipping ancestors let through.</summary>
    private static IEnumerable<(Element Element, Rect Visible)> Seen(Element layer)
    {
        var pending = new Stack<(Element, Rect)>();
        pending.Push((layer, new Rect(-1e6f, -1e6f, 2e6f, 2e6f)));
        while (pending.Count > 0)
        {
            var (element, clip) = pending.Pop();
            if (!element.Visible || element.Alpha <= 0.01f || element.Scale.X <= 0.01f || element.Scale.Y <= 0.01f) continue;
            var visible = element.WorldRect.Intersect(clip);
            var flat = element.WorldRect.Width <= 0 || element.WorldRect.Height <= 0; // a text in a place of no size is seen overflowing
            var seen = (visible.Width > 0 && visible.Height > 0) || (flat && clip.Contains(element.WorldRect.Position));
            if (seen) yield return (element, flat ? element.WorldRect : visible);
            else if (element.Clip) continue;
            // A container without a size of its own may still hold children that are seen.
            var inner = element.Clip ? visible : clip;
            foreach (var child in element.Children) pending.Push((child, inner));
        }
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string Describe(Element element)
    {
        var path = new List<string>();
        for (var e = element; e is not null && path.Count < 3; e = e.Parent) path.Add(e.ToString());
        return string.Join(" < ", path);
    }
}
