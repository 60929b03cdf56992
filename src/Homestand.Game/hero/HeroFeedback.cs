using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>
/// Shows a hit on the hero at a glance: the hero flashes red for a moment and the damage rises above
/// it as a red number with a minus sign (the sign tells it from the enemies' white numbers without
/// its colour).
/// </summary>
public sealed class HeroFeedback : Component
{
    /// <summary>Physics steps the red flash lasts: 0.3 s.</summary>
    public static readonly int FlashSteps = StepTimer.Steps(0.3f);
    public static readonly Color4 FlashColor = SpNum.HurtColor;
    static readonly Vector3 NumberOffset = new(0, 0.6f, 0);

    public AnimationPlayer body;
    public int flash_left;
    /// <summary>The field the damage's number rises on; given when the hero is made.</summary>
    public EnemyField field;

    public void hurt(int damage)
    {
        if (damage <= 0) return;
        flash_left = FlashSteps;
        body.Tint = FlashColor;
        field.addGameNum(GameObject.Position + NumberOffset, damage, SpNum.HurtType);
    }

    protected override void FixedUpdate(float dt)
    {
        if (flash_left <= 0) return;
        flash_left--;
        // Fades back from the flash colour to the hero's own.
        float t = flash_left / (float)FlashSteps;
        body.Tint = new Color4(1f + (FlashColor.R - 1f) * t, 1f + (FlashColor.G - 1f) * t, 1f + (FlashColor.B - 1f) * t, 1f);
    }
}
