using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>
/// The per-step counters count whole physics steps, never summed seconds: fifteen float additions of
/// 0.02 come to 0.29999998, so a counter of seconds would need a tolerance to fire on the right step.
/// A duration given in seconds is turned into its steps once: 0.3 s is exactly 15 steps, 1.0 s 50, and a
/// duration between two step counts (a cooldown divided by the attack speed) lasts until the first step
/// that reaches it.
/// </summary>
public static class StepTimer
{
    /// <summary>The whole physics steps that make up <paramref name="seconds"/>; 0 for none or an undefined length.</summary>
    public static int Steps(float seconds)
    {
        if (!(seconds > 0)) return 0;
        double steps = seconds / (double)World.FixedStep;
        if (steps >= int.MaxValue) return int.MaxValue;
        // A decimal length is never exact in binary (0.3f / 0.02f is 15.0000006): within a hair of a
        // whole count, it is that count.
        double whole = Math.Round(steps);
        return (int)(Math.Abs(steps - whole) < 1e-4 ? whole : Math.Ceiling(steps));
    }
}
