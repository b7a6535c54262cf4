/*
 * Turns a tween's linear progress into the blend factor that Tween<T>.ValueAt passes to its lerp.
 * Evaluate pins both ends, then picks a formula: the quad, cubic and back Out curves flip their In
 * curve as 1 - f(1 - t), and their InOut forms join two half-size copies at t = 0.5. Nothing is
 * stored, so equal inputs give equal results.
 */
namespace PacketTiles.Runtime;

/// <summary>The ease curves: progress in 0..1 to eased progress (back and elastic leave 0..1 on the way).</summary>
public static class EaseFunctions
{
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves InBack's result; the dip still comes out near 0.1, as in
    /// InBack.
    /// </summary>
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Scales 10 * t into radians, so one full swing takes 0.3 of the progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        // exact ends whatever the curve's float rounding, so a finished tween sits exactly on its value
        if (t <= 0f) return 0f;
        // OutElastic's formula alone would end near 1.0005.
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - Square(1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(2f - 2f * t) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, BackInOutOvershoot) / 2f
                : 1f - InBack(2f - 2f * t, BackInOutOvershoot) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.OutBounce => OutBounce(t),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
        };
    }

    static float Square(float x) => x * x;

    static float Cube(float x) => x * x * x;

    // dips below zero by the overshoot before rising to one
    static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    static float OutBounce(float t)
    {
        // Equals width squared, so the arcs meet at 1: at t = 1 / 2.75, strength * t * t is 1.
        const float strength = 7.5625f;
        const float width = 2.75f;
        if (t < 1f / width) return strength * t * t;
        // Bottoms out at 0.75 when t = 1.5 / 2.75; 0.5 / 2.75 to either side adds 0.25.
        if (t < 2f / width) return strength * Square(t - 1.5f / width) + 0.75f;
        if (t < 2.5f / width) return strength * Square(t - 2.25f / width) + 0.9375f;
        return strength * Square(t - 2.625f / width) + 0.984375f;
    }
}
