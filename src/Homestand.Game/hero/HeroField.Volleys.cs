using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

// The hero's aimed volleys. Each runs the same steps: a cooldown, a gathering of the enemies in
// range, a sort nearest first, an aim, a clone of a template under the projectile layer and a single
// push. They run for every owned skill on every physics step, so the candidate list is kept and
// reused, and the sort takes one shared comparison: given a comparer object instead, each sort would
// wrap its method in a new delegate.
public sealed partial class HeroField
{
    /// <summary>Enemies at this distance from the hero or farther are out of range.</summary>
    public const float VolleyRange = 20f;
    /// <summary>Shots leave half a unit above the hero, and aim half a unit above the target.</summary>
    public const float AimLift = 0.5f;
    public const float ShotForce = 800f;
    public const float FanForce = 600f;
    public const float FanStepDegrees = 10f;
    /// <summary>Shot i of a fan flies at the aim plus this many fan steps.</summary>
    static readonly float[] fan_offsets = { 0, 1, -1, 2, -2, 3, -3, 4, -4 };
    public static int MaxFanShots => fan_offsets.Length;

    readonly List<SpInfo> volley_targets = new();

    public void addSkill_atk0(SkillAll skill_data, Vector3 pos)
    {
        var aimed = AimedShots.Of(skill_data);
        if (!cooldownElapsed(skill_data, aimed.Cooldown)) return;
        var o = volleyOrigin(pos);
        if (!gatherInRange(o)) return;
        int k = Math.Min(volley_targets.Count, aimed.Targets);
        for (int i = 0; i < k; i++)
        {
            float theta = aimAngle(o, volley_targets[i].sp.Position);
            var shot = spawnShot(bullet_partner[0], o, theta, ShotForce);
            shot.bullet_atk = App.base_atk_add;
            shot.can_through = aimed.Pierce;
        }
        // Also when the table asks for no targets: an enemy in range is enough to animate the hero.
        sp_role.makeEfxAct(HeroAct.Attack);
    }

    public void addBullet_partner_nor(int index, Vector3 pos, SkillAll t_data)
    {
        if (!cooldownElapsed(t_data, PartnerShot.Of(t_data).Cooldown)) return;
        var o = volleyOrigin(pos);
        if (!gatherInRange(o)) return;
        var shot = spawnShot(bullet_partner[index], o, aimAngle(o, volley_targets[0].sp.Position), ShotForce);
        shot.bullet_atk = App.base_atk_add;
        shot.skill_data = t_data;
        sp_role.makeEfxAct(HeroAct.Attack);
    }

    public void addSkill_atk4(SkillAll skill_data, Vector3 pos, int t_atk)
    {
        var fan = FanShots.Of(skill_data);
        if (!cooldownElapsed(skill_data, fan.Cooldown)) return;
        var o = volleyOrigin(pos);
        if (!gatherInRange(o)) return;
        float theta = aimAngle(o, volley_targets[0].sp.Position);
        // The fan has nine directions; a table asking for more gets nine.
        int n = Math.Min(fan.Shots, MaxFanShots);
        for (int i = 0; i < n; i++)
        {
            var shot = spawnShot(bullet_partner[2], o, theta + fan_offsets[i] * FanStepDegrees, FanForce);
            shot.bullet_atk = t_atk;
            shot.skill_data = skill_data;
        }
        sp_role.makeEfxAct(HeroAct.Attack);
    }

    public void addSkill_atk6(SkillAll skill_data, Vector3 pos, int t_atk)
    {
        var chain = ChainShot.Of(skill_data);
        if (!cooldownElapsed(skill_data, chain.Cooldown)) return;
        var o = volleyOrigin(pos);
        if (!gatherInRange(o)) return;
        spawnChainShot(skill_data, o, volley_targets[0].sp.Position, t_atk, chain.Hops, FanForce, null);
        sp_role.makeEfxAct(HeroAct.Attack);
    }

