namespace Tessaly.Platform.Animation;

/// <summary>Curves that map the share of a tween's time, 0 to 1, to the share of its way.</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    public static float OutQuad(float t) => t * (2 - t);

    /// <summary>A fast start and a slow end.</summary>
    public static float OutExpo(float t) => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
}
