using Homestand.Engine.Physics;

namespace Homestand.Game.app;

/// <summary>
/// The battlefield's collision layers and the one table of which of them meet. Only the pairs some
/// handler reads are in it, so no other pair of colliders ever makes a contact: in a crowd most
/// colliders overlap others that nothing would listen to.
/// </summary>
public static class CollisionLayers
{
    /// <summary>An enemy's solid body: pushed by the crowd, striking the home while it touches it.</summary>
    public const int EnemyBody = 1;
    /// <summary>An enemy's body while it is a trigger (entering, or a shooter standing in the crowd): it meets nothing.</summary>
    public const int EnemyGhost = 2;
    /// <summary>An enemy's hit circle, tagged "enemy_body".</summary>
    public const int EnemyHit = 3;
    /// <summary>The home's solid wall.</summary>
    public const int Home = 4;
    /// <summary>The hero's shots and the chain shot: they strike enemies and go at the edges of the view.</summary>
    public const int HeroShot = 5;
    /// <summary>Bombs and slowing areas: they act on the enemies inside them.</summary>
    public const int HeroBlast = 6;
    /// <summary>The roaming body: it strikes enemies and turns at the walls.</summary>
    public const int Roamer = 7;
    /// <summary>The enemies' shots: they strike the hero and go at the edges of the view.</summary>
    public const int EnemyShot = 8;
    /// <summary>The hero's hit circle, tagged "role_body".</summary>
    public const int HeroHit = 9;
    /// <summary>The triggers just beyond the edges of the view, tagged "side".</summary>
    public const int Edge = 10;
    /// <summary>The walls at the edges of the view that the roaming body turns at, tagged "bullet_wide".</summary>
    public const int Wall = 11;

    const int Last = Wall;

    /// <summary>Every pair of layers that meets, and who reads it.</summary>
    static readonly (int a, int b)[] Meetings =
    {
        (EnemyBody, EnemyBody), // the crowd packs
        (EnemyBody, Home),      // EnemyGame strikes the home
        (EnemyHit, HeroShot),   // BulletGame, SpBulletAtk1
        (EnemyHit, HeroBlast),  // EfxDanBomb, SpAtk8
        (EnemyHit, Roamer),     // SpAtk1
        (HeroShot, Edge),       // BulletGame, SpBulletAtk1
        (EnemyShot, Edge),      // BulletGame
        (EnemyShot, HeroHit),   // BulletGame
        (Roamer, Wall),         // SpAtk1
    };

    /// <summary>
    /// Pairs that meet and push but whose contacts no handler reads: a packed crowd touches itself
    /// thousands of times a step, and EnemyGame looks only for the home.
    /// </summary>
    static readonly (int a, int b)[] Unread =
    {
        (EnemyBody, EnemyBody),
    };

    /// <summary>Sets the table on the world's physics: the battlefield's layers meet only as listed.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        for (int a = 0; a < PhysicsWorld.LayerCount; a++)
            for (int b = 1; b <= Last; b++)
                physics.SetLayersMeet(a, b, Meet(a, b));
        foreach (var (a, b) in Unread) physics.SetLayersReport(a, b, false);
    }

    public static bool Meet(int a, int b)
    {
        foreach (var (x, y) in Meetings)
            if ((x == a && y == b) || (x == b && y == a)) return true;
        return false;
    }

    /// <summary>An enemy's body becomes solid (it pushes and strikes the home) or a trigger that meets nothing.</summary>
    public static void SetEnemyBodySolid(BoxCollider2D body, bool solid)
    {
        body.IsTrigger = !solid;
        body.Layer = solid ? EnemyBody : EnemyGhost;
    }
}
