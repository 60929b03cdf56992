namespace Homestand;

/// <summary>
/// Thresholds of the per-step counters. A counter adds the 0.02 s physics step and fires once it
/// reaches its threshold, but fifteen float additions of 0.02 come to 0.29999998, one hair short of
/// 0.3: without a tolerance every "0.3 s" would last sixteen steps and every "1.0 s" fifty-one. The
/// tolerance is far below one step, so it never lets a counter fire a step early.
/// </summary>
public static class StepTimer
{
    public const float Tolerance = 1e-4f;

    /// <summary>A rising counter has reached its threshold.</summary>
    public static bool Reached(float elapsed, float threshold) => elapsed >= threshold - Tolerance;

    /// <summary>A falling counter has run out (0 or less).</summary>
    public static bool RunOut(float left) => left <= Tolerance;
}
