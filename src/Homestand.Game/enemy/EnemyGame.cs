using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.enemy;

/// <summary>
/// An enemy of any kind: entrance, walk, charge, shoot, attack on the home, damage, death. Its counters
/// (the pause, the charge phases, the status timers, the time since its last strike) count physics steps.
/// </summary>
public sealed partial class EnemyGame : Component
{
    public EnemyType enemy_index;
    public GameObject en_canvas;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public GameObject en_body;
    public GameObject en_toawrd;
    public int bullet_flash_index;
    public AnimationPlayer sp_efx;
    /// <summary>The solid body that pushes and strikes the home: a box with cut corners (see the battlefield builder).</summary>
    public BoxCollider2D capsuleCollider2D;
    public int act_index;
    public float move_speed;
    public int in_attack;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float attack_delay;
    public int counter_delay;
    public int enemy_atk;
    public int enemy_hp;
    public int enemy_max_hp;
    public UiImage img_hp;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public int buff_index;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float buff_time;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float counter_buff;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float counter_fire;
    public int push_index;
    public int push_time;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public int can_shoot;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float counter_hand;
    public int chongji_state;
    public int chongji_time;
    public Vector3 chongjiDir;
    public bool is_be_hit;
    public int hit_time;
    public bool is_fire;
    public int fire_time;
    public bool is_area;
    public int area_time;
    public bool is_atking;
    public float atking_delay;
    public int counter_atking;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public bool can_be_attack;
    public bool is_fen_lie;
    public int baozou_state;
    public int init_state;
    public int behavior_index;
    public int is_in_fenlie;

    /// <summary>Walking speeds, units per second.</summary>
    public const float CommonSpeed = 1.5f;
    public const float BossSpeed = 2.0f;
    /// <summary>A charger starts its charge when it is closer than this to the home's height.</summary>
    public const float ChargeRange = 5.0f;
    /// <summary>Seconds of the charge's wind-up and of its dash; the dash's speed.</summary>
    public const float ChargeWindUp = 1.0f;
    public const float ChargeDash = 1.0f;
    public const float DashSpeed = 5.0f;
    /// <summary>Seconds a shooter waits between shots, and an attacker after striking the home.</summary>
    public const float ShotPause = 2.0f;
    public const float AttackPause = 1.0f;
    /// <summary>How far above its place a dropping enemy starts, and how long the drop takes.</summary>
    public const float DropHeight = 10f;
    public const float DropTime = 0.5f;
    /// <summary>The drop-in draws over everything on the field.</summary>
    public const int DropSortingOrder = 100;
    /// <summary>Where the hit effect plays, relative to the striking enemy.</summary>
    static readonly Vector3 HitEffectOffset = new(0, -0.3f, 0);

    Action<string, string> onAnimation;
    Action entranceOver;

    protected override void Awake()
    {
        onAnimation = OnAnimationEvent;
        entranceOver = initOver;
    }

    /// <summary>The field this enemy was laid on, given when it is made (<see cref="init"/>).</summary>
    EnemyField battle;

