/*
 * Checks how elements are placed, sized, wrapped, drawn and owned within the tree. Most tests
 * build a small tree under a root of 1080 by 1920 units, run a frame and compare world rectangles,
 * label lines or draw commands with numbers worked out by hand. Changes to the tree show in the
 * layout after the next frame, while adding and removing take effect at once. The harness measures
 * text at a fixed width per letter, half the font size, which is what makes the line breaks
 * predictable.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Elements;

public class LayoutTests
{
    /// <summary>
    /// The corner is the anchor times the parent's size, plus the position, less the pivot times
    /// the element's own size. Centred, that is 540 - 100 = 440 across and 960 - 50 = 910 down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 10, 20, 10, 20)]          // top-left anchor and pivot: the position is the corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 440, 910)] // centred in the parent
    [InlineData(1, 1, 1, 1, 0, 0, 880, 1820)]         // bottom-right corner
    [InlineData(1, 0, 0, 0, -200, 0, 880, 0)]         // right edge, pulled left by the position
    public void Anchor_pivot_and_position_place_an_element(float ax, float ay, float px, float py, float x, float y, float left, float top)
    {
        var ui = new TreeHarness();
        var box = ui.Root.Add(new Box { Anchor = new(ax, ay), Pivot = new(px, py), Position = new(x, y), Size = new(200, 100) });
        ui.Frame();
        Assert.Equal(new Rect(left, top, 200, 100), box.WorldRect);
    }

    [Fact]
    public void A_wrapper_that_fits_its_children_grows_with_them_inside_a_stack()
    {
        var ui = new TreeHarness();
        var column = ui.Root.Add(new Stack { Size = new(400, 0), AutoSize = true });
        // The width is a share of the parent's, while the height comes from the children and the
        // padding above and below them.
        var wrapper = column.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 0), FitsChildrenHeight = true, Padding = new Thickness(0, 10, 0, 10) });
        var inner = wrapper.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true });
        inner.Add(new Box { Size = new(50, 120) });
        var late = inner.Add(new Box { Size = new(50, 80), Visible = false });
        ui.Frame();
        // The visible box of 120 and twice 10 of padding; the hidden box of 80 takes no room yet.
        Assert.Equal(140, wrapper.WorldRect.Height);
        Assert.Equal(140, column.WorldRect.Height);

        // Showing the box must carry its 80 units up through the inner stack to the wrapper: 120 +
        // 80 + 20 = 220.
        late.Visible = true;
        ui.Frame();
        Assert.Equal(220, wrapper.WorldRect.Height);
    }

    [Fact]
    public void Relative_sizes_padding_and_scale_compose_down_the_tree()
    {
        var ui = new TreeHarness();
        var panel = ui.Root.Add(new Box { RelativeSizeAxes = Axes.Both, Size = new(0.5f, 0.25f), Padding = Thickness.All(20) });
        // On a relative axis the size is a share of the parent's inner width: 540 less 20 on each
        // side gives 500, while the height of 100 stays in units.
        var child = panel.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 100) });
        var scaled = ui.Root.Add(new Box { Position = new(100, 100), Size = new(100, 100), Pivot = new(0.5f, 0.5f), Scale = new(2, 2) });
        var inner = scaled.Add(new Box { Size = new(10, 10), Position = new(5, 5) });
        ui.Frame();

        Assert.Equal(new Rect(0, 0, 540, 480), panel.WorldRect);
        Assert.Equal(new Rect(20, 20, 500, 100), child.WorldRect);
        // Unscaled, the box spans 50 to 150 on both axes; doubled about its centre at 100 it spans
        // 0 to 200.
        Assert.Equal(new Rect(0, 0, 200, 200), scaled.WorldRect); // grows about its pivot
        // The parent's scale applies to the child's position as well as its size, so 5 becomes 10
        // and 10 becomes 20.
        Assert.Equal(new Rect(10, 10, 20, 20), inner.WorldRect);
    }

    /// <summary>
    /// The smaller of the two ratios is the scale, and the space left over is split evenly. For
    /// 1000 by 960 the ratios are about 0.93 and 0.5, so 540 of the width is used and 230 is left
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1, 0, 0)]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]  // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]  // tall window: bars top and bottom
    public void The_reference_area_is_letterboxed_into_any_window(float w, float h, float scale, float offsetX, float offsetY)
    {
        var root = new UiRoot(new Vector2(1080, 1920), new FixedWidthMeasurer());
        root.SetWindowSize(new Vector2(w, h));
        Assert.Equal(scale, root.ScreenScale, 3);
        Assert.Equal(new Vector2(offsetX, offsetY), root.ScreenOffset);
        // Going to the screen and back must return the same point, or pointer input would miss
        // what is drawn.
        Assert.Equal(new Vector2(540, 960), root.ToReference(root.ToScreen(new Vector2(540, 960))));
    }

    [Fact]
    public void Stacks_line_up_visible_children_and_size_to_them()
    {
        var ui = new TreeHarness();
        var stack = ui.Root.Add(new Stack { Size = new(400, 0), Spacing = 10, AutoSize = true, Padding = new Thickness(0, 5, 0, 5) });
        var a = stack.Add(new Box { Size = new(400, 100) });
        // The height of 999 would show up at once in the places below if the hidden child were
        // counted.
        var hidden = stack.Add(new Box { Size = new(400, 999), Visible = false });
        var c = stack.Add(new Label { RelativeSizeAxes = Axes.X, Size = new(1, 0), Text = "one two three four five six", FontSize = 40, Wrap = true, AutoHeight = true });
        ui.Frame();

        // Top padding, the first box and one spacing: a hidden child takes neither height nor a
        // gap of its own.
        Assert.Equal(5 + 100 + 10, c.WorldRect.Y);
        Assert.Equal(2, c.Lines.Count); // 400 units hold 20 characters at 40 units
        // The label's two lines at size 40 take 100 units, so the stack adds up to 220 with its
        // padding.
        Assert.Equal(5 + 100 + 10 + 100 + 5, stack.WorldRect.Height);
        Assert.Equal(5, a.WorldRect.Y);
    }

    [Theory]
    [InlineData("short", 1)]
    [InlineData("a phrase that needs wrapping here", 2)]
    [InlineData("line one\nline two", 2)]
    [InlineData("", 1)]
    public void Labels_wrap_at_words_and_keep_line_breaks(string text, int lines)
    {
        var ui = new TreeHarness();
        var label = ui.Root.Add(new Label { Size = new(500, 200), FontSize = 40, Text = text, Wrap = true });
        ui.Frame();
        // An empty text still counts as one line.
        Assert.Equal(lines, label.Lines.Count);
    }

    // 500 units hold 25 characters at 40 units; filling each line in turn would leave the last word alone.
    [Theory]
    [InlineData("one two three four five six", new[] { "one two three four", "five six" })]
    [InlineData("the longest words together", new[] { "the longest", "words together" })]
    [InlineData("one two three\nfour", new[] { "one two three", "four" })] // a paragraph of its own
    [InlineData("averyveryverylongwordhere tail", new[] { "averyveryverylongwordhere", "tail" })] // nothing to take down
    [InlineData("aaaa bbbbbbbbbbbbbbbbbbbb cccccccccccccccccc", new[] { "aaaa bbbbbbbbbbbbbbbbbbbb", "cccccccccccccccccc" })] // the line above keeps two words
    [InlineData("aa bb cccccccccccccccc dddddddddddddddd", new[] { "aa bb cccccccccccccccc", "dddddddddddddddd" })] // no room for two
    public void A_wrapped_paragraph_does_not_end_on_a_lone_word_when_the_line_has_room(string text, string[] expected)
    {
        var ui = new TreeHarness();
        var label = ui.Root.Add(new Label { Size = new(500, 400), FontSize = 40, Text = text, Wrap = true });
        ui.Frame();
        // Filling each line in turn would give one two three four five, then six alone; five is
        // taken down because five six fits. A word is only moved within its own paragraph.
        Assert.Equal(expected, label.Lines);
    }

    [Fact]
    public void Drawing_follows_tree_order_with_alpha_tint_and_clipping()
    {
        var ui = new TreeHarness();
        // The yellow tint leaves this red fill as it is, so the tint shows only on the white
        // child.
        var panel = ui.Root.Add(new Box { Size = new(100, 100), Fill = new Color(255, 0, 0), Alpha = 0.5f, Clip = true, Colour = new Color(255, 255, 0) });
        panel.Add(new Box { Size = new(50, 50), Fill = new Color(255, 255, 255) });
        ui.Root.Add(new Box { Size = new(10, 10), Visible = false });
        ui.Frame();

        var commands = ui.Draw.Commands;
        // The panel's fill, the clip's start, the child's fill and the clip's end; the hidden box
        // adds nothing.
        Assert.Equal(4, commands.Count);
        // Half of 255 is 127.5, which is cut to 127.
        Assert.Equal(new Color(255, 0, 0, 127), ((FillRect)commands[0]).Color);
        // The clip starts after the panel's own fill, so it bounds the children only.
        Assert.IsType<PushClip>(commands[1]);
        Assert.Equal(new Color(255, 255, 0, 127), ((FillRect)commands[2]).Color); // the white child takes the tint
        Assert.IsType<PopClip>(commands[3]);
    }

    [Fact]
    public void Elements_belong_to_one_parent_and_leave_the_tree_with_their_children()
    {
        var ui = new TreeHarness();
        var parent = ui.Root.Add(new Element());
        var child = parent.Add(new Element());
        var removed = new List<Element>();
        ui.Root.ElementRemoved += removed.Add;
        Assert.True(child.IsAlive);
        // An element that has a parent is refused, not moved, so it must be removed first.
        Assert.Throws<InvalidOperationException>(() => ui.Root.Add(child));

        parent.RemoveFromParent();

        Assert.False(child.IsAlive);
        Assert.Null(child.Root);
        // The root reports each element of the removed branch, children before their parent,
        // though only the parent was taken out.
        Assert.Equal([child, parent], removed);
    }
}
