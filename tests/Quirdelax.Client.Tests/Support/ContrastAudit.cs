using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// Checks every line of text a frame draws against what lies under it: the fills drawn before it that cover
/// its first glyph, laid over each other by their alpha on the window's letterbox colour. Text on a picture is
/// left out (its pixels are unknown), as is text something else is drawn over (a screen under a modal's
/// backdrop), and so is the text of an inactive control (a disabled button, a key out
/// of play), as the accessibility measure allows.
/// </summary>
public static class ContrastAudit
{
    /// <summary>Window pixels per reference unit in the desktop's window (540 wide for the 1080-wide reference).</summary>
    public const float PixelsPerUnit = 0.5f;

    /// <summary>One line of text too faint for its size.</summary>
    public sealed record Faint(string Where, string Text, Color Ink, Color Under, double Ratio, double Needed)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Where}: \"{Text}\" {Hex(Ink)} on {Hex(Under)} is {Ratio:F2}:1, needs {Needed}:1");
    }

    /// <summary>The lines of the host's next frame that fall short.</summary>
    public static List<Faint> Check(HeadlessHost ui, string where)
    {
        var list = ui.Step();
        var inactive = InactiveTexts(ui.Root).ToList();
        var faint = new List<Faint>();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i] is not TextRun { Text.Length: > 0 } run || string.IsNullOrWhiteSpace(run.Text) || run.Color.A < 8) continue;
            var glyph = run.Position + new Vector2(run.Size * 0.3f, run.Size * 0.55f);
            if (!Within(new Rect(0, 0, ui.Root.ReferenceSize.X, ui.Root.ReferenceSize.Y), glyph)) continue;
            if (inactive.Any(r => Within(r, glyph))) continue;
            if (Covered(commands, i, glyph) || Under(commands, i, glyph) is not { } under) continue;
            var ink = ColorContrast.Over(run.Color, under);
            var ratio = ColorContrast.Ratio(ink, under);
            var needed = ColorContrast.Required(run.Size * PixelsPerUnit);
            if (ratio < needed) faint.Add(new Faint(where, run.Text, ink, under, ratio, needed));
        }
        return faint;
    }

    /// <summary>The colour under <paramref name="at"/> before command <paramref name="index"/>; null on a picture.</summary>
    private static Color? Under(IReadOnlyList<DrawCommand> commands, int index, Vector2 at)
    {
        Color? colour = Style.Letterbox;
        var clips = new Stack<Rect>();
        for (var i = 0; i < index; i++)
        {
            switch (commands[i])
            {
                case PushClip push: clips.Push(push.Rect); break;
                case PopClip when clips.Count > 0: clips.Pop(); break;
                case FillRect fill when fill.Color.A > 0 && Within(fill.Rect, at) && clips.All(c => Within(c, at)):
                    colour = fill.Color.A == 255 ? fill.Color : colour is { } below ? ColorContrast.Over(fill.Color, below) : null;
                    break;
                case Picture picture when picture.Tint.A > 0 && Within(picture.Rect, at) && clips.All(c => Within(c, at)):
                    colour = null;
                    break;
            }
        }
        return colour;
    }

    /// <summary>Whether anything drawn after command <paramref name="index"/> lies over <paramref name="at"/> (a modal's backdrop over a screen).</summary>
    private static bool Covered(IReadOnlyList<DrawCommand> commands, int index, Vector2 at)
    {
        for (var i = index + 1; i < commands.Count; i++)
            if (commands[i] is FillRect { Color.A: > 0 } fill && fill.Rect.Contains(at) || commands[i] is Picture { Tint.A: > 0 } picture && picture.Rect.Contains(at))
                return true;
        return false;
    }

    /// <summary>Where the labels of inactive controls lie.</summary>
    private static IEnumerable<Rect> InactiveTexts(Element root) =>
        root.SelfAndDescendants()
            .Where(e => e.IsShown && e is Button { Enabled: false } or Key { Touchable: false, IsPlaced: false })
            .SelectMany(e => e.SelfAndDescendants().OfType<Label>())
            .Select(l => l.WorldRect);

    private static bool Within(Rect rect, Vector2 at) => rect.Contains(at);

    private static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
