using System.Collections;
using Homestand.Engine;

namespace Homestand;

/// <summary>An ordinary projectile of either side; the physics moves it, the hit rules decide what it does.</summary>
public sealed class BulletGame : Component
{
    public bool bullet_us;
    public int bullet_index;
    public int bullet_atk;
    public float bullet_scale;
    public int can_through;
    /// <summary>1 once spent: the destroy only lands at the end of the frame, and later contacts of the same step must not count.</summary>
    public int can_deal;
    public float bullet_angle;
    public float counter_bullet;
    public SkillAll skill_data;

    public void init(bool is_us)
    {
        skill_data = null;
        bullet_us = is_us;
        can_through = 0;
        can_deal = 0;
        bullet_angle = 0f;
        counter_bullet = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        // Kind 1 (the bomb shot) is left to fly past the edges of the view.
        if (bullet_index != 1 && go.Tag == "side") World.Destroy(GameObject);
        if (can_deal == 1) return;
        if (bullet_us) hitEnemy(go);
        else hitRole(go);
    }

    void hitEnemy(GameObject go)
    {
        if (go.Tag != "enemy_body") return;
        var enemy = go.GetComponentInParent<EnemyGame>();
        // An enemy at 0 hit points is still on the field while it splits; shots pass it untouched.
        if (enemy == null || enemy.enemy_hp < 1) return;
        switch (bullet_index)
        {
            case 0:
            case 1:
            case 2:
            case 3:
            case 4:
                enemy.addHit(bullet_atk, 0);
                if (skill_data != null && bullet_index == 1)
                    GameBattle.Instance.addAtk2Bomb(GameObject.Position, bullet_atk, skill_data.skill_value[1]);
                if (skill_data != null && bullet_index == 4)
                    GameBattle.Instance.addAtk8Area(GameObject.Position, bullet_atk, skill_data.skill_value[1]);
                if (can_through == 0) spend();
                break;
            case 5:
            case 12:
                enemy.addHit(bullet_atk, 1);
                spend();
                break;
            case 10:
                enemy.addHit(bullet_atk, 0);
                if (can_through == 0) spend();
                break;
            case 11:
            case 13:
                enemy.addHit(bullet_atk, 0);
                break;
        }
    }

    void hitRole(GameObject go)
    {
        if (go.Tag != "role_body") return;
        switch (bullet_index)
        {
            case 103:
                // Spent even when the hero is protected and takes nothing.
                GameBattle.Instance.sp_role.beAttack(bullet_atk);
                spend();
                break;
            case 110:
                GameBattle.Instance.sp_role.beAttack(bullet_atk);
                break;
        }
    }

    void spend()
    {
        can_deal = 1;
        World.Destroy(GameObject);
    }
}

/// <summary>The bomb a partner shot leaves where it hits: strikes every enemy it touches once, until its animation ends.</summary>
public sealed class EfxDanBomb : Component
{
    public AnimationPlayer efx_bomb;
    public int bomb_atk;

    public void init()
    {
        efx_bomb.Play("efx_bomb", true);
        efx_bomb.AddCompleteHandler(OnAnimationEvent);
    }

    public void OnAnimationEvent(string type, string name)
    {
        if (name == "efx_bomb") World.Destroy(GameObject);
    }

    // No hit-point test: an enemy playing its split is struck as well.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != "enemy_body") return;
        other.GameObject.GetComponentInParent<EnemyGame>()?.addHit(bomb_atk, 0);
    }
}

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

/// <summary>One of the four walls kept at the edges of the view; the roaming body turns at them.</summary>
public sealed class BulletWide : Component
{
    public int wide_index;
    /// <summary>0 turns the roaming body's motion along x (side walls), 1 along y (top and bottom).</summary>
    public int wide_type;
}

/// <summary>
/// Removes a shot that the edges of the view do not stop (the bomb shot) once it is well past them,
/// so that the shots that missed do not pile up off the field until the wave ends.
/// </summary>
public sealed class OffFieldRemover : Component
{
    /// <summary>How far past the edges of the view a shot may fly before it goes.</summary>
    public const float Margin = 4f;

    protected override void FixedUpdate(float dt)
    {
        // Measured from the battle camera's view, which the walls follow too.
        var view = GameBattle.Instance.main_camera;
        var p = GameObject.Position - view.GameObject.Position;
        if (MathF.Abs(p.X) > view.ViewWidth / 2 + Margin || MathF.Abs(p.Y) > view.ViewHeight / 2 + Margin)
            World.Destroy(GameObject);
    }
}
