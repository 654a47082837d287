using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Window;

public class ShelfPackerTests
{
    public static TheoryData<int[][], int> Blocks => new()
    {
        // blocks (width, height) in the order they come → how many of them fit in a 100 × 100 area
        { [[60, 40], [40, 40], [30, 20]], 3 },              // a shelf filled exactly, the next block on a new shelf
        { [[50, 30], [60, 70], [100, 30]], 2 },             // the tallest block of a shelf sets where the next one starts
        { [[100, 100], [1, 1]], 1 },                        // a full area takes nothing more
        { [[101, 10], [10, 101], [10, 10]], 1 },            // larger than the area: refused, the rest still fits
        { [[30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [30, 30]], 9 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Places_blocks_inside_the_area_without_overlap_until_it_is_full(int[][] blocks, int fitting)
    {
        var packer = new ShelfPacker(100, 100);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var block in blocks)
            if (packer.Place(block[0], block[1]) is { } at) placed.Add((at.X, at.Y, block[0], block[1]));

        Assert.Equal(fitting, placed.Count);
        foreach (var (x, y, w, h) in placed)
        {
            Assert.InRange(x, 0, 100 - w);
            Assert.InRange(y, 0, 100 - h);
        }
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap");
            }
    }
}
