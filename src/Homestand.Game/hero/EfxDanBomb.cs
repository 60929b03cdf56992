using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>The bomb a partner shot leaves where it hits: strikes every enemy it touches once, until its animation ends.</summary>
public sealed class EfxDanBomb : Component
{
    public AnimationPlayer efx_bomb;
    public int bomb_atk;

    Action<string, string> onComplete;

    protected override void Awake() => onComplete = OnAnimationEvent;

    public void init()
    {
        efx_bomb.Play("efx_bomb", true);
        efx_bomb.AddCompleteHandler(onComplete);
    }

    public void OnAnimationEvent(string type, string name)
    {
        if (name == "efx_bomb") World.Destroy(GameObject);
    }

    // No hit-point test: an enemy playing its split is struck as well.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != "enemy_body") return;
        other.GameObject.GetComponentInParent<EnemyGame>()?.addHit(bomb_atk, 0, "爆炸", SpNum.FireType);
    }
}
