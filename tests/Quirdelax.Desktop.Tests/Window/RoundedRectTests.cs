using System.Numerics;
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Tests.Window;

public class RoundedRectTests
{
    [Theory]
    [InlineData(200, 100, 20, 20)]   // wide: the radius is a share of half the height
    [InlineData(100, 300, 25, 25)]   // tall: a share of half the width
    [InlineData(200, 100, 80, 50)]   // too round: the ends become half circles
    [InlineData(200, 100, 0, 0)]
    public void Roundness_gives_back_the_radius_by_raylibs_rule(float width, float height, float radius, float drawn)
    {
        var roundness = RoundedRect.Roundness(width, height, radius);
        // Raylib: radius = (width > height ? height : width) * roundness / 2.
        Assert.Equal(drawn, Math.Min(width, height) * roundness / 2, 3);
    }

    [Fact]
    public void The_outline_follows_the_edges_and_the_corner_circles()
    {
        var rect = new Rect(10, 20, 200, 100);
        var points = new List<Vector2>();
        RoundedRect.Outline(rect, 30, points);

        Assert.True(points.Count > 16);
        Vector2[] centres = [new(40, 50), new(180, 50), new(180, 90), new(40, 90)];
        foreach (var p in points)
        {
            Assert.InRange(p.X, rect.X - 0.001f, rect.Right + 0.001f);
            Assert.InRange(p.Y, rect.Y - 0.001f, rect.Bottom + 0.001f);
            // Every point lies on the circle of the corner it belongs to.
            var nearest = centres.MinBy(c => Vector2.DistanceSquared(c, p));
            Assert.Equal(30, Vector2.Distance(nearest, p), 2);
        }
        // Clockwise on screen (y down): a positive signed area.
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var (a, b) = (points[i], points[(i + 1) % points.Count]);
            area += a.X * b.Y - b.X * a.Y;
        }
        Assert.True(area > 0);
        var trueArea = 200 * 100 - (4 - MathF.PI) * 30 * 30;
        Assert.InRange(area / 2, trueArea * 0.995f, trueArea); // the polygon lies just inside the curve
    }

    [Fact]
    public void A_radius_too_large_for_the_rectangle_makes_round_ends()
    {
        var points = new List<Vector2>();
        RoundedRect.Outline(new Rect(0, 0, 300, 100), 500, points);
        Vector2[] ends = [new(50, 50), new(250, 50)];
        Assert.All(points, p => Assert.Equal(50, ends.Min(c => Vector2.Distance(c, p)), 2));
    }
}
