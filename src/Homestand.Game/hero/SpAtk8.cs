using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>
/// The slowing area a partner shot leaves where it hits; it deals no damage and lasts 2 s. Its life
/// is counted as a timed wait would count it, from the frame after its start, in game time; it keeps
/// its own count rather than a routine, so that an area made again from the pool makes nothing new.
/// </summary>
public sealed class SpAtk8 : Component
{
    public const float LifeSeconds = 2.0f;

    long startFrame;
    double lived;

    protected override void Start()
    {
        startFrame = World.FrameCount;
        lived = 0;
    }

    protected override void Update(FrameTime time)
    {
        if (World.FrameCount == startFrame || GameObject.IsDestroying) return;
        lived += time.Delta;
        if (lived >= LifeSeconds - RoutineRunner.WaitTolerance) World.Destroy(GameObject);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.GameObject.Tag != "enemy_body") return;
        other.GameObject.GetComponentInParent<EnemyGame>()?.addHit_area(0);
    }
}
