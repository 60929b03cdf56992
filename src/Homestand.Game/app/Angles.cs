using System.Numerics;

namespace Homestand.Game.app;

public static class Angles
{
    const float DegreesPerRadian = 57.29578f;

    /// <summary>Degrees between v and the up axis (0, 1), 0 to 180, unsigned; 0 when v has no length.</summary>
    public static float FromUp(Vector2 v)
    {
        float length = v.Length();
        if (length < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * DegreesPerRadian;
    }
}
