namespace Quirdelax.Toolkit.Animation;

/// <summary>
/// Easing curves: progress 0..1 in, eased progress out, with f(0) = 0 and f(1) = 1. OutBack and OutElastic go
/// past 1 on the way.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> InQuad = t => t * t;
    public static readonly Func<float, float> OutQuad = t => 1 - (1 - t) * (1 - t);
    public static readonly Func<float, float> InOutQuad = t => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
    public static readonly Func<float, float> OutCubic = t => 1 - Cube(1 - t);
    public static readonly Func<float, float> InOutCubic = t => t < 0.5f ? 4 * Cube(t) : 1 - 4 * Cube(1 - t);

    public static readonly Func<float, float> OutBack = t =>
    {
        var u = t - 1;
        return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
    };

    public static readonly Func<float, float> OutElastic = t => t switch
    {
        <= 0 => 0,
        >= 1 => 1,
        _ => MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * (2 * MathF.PI / 3)) + 1,
    };

    /// <summary>What a tween uses when given no easing.</summary>
    public static Func<float, float> Default => OutQuad;

    private static float Cube(float x) => x * x * x;
}
