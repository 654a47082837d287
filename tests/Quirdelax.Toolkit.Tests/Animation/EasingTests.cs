/*
 * Checks easing curves at both ends, at one half and for their shape in between. The theory passes
 * a curve's name, which is looked up in Curves because attribute arguments cannot hold delegates.
 */
using Quirdelax.Toolkit.Animation;

namespace Quirdelax.Toolkit.Tests.Animation;

public class EasingTests
{
    private static readonly Dictionary<string, Func<float, float>> Curves = new()
    {
        ["Linear"] = Easing.Linear,
        ["InQuad"] = Easing.InQuad,
        ["OutQuad"] = Easing.OutQuad,
        ["InOutQuad"] = Easing.InOutQuad,
        ["OutCubic"] = Easing.OutCubic,
        ["InOutCubic"] = Easing.InOutCubic,
        ["OutBack"] = Easing.OutBack,
        ["OutElastic"] = Easing.OutElastic,
    };

    [Theory]
    [InlineData("Linear", 0.5f, false)]
    [InlineData("InQuad", 0.25f, false)]
    [InlineData("OutQuad", 0.75f, false)]
    [InlineData("InOutQuad", 0.5f, false)]
    [InlineData("OutCubic", 0.875f, false)]
    [InlineData("InOutCubic", 0.5f, false)]
    [InlineData("OutBack", 1.0876975f, true)]
    [InlineData("OutElastic", 1.015625f, true)]
    public void Each_curve_runs_from_0_to_1_through_its_halfway_value(string name, float halfway, bool overshoots)
    {
        var ease = Curves[name];

        Assert.Equal(0f, ease(0));
        Assert.Equal(1f, ease(1));
        // Compared to five decimals; OutCubic, for example, gives 1 - 0.5³ = 0.875.
        Assert.Equal(halfway, ease(0.5f), 5);

        // 101 samples cover 0.00 to 1.00 with both ends included.
        var samples = Enumerable.Range(0, 101).Select(i => ease(i / 100f)).ToArray();
        Assert.Equal(overshoots, samples.Any(v => v > 1));
        // A curve that passes 1 must come back down to end there, so only the others are required
        // never to fall.
        if (!overshoots)
            Assert.All(samples.Zip(samples.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"{name} turns back"));
    }
}
