/*
 * Stateless curves that a tween's SetEase accepts directly; each sends 0 to 0 and 1 to 1, so an
 * eased animation still begins and ends at its own values.
 */
namespace Zelq.Engine.Animation;

/// <summary>Common easing functions from progress 0..1 to eased progress.</summary>
public static class Easing
{
    public static float Linear(float t) => t;
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;
    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) => 1 - MathF.Pow(1 - t, 3);
    public static float InOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    public static float InOutCirc(float t) => t < 0.5f
        ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2
        : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;

    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        // Overshoots before settling: t = 0.5 gives about 1 - 0.338 + 0.425 = 1.088, so setters
        // receive values past the target.
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }
}
