/*
 * Checks that a pushed clip rectangle is cut to the clip already in force, and that fractional
 * rectangles become whole pixels without gaps between neighbours.
 */
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Tests.Window;

public class ClipStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_popping_gives_back_the_outer_one()
    {
        var clips = new ClipStack();
        var area = new PixelRect(40, 0, 500, 900);
        clips.Reset(area);

        Assert.Equal(new PixelRect(40, 100, 300, 200), clips.Push(new PixelRect(0, 100, 340, 200)));  // cut to the area
        Assert.Equal(new PixelRect(200, 150, 140, 150), clips.Push(new PixelRect(200, 150, 400, 400))); // cut to the list
        Assert.True(clips.Push(new PixelRect(600, 0, 10, 10)).IsEmpty);                              // outside: nothing shows
        // Pop returns the clip that applies afterwards, so the first pop drops the empty clip and
        // gives back the one beneath it.
        Assert.Equal(new PixelRect(200, 150, 140, 150), clips.Pop());
        Assert.Equal(new PixelRect(40, 100, 300, 200), clips.Pop());
        Assert.Equal(area, clips.Pop());
        Assert.Equal(area, clips.Pop()); // one pop too many keeps the area
        Assert.Equal(0, clips.Depth);
    }

    [Fact]
    public void Edges_round_to_the_nearest_pixel_so_neighbours_share_them()
    {
        // The upper rectangle ends at 20.6 + 50.2 = 70.8, where the lower one starts; both round
        // to 71, so the upper height is 71 - 21 = 50.
        var upper = PixelRect.Round(new Rect(10.4f, 20.6f, 99.8f, 50.2f));
        var lower = PixelRect.Round(new Rect(10.4f, 70.8f, 99.8f, 10f));
        Assert.Equal(new PixelRect(10, 21, 100, 50), upper);
        Assert.Equal(upper.Bottom, lower.Y);
    }
}