    /// <summary>
    /// One further hop of a chain, from where the hitting shot was. Every enemy but the one bearing
    /// <paramref name="t_index"/> (the one just hit) is a candidate, at any distance. The hero does not animate.
    /// </summary>
    public void addSkill_atk6_tan(SkillAll skill_data, Vector3 pos, float t_angle, int t_atk, int t_index, int tan_count)
    {
        var o = volleyOrigin(pos);
        volley_targets.Clear();
        var enemies = field.sp_layer.Children;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Tag != "game_enemy") continue;
            var enemy = e.GetComponent<EnemyGame>();
            if (enemy == null || enemy.bullet_flash_index == t_index) continue;
            volley_targets.Add(new SpInfo(e, Vector3.Distance(liftedPosition(e), o)));
        }
        if (volley_targets.Count == 0) return;
        volley_targets.Sort(nearestFirst);
        spawnChainShot(skill_data, o, volley_targets[0].sp.Position, t_atk, tan_count, ShotForce, t_index);
    }

    void spawnChainShot(SkillAll skill_data, Vector3 o, Vector3 target, int t_atk, int hops, float force, int? from_index)
    {
        float theta = aimAngle(o, target);
        var go = world.Instantiate(sp_bullet_atk6, o, theta, field.bullet_layer);
        var chain = go.GetComponent<SpBulletAtk1>();
        chain.init(this, skill_data, t_atk);
        chain.bullet_index = skill_data.flash_index;
        chain.can_jian = hops;
        chain.hop_from_index = from_index;
        skill_data.flash_index++;
        push(go, theta, force);
    }

    /// <summary>
    /// Counts a step on the record; true when the cooldown (divided by the hero's attack speed) is
    /// reached: a 0.3 s cooldown fires every 15th step. The count goes back to 0, not down by the
    /// cooldown, and before any target is looked for: a volley that finds nobody waits a whole cooldown again.
    /// </summary>
    static bool cooldownElapsed(SkillAll skill, float cooldown)
    {
        skill.start_time++;
        if (skill.start_time < StepTimer.Steps(cooldown / App.base_atk_speed)) return false;
        skill.start_time = 0;
        return true;
    }

    static Vector3 volleyOrigin(Vector3 pos) => pos + new Vector3(0, AimLift, 0);

    static Vector3 liftedPosition(GameObject enemy) => enemy.Position + new Vector3(0, AimLift, 0);

    /// <summary>Fills the candidate list with the enemies strictly closer than the range, nearest first; false when there are none.</summary>
    bool gatherInRange(Vector3 o)
    {
        volley_targets.Clear();
        var enemies = field.sp_layer.Children;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Tag != "game_enemy") continue;
            float d = Vector3.Distance(liftedPosition(e), o);
            if (d < VolleyRange) volley_targets.Add(new SpInfo(e, d));
        }
        if (volley_targets.Count == 0) return false;
        volley_targets.Sort(nearestFirst);
        return true;
    }

    /// <summary>
    /// The rotation about z, in degrees, that turns the up axis from <paramref name="o"/> toward the
    /// point half a unit above <paramref name="target"/>: positive when the target lies to the left.
    /// </summary>
    static float aimAngle(Vector3 o, Vector3 target) =>
        signedAngleFromUp(new Vector2(o.X, o.Y), new Vector2(target.X, target.Y + AimLift));

    /// <summary>
    /// The angle in degrees between the vector <paramref name="from"/>→<paramref name="to"/> and the up
    /// axis, signed so that rotating the up axis by it points along the vector: positive when
    /// <paramref name="to"/> lies strictly to the left of <paramref name="from"/>.
    /// </summary>
    internal static float signedAngleFromUp(Vector2 from, Vector2 to)
    {
        float a = Angles.FromUp(to - from);
        return to.X < from.X ? a : -a;
    }

    /// <summary>Clones a shot template under the projectile layer, sets it up as a hero shot and pushes it once.</summary>
    BulletGame spawnShot(Template template, Vector3 o, float theta, float force)
    {
        var go = world.Instantiate(template, o, theta, field.bullet_layer);
        var shot = go.GetComponent<BulletGame>();
        shot.init(true, this);
        push(go, theta, force);
        return shot;
    }

    /// <summary>One force along the up axis turned by <paramref name="theta"/>, integrated by the next physics step only.</summary>
    static void push(GameObject go, float theta, float force) =>
        go.GetComponent<RigidBody2D>().AddForce(force * GameObject.Rotate(Vector2.UnitY, theta));

    static readonly Comparison<SpInfo> nearestFirst = (a, b) => a.sp_dis.CompareTo(b.sp_dis);
}
