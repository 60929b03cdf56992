using System.Collections;
using Homestand.Engine;

namespace Homestand;

/// <summary>The slowing area a partner shot leaves where it hits; it deals no damage and lasts 2 s.</summary>
public sealed class SpAtk8 : Component
{
    public const float LifeSeconds = 2.0f;

    protected override void Start() => StartRoutine(removeLater());

    IEnumerator removeLater()
    {
        yield return new WaitForSeconds(LifeSeconds);
        World.Destroy(GameObject);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.GameObject.Tag != "enemy_body") return;
        other.GameObject.GetComponentInParent<EnemyGame>()?.addHit_area(0);
    }
}