    /// <summary>Readies a new enemy of its kind for the current wave on <paramref name="field"/>.</summary>
    public void init(EnemyField field)
    {
        battle = field;
        can_be_attack = true;
        is_fen_lie = false;
        baozou_state = BossRage.Calm;
        behavior_index = enemy_index == EnemyType.Enemy3 ? EnemyEntrance.DropIn : EnemyEntrance.WalkIn;
        is_in_fenlie = SplitState.Whole;

        int g = App.gk_small_index;
        if (enemy_index == EnemyType.Boss)
        {
            move_speed = BossSpeed;
            enemy_hp = enemy_max_hp = EnemyBalance.BossHp(g);
            enemy_atk = EnemyBalance.Attack(g);
            World.Log.Debug("enemy_hp = " + enemy_hp);
        }
        else
        {
            move_speed = CommonSpeed;
            enemy_hp = enemy_max_hp = EnemyBalance.CommonHp(g);
            enemy_atk = EnemyBalance.Attack(g);
        }

        in_attack = AttackState.Free;
        can_shoot = 0;
        counter_hand = 0;
        attack_delay = 0;
        counter_delay = StepTimer.Steps(AttackPause);
        act_index = EnemyAct.None;
        makeEfxAct(EnemyAct.Idle);
        dealHp();

        bullet_flash_index = -1;
        push_index = PushState.None;
        push_time = 0;
        buff_index = 0;
        buff_time = 0;
        dealColor(Color4.White);

        is_be_hit = false;
        hit_time = 0;
        is_atking = false;
        atking_delay = 1.0f;
        counter_atking = StepTimer.Steps(atking_delay);
        en_canvas.SetActive(false);

        int draw = World.Random.Range(0, 2);
        turnLeft(draw == 0);
        if (enemy_index == EnemyType.Boss) turnLeft(true);

        init_state = EnemyEntry.Entering;
        CollisionLayers.SetEnemyBodySolid(capsuleCollider2D, false);

        if (behavior_index == EnemyEntrance.WalkIn)
        {
            initOver();
            return;
        }
        sp_efx.SortingOrder = DropSortingOrder;
        var body = sp_efx.GameObject;
        var p = GameObject.Position;
        body.Position = p + new Vector3(0, DropHeight, 0);
        World.Tweens.MoveY(body, p.Y, DropTime).OnComplete(entranceOver);
    }

    public void initOver()
    {
        sp_efx.SortingOrder = 0;
        init_state = EnemyEntry.InPlay;
        // The shooter stays a trigger: it never touches, and so never strikes, the home.
        if (enemy_index != EnemyType.Enemy4) CollisionLayers.SetEnemyBodySolid(capsuleCollider2D, true);
        en_canvas.SetActive(true);
        if (enemy_index == EnemyType.Boss) en_canvas.SetActive(false);
    }

    public void turnLeft(bool is_left) => sp_efx.FlipX = is_left;

    public void makeEfxAct(int index)
    {
        switch (index)
        {
            case EnemyAct.Idle:
                if (act_index == EnemyAct.Idle) return;
                if (enemy_index == EnemyType.Enemy4)
                {
                    int map = App.big_map_index;
                    if (map == 0) sp_efx.Play("dj0", false);
                    else if (map == 1) sp_efx.Play("dj1", false);
                }
                else sp_efx.Play("dj", false);
                act_index = EnemyAct.Idle;
                break;
            case EnemyAct.Walk:
                if (act_index == EnemyAct.Walk) return;
                sp_efx.Play("xz", false);
                act_index = EnemyAct.Walk;
                break;
            case EnemyAct.Strike:
                if (act_index == EnemyAct.Strike) return;
                in_attack = AttackState.Resting;
                sp_efx.Play("gj", true);
                sp_efx.AddCompleteHandler(onAnimation);
                act_index = EnemyAct.Strike;
                break;
            case EnemyAct.Dash:
                if (act_index == EnemyAct.Dash) return;
                sp_efx.Play("gj", false);
                act_index = EnemyAct.Dash;
                break;
        }
    }

    public void OnAnimationEvent(string type, string name)
    {
        if (name == "gj") makeEfxAct(EnemyAct.Idle);
        else if (name == "fl") completeSplit();
    }

    protected override void FixedUpdate(float dt)
    {
        if (init_state == EnemyEntry.Entering || enemy_hp < 1) return;
        if (battle.game_state != StateType.None)
        {
            makeEfxAct(EnemyAct.Idle);
            return;
        }

        if (is_atking)
        {
            counter_atking++;
            if (counter_atking >= StepTimer.Steps(atking_delay))
            {
                counter_atking = 0;
                is_atking = false;
            }
        }
        dealStatusTimers();

        var p = GameObject.Position;
        var t = new Vector3(p.X, battle.sp_home.Position.Y, 0);

        if (in_attack == AttackState.Free)
        {
            if (enemy_index == EnemyType.Enemy4)
            {
                battle.shots.addBullet_enemy3(p, enemy_atk);
                counter_delay = StepTimer.Steps(ShotPause);
                in_attack = AttackState.Resting;
                turnLeft(p.X < t.X);
            }
            else if (enemy_index == EnemyType.Enemy2 && Distance2D(p, t) < ChargeRange)
            {
                startCharge(p, t);
            }
            else
            {
                walk(p, t, dt);
            }
        }

        if (in_attack == AttackState.Resting)
        {
            counter_delay--;
            if (counter_delay <= 0)
            {
                in_attack = AttackState.Free;
                counter_delay = 0;
            }
        }

        if (in_attack == AttackState.Charging) dealCharge(dt);
        keepInView(battle);
    }

