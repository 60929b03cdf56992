using Homestand.Engine.Core;
using Homestand.Engine.Physics;

namespace Homestand.Game.enemy;

/// <summary>
/// The root of an enemy shot pattern (the death burst, the third pattern): its child shots are
/// ordinary enemy shots laid out in the template, each pushed once along its own up axis before the
/// first physics step. The root goes when the last of them is gone.
/// </summary>
public sealed class EnemyBurst : Component
{
    /// <summary>The force each child shot gets once; its body's mass turns it into the speed.</summary>
    public float push_force;

    protected override void Start()
    {
        var shots = GameObject.Children;
        for (int i = 0; i < shots.Count; i++)
            shots[i].GetComponent<RigidBody2D>()?.AddForce(push_force * shots[i].Up);
    }

    protected override void FixedUpdate(float dt)
    {
        var shots = GameObject.Children;
        for (int i = 0; i < shots.Count; i++)
            if (!shots[i].IsDestroying) return;
        World.Destroy(GameObject);
    }
}
