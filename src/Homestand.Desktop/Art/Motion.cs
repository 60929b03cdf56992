namespace Homestand.Desktop.Art;

/// <summary>
/// How a body moves in a clip at a moment: a lift, a squash, a lean toward the home (down), a tilt
/// and the two feet. Idle breathes, walking bobs on alternate feet, an attack draws back before it
/// strikes and then settles.
/// </summary>
public readonly record struct Motion(float Lift, float ScaleX, float ScaleY, float Lean, float Tilt, float LeftFoot,
    float RightFoot, float Strike)
{
    public static readonly Motion Still = new(0, 1, 1, 0, 0, 0, 0, 0);

    public static Motion Of(string clip, float progress)
    {
        switch (clip)
        {
            case "dj":
            case "dj0":
            case "dj1":
            {
                float s = MathF.Sin(progress * MathF.Tau);
                return Still with { ScaleX = 1 - 0.03f * s, ScaleY = 1 + 0.045f * s, Lift = 0.02f * s };
            }
            case "xz":
            {
                float phi = progress * MathF.Tau;
                float s = MathF.Sin(phi);
                return Still with
                {
                    Lift = MathF.Abs(s) * 0.1f,
                    ScaleY = 1 - 0.05f * MathF.Cos(2 * phi),
                    ScaleX = 1 + 0.03f * MathF.Cos(2 * phi),
                    Tilt = s * 5,
                    LeftFoot = MathF.Max(0, s) * 0.18f,
                    RightFoot = MathF.Max(0, -s) * 0.18f,
                };
            }
            case "gj":
                return Attack(progress);
            default:
                return Still;
        }
    }

    /// <summary>Draw back (0 to 0.4), strike (0.4 to 0.55), settle (0.55 to 1).</summary>
    static Motion Attack(float u)
    {
        if (u < 0.4f)
        {
            float k = Ease(u / 0.4f);
            return Still with { Lean = 0.16f * k, ScaleY = 1 - 0.12f * k, ScaleX = 1 + 0.1f * k };
        }
        if (u < 0.55f)
        {
            float k = (u - 0.4f) / 0.15f;
            return Still with { Lean = 0.16f - 0.46f * k, ScaleY = 0.88f + 0.26f * k, ScaleX = 1.1f - 0.16f * k, Strike = k };
        }
        float r = Ease((u - 0.55f) / 0.45f);
        return Still with { Lean = -0.3f * (1 - r), ScaleY = 1.14f - 0.14f * r, ScaleX = 0.94f + 0.06f * r, Strike = 1 - r };
    }

    public static float Ease(float t) => t * t * (3 - 2 * t);
}