    /// <summary>
    /// The crowd's shoves can push an enemy sideways past the view's edge, where the hero's shots are
    /// removed before they reach it, and a charger dashing from close by would carry on beneath the
    /// home: either way its wave could never be cleared. An enemy is held inside the view's sides and
    /// never below the home's line.
    /// </summary>
    void keepInView(EnemyField battle)
    {
        // The side walls stand on the view's edges (the battle keeps them there each step).
        float half = capsuleCollider2D.Size.X / 2 * MathF.Abs(GameObject.LocalScale.X);
        float left = battle.bullet_move_wide[0].Position.X + half;
        float right = battle.bullet_move_wide[1].Position.X - half;
        var p = GameObject.Position;
        float x = Math.Clamp(p.X, left, right);
        float y = MathF.Max(p.Y, battle.sp_home.Position.Y);
        if (x != p.X || y != p.Y) GameObject.Position = new Vector3(x, y, p.Z);
    }

    void walk(Vector3 p, Vector3 t, float dt)
    {
        makeEfxAct(EnemyAct.Walk);
        float s = is_area ? move_speed / 2 : move_speed;
        var d = Direction(t - p);
        var step = push_index == PushState.Pushed ? -d * 2 * s * dt : d * s * dt;
        GameObject.Position = p + step;
    }

    void startCharge(Vector3 p, Vector3 t)
    {
        makeEfxAct(EnemyAct.Idle);
        chongjiDir = new Vector3(t.X - p.X, t.Y - p.Y, 0);
        chongji_state = ChargePhase.WindUp;
        chongji_time = 0;
        in_attack = AttackState.Charging;
        turnLeft(p.X < t.X);

        en_toawrd.SetActive(true);
        en_toawrd.Position = p;
        float angle = Angles.FromUp(new Vector2(chongjiDir.X, chongjiDir.Y));
        if (p.X < t.X) angle = -angle;
        en_toawrd.Rotation = angle;
    }

    // The body is off for the whole dash, so a dashing charger neither touches nor strikes the home.
    void dealCharge(float dt)
    {
        if (chongji_state == ChargePhase.WindUp)
        {
            chongji_time++;
            if (chongji_time >= StepTimer.Steps(ChargeWindUp))
            {
                chongji_state = ChargePhase.Dash;
                chongji_time = 0;
                makeEfxAct(EnemyAct.Dash);
                en_toawrd.SetActive(false);
                capsuleCollider2D.Enabled = false;
            }
        }
        if (chongji_state == ChargePhase.Dash)
        {
            chongji_time++;
            if (chongji_time >= StepTimer.Steps(ChargeDash))
            {
                chongji_state = ChargePhase.None;
                chongji_time = 0;
                in_attack = AttackState.Free;
                makeEfxAct(EnemyAct.Idle);
                capsuleCollider2D.Enabled = true;
            }
            GameObject.Position += Direction(chongjiDir) * DashSpeed * dt;
        }
    }

    protected override void OnCollisionStay2D(Collider2D other)
    {
        if (other.GameObject.Tag != "sp_home") return;
        if (init_state == EnemyEntry.Entering || enemy_hp <= 0 || is_atking) return;
        var hit = World.Instantiate(battle.role_hit, HitEffectOffset, 0f, GameObject);
        hit.GetComponent<Efx>().init(battle.rules);
        battle.hero.role.beAttack(enemy_atk, (int)enemy_index);
        is_atking = true;
        counter_atking = 0;
        makeEfxAct(EnemyAct.Strike);
        counter_delay = StepTimer.Steps(AttackPause);
    }

    /// <summary>The unit vector along v in the plane, or zero for a vector too short to have a direction.</summary>
    static Vector3 Direction(Vector3 v)
    {
        var d = new Vector3(v.X, v.Y, 0);
        float len = d.Length();
        return len <= 0.00001f ? Vector3.Zero : d / len;
    }

    static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
