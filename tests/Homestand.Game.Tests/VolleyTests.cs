/*
 * Checks how the hero's skills become shots: when a volley fires, which enemies it picks, and what
 * angle, push, damage and kind its shots get. The first class builds a skill record by hand and
 * calls the firing method directly, so one call is one cooldown step and frames run just where
 * motion or a hit is tested. The second class puts a record from the game's own table in the
 * roster and lets frames drive the firing. The record itself keeps the step count in start_time
 * and the next chain number in flash_index, so a reused record carries over what earlier calls
 * left.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Rendering;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.hero;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

/// <summary>
/// What the values handed to Skill mean depends on the skill: for 0 they are cooldown, pierce and
/// target count, for 2 and 5 the cooldown comes first, for 3 it follows the shot count, and for 4
/// it is third, after the hop count. A cooldown of 0.02 is a single fixed step, so such a volley
/// goes off on the first call.
/// </summary>
public class VolleyTests
{
    static readonly Vector3 Hero = new(0, -5, 0);

    /// <summary>Skill 0 that fires on its first step, at <paramref name="targets"/> enemies, not piercing.</summary>
    static SkillAll QuickSkill0(int targets = 1, float pierce = 0) => Skill(0, 0.02f, pierce, targets);

    /// <summary>
    /// The limit itself is out of range: (12, 16) lies exactly 20 away and draws no shot, while
    /// (-11.9, 16) lies about 19.94 away and draws one.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0)]
    [InlineData(0f, 19.5f, 1)]
    [InlineData(12f, 16f, 0)]
    [InlineData(-11.9f, 16f, 1)]
    public void Only_enemies_strictly_closer_than_20_are_targets(float dx, float dy, int shots)
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(dx, dy, 0));
        s.Battle.hero.addSkill_atk0(QuickSkill0(), Hero);
        Assert.Equal(shots, s.Shots().Count);
    }

    /// <summary>
    /// Angles are degrees counter-clockwise from straight up, so left is 90 and right is -90, and
    /// straight down is expected as -180 rather than 180. The shot starts half a unit above the
    /// hero and aims half a unit above the enemy, so the two offsets cancel. Aiming at the enemy's
    /// own position would tilt the level shots of the second and third rows by about 9.5 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f)]
    [InlineData(-3f, 0f, 90f)]
    [InlineData(3f, 0f, -90f)]
    [InlineData(0f, -3f, -180f)]
    [InlineData(2f, 2f, -45f)]
    public void A_shot_is_turned_and_pushed_toward_the_point_above_its_target(float dx, float dy, float angle)
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(dx, dy, 0));
        s.Battle.hero.addSkill_atk0(QuickSkill0(), Hero);
        var shot = Assert.Single(s.Shots());
        Near(angle, shot.LocalRotation);
        Assert.Equal(Hero + new Vector3(0, 0.5f, 0), shot.LocalPosition);

        s.H.Frame();
        // 800 × 0.02 s over the template's mass, along the turned up axis.
        var v = shot.GetComponent<RigidBody2D>()!.Velocity;
        float speed = 800f * World.FixedStep / SkillTemplates.HeroShotMass;
        var dir = GameObject.Rotate(Vector2.UnitY, angle);
        Near(speed * dir.X, v.X, 0.01f);
        Near(speed * dir.Y, v.Y, 0.01f);
    }

    /// <summary>
    /// Start to end check of one hit: base attack 5 takes an enemy from 100 to 95, and a shot with
    /// no pierce is gone afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(-4f, 3f)]
    [InlineData(4f, 3f)]
    [InlineData(-2.5f, 8f)]
    [InlineData(0f, -2.5f)]
    public void A_shot_flies_to_its_target_and_strikes_it(float dx, float dy)
    {
        var s = new SkillScene();
        App.base_atk_add = 5;
        var target = s.Enemy(Hero + new Vector3(dx, dy, 0));
        // Stands farther off than the target, so it must not be picked. With dx at 0 and the
        // target above, it is also right behind the target in the line of fire, where a shot that
        // survived the first hit would reach it.
        var bystander = s.Enemy(Hero + new Vector3(-dx, 12, 0));
        s.Battle.hero.addSkill_atk0(QuickSkill0(), Hero);
        var shot = Assert.Single(s.Shots());
        s.H.RunUntil(() => target.enemy_hp < 100, maxFrames: 150);
        Assert.Equal(95, target.enemy_hp);
        Assert.Equal(100, bystander.enemy_hp);
        Assert.True(shot.IsDestroying || shot.IsDestroyed);
    }

    /// <summary>
    /// The enemy is straight above, so the whole push shows up in Y. A force acts for one fixed
    /// step and gives force × 0.02 / mass: 16 / mass for 800 and 12 / mass for 600. A push repeated
    /// in later steps would raise the speed again and fail the last check.
    /// </summary>
    [Theory]
    [InlineData("skill0", 800f)]
    [InlineData("partner1", 800f)]
    [InlineData("partner4", 800f)]
    [InlineData("fan", 600f)]
    [InlineData("chain", 600f)]
    [InlineData("hop", 800f)]
    public void Each_volley_pushes_its_shot_once_with_its_own_force(string volley, float force)
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(0, 6, 0));
        var b = s.Battle;
        switch (volley)
        {
            case "skill0": b.hero.addSkill_atk0(QuickSkill0(), Hero); break;
            case "partner1": b.hero.addBullet_partner_nor(1, Hero, Skill(2, 0.02f, 1)); break;
            case "partner4": b.hero.addBullet_partner_nor(4, Hero, Skill(5, 0.02f, 1)); break;
            case "fan": b.hero.addSkill_atk4(Skill(3, 1, 0.02f), Hero, 2); break;
            case "chain": b.hero.addSkill_atk6(Skill(4, 0, 1, 0.02f), Hero, 2); break;
            // A hop has no cooldown to wait for: it fires at once although the record's third
            // value is a full second. The last three arguments are the damage, the number of the
            // enemy to pass over and the hops left.
            case "hop": b.hero.addSkill_atk6_tan(Skill(4, 0, 1, 1), Hero, 0f, 2, 7, 1); break;
        }
        var shot = Assert.Single(s.Shots());
        var body = shot.GetComponent<RigidBody2D>()!;
        s.H.Frame();
        var v = body.Velocity;
        Near(0f, v.X, 0.01f);
        Near(force * World.FixedStep / body.Mass, v.Y, 0.01f);
        // Pushed once: the next steps keep that speed.
        s.H.Frames(3);
        Near(force * World.FixedStep / body.Mass, body.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// The farther enemy is placed first, so the expected order can come from distance alone and
    /// not from creation. Three targets are asked for but two enemies exist, which gives two shots,
    /// with no second shot at the same enemy. A pierce of 1.9 is cut to 1, not rounded to 2.
    /// </summary>
    [Fact]
    public void Skill_0_fires_one_shot_per_target_nearest_first_up_to_its_count()
    {
        var s = new SkillScene();
        App.base_atk_add = 7;
        s.Target(Hero + new Vector3(-6, 0, 0));
        s.Target(Hero + new Vector3(0, 3, 0));
        s.Battle.hero.addSkill_atk0(QuickSkill0(targets: 3, pierce: 1.9f), Hero);
        var shots = s.Shots<BulletGame>();
        Assert.Equal(2, shots.Count);
        Near(0f, shots[0].GameObject.LocalRotation);
        Near(90f, shots[1].GameObject.LocalRotation);
        Assert.All(shots, b => Assert.Equal((true, 7, 1, 0, 0), (b.bullet_us, b.bullet_atk, b.can_through, b.bullet_index, b.can_deal)));
        Assert.Equal(1, s.Battle.hero.sp_role.act_index);
    }

    /// <summary>
    /// The attack animation hangs on an enemy being in range, not on a shot having been made.
    /// </summary>
    [Fact]
    public void Skill_0_asking_for_no_targets_still_animates_the_hero_when_an_enemy_is_in_range()
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(0, 3, 0));
        s.Battle.hero.addSkill_atk0(QuickSkill0(targets: 0), Hero);
        Assert.Empty(s.Shots());
        Assert.Equal(1, s.Battle.hero.sp_role.act_index);
    }

    /// <summary>
    /// At 25 the enemy is beyond the range of 20, so the cooldown runs out with nothing to fire at.
    /// The timer does not stay ready until an enemy arrives; it goes back to zero and a full
    /// cooldown has to pass again.
    /// </summary>
    [Fact]
    public void Without_a_target_in_range_nothing_fires_and_the_cooldown_starts_over()
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(0, 25, 0));
        var skill = Skill(0, 0.1f, 0, 1);
        int steps = 0;
        // A cooldown of 0.1 s is five steps: start_time goes 1, 2, 3, 4 and is back at 0 after the
        // fifth call, which ends the loop. The bound of 10 keeps a timer that never resets from
        // hanging the test.
        do
        {
            s.Battle.hero.addSkill_atk0(skill, Hero);
            steps++;
        } while (skill.start_time > 0 && steps < 10);
        Assert.Equal(5, steps);
        Assert.Empty(s.Shots());
        Assert.NotEqual(1, s.Battle.hero.sp_role.act_index);
        s.Battle.hero.addSkill_atk0(skill, Hero);
        Assert.Equal(1, skill.start_time);
    }

    /// <summary>
    /// One second is 50 steps of 0.02 s, so speed 2 leaves 25 and speed 5 leaves 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 25)]
    [InlineData(5f, 10)]
    public void The_cooldown_is_divided_by_the_attack_speed(float speed, int stepsPerShot)
    {
        var s = new SkillScene();
        App.base_atk_speed = speed;
        s.Target(Hero + new Vector3(0, 3, 0));
        var skill = Skill(0, 1f, 0, 1);
        var firedAt = new List<int>();
        // The four spare steps are fewer than the shortest gap of 10, so they leave room for a
        // late shot without letting a fifth one in. The gaps between shots are compared, not the
        // step of the first one.
        for (int step = 1; step <= stepsPerShot * 4 + 4; step++)
        {
            int before = s.Shots().Count;
            s.Battle.hero.addSkill_atk0(skill, Hero);
            if (s.Shots().Count > before) firedAt.Add(step);
        }
        Assert.Equal(4, firedAt.Count);
        for (int i = 1; i < firedAt.Count; i++) Assert.Equal(stepsPerShot, firedAt[i] - firedAt[i - 1]);
    }

    /// <summary>
    /// Offsets from the aim in firing order: the centre first, then pairs at 10 degree spacing,
    /// positive side before negative. A fractional count is cut, so 4.9 gives four shots, and the
    /// count stops at nine, so 12 ends with the pair at 40 and -40.
    /// </summary>
    public static TheoryData<float, float[]> FanCases => new()
    {
        { 1f, new[] { 0f } },
        { 4f, new[] { 0f, 10f, -10f, 20f } },
        { 4.9f, new[] { 0f, 10f, -10f, 20f } },
        { 12f, new[] { 0f, 10f, -10f, 20f, -20f, 30f, -30f, 40f, -40f } },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void The_fan_spreads_its_shots_around_the_aim(float shots, float[] offsets)
    {
        var s = new SkillScene();
        // The nearer of the two enemies, and so the one that sets the aim at 90 degrees. The
        // following shots then stand at 100, 80, 110 and so on.
        s.Target(Hero + new Vector3(-4, 0, 0));
        s.Target(Hero + new Vector3(0, 6, 0));
        s.Battle.hero.addSkill_atk4(Skill(3, shots, 0.02f), Hero, 5);
        var fan = s.Shots<BulletGame>();
        Assert.Equal(offsets.Length, fan.Count);
        for (int i = 0; i < offsets.Length; i++) Near(90f + offsets[i], fan[i].GameObject.LocalRotation);
        Assert.All(fan, b => Assert.Equal((5, 2), (b.bullet_atk, b.bullet_index)));
    }

    /// <summary>
    /// A partner shot takes its damage from the base attack, unlike the fan and the chain, which
    /// are handed theirs. Its kind equals the slot number, and it must hold the very same record
    /// object, not an equal copy.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_partner_shot_carries_its_skill_and_flies_at_the_nearest_enemy(int slot, int kind)
    {
        var s = new SkillScene();
        App.base_atk_add = 4;
        s.Target(Hero + new Vector3(3, 0, 0));
        s.Target(Hero + new Vector3(0, 9, 0));
        var skill = Skill(slot == 1 ? 2 : 5, 0.02f, 1.5f);
        s.Battle.hero.addBullet_partner_nor(slot, Hero, skill);
        var shot = Assert.Single(s.Shots<BulletGame>());
        Assert.Equal((kind, 4, true), (shot.bullet_index, shot.bullet_atk, shot.bullet_us));
        Assert.Same(skill, shot.skill_data);
        Near(-90f, shot.GameObject.LocalRotation);
    }

    [Fact]
    public void A_chain_shot_carries_the_record_number_and_its_hops()
    {
        var s = new SkillScene();
        s.Target(Hero + new Vector3(0, 5, 0));
        var skill = Skill(4, 0, 3.7f, 0.02f);
        // The shot takes the current number, 6, and the record moves on to 7 for the next chain.
        // The hop count of 3.7 is cut to 3.
        skill.flash_index = 6;
        s.Battle.hero.addSkill_atk6(skill, Hero, 8);
        var chain = Assert.Single(s.Shots<SpBulletAtk1>());
        Assert.Equal((6, 3, 8), (chain.bullet_index, chain.can_jian, chain.bullet_atk));
        Assert.Same(skill, chain.skill_data);
        Assert.Equal(7, skill.flash_index);
        Assert.Equal(1, s.Battle.hero.sp_role.act_index);
    }

    /// <summary>
    /// The enemy half a unit away bears number 4 and is passed over. Of the other two, the one 30
    /// to the left beats the one 40 above, though both lie beyond the volleys' range of 20. The 123
    /// passed in leaves no trace on the shot, which turns to 90 toward its new target.
    /// </summary>
    [Fact]
    public void A_hop_aims_at_the_nearest_enemy_not_bearing_the_number_at_any_distance()
    {
        var s = new SkillScene();
        var from = new Vector3(0, 0, 0);
        s.Target(from + new Vector3(0.5f, 0, 0), flashIndex: 4);
        s.Target(from + new Vector3(-30, 0, 0), flashIndex: 3);
        s.Target(from + new Vector3(0, 40, 0));
        var skill = Skill(4, 0, 2, 1);
        skill.flash_index = 5;
        s.Battle.hero.addSkill_atk6_tan(skill, from, 123f, 6, 4, 1);
        var hop = Assert.Single(s.Shots<SpBulletAtk1>());
        Near(90f, hop.GameObject.LocalRotation);
        Assert.Equal(from + new Vector3(0, 0.5f, 0), hop.GameObject.LocalPosition);
        Assert.Equal((5, 1, 6), (hop.bullet_index, hop.can_jian, hop.bullet_atk));
        Assert.Equal(6, skill.flash_index);
        // The hop is no volley of the hero's: no attack animation.
        Assert.NotEqual(1, s.Battle.hero.sp_role.act_index);
    }

    /// <summary>
    /// The record's number stays at 5: it is used up when a hop is fired, not when one is tried.
    /// </summary>
    [Fact]
    public void A_hop_with_only_the_enemy_just_hit_left_fires_nothing()
    {
        var s = new SkillScene();
        s.Target(new Vector3(0, 2, 0), flashIndex: 4);
        var skill = Skill(4, 0, 2, 1);
        skill.flash_index = 5;
        s.Battle.hero.addSkill_atk6_tan(skill, new Vector3(0, 2, 0), 0f, 6, 4, 1);
        Assert.Empty(s.Shots());
        Assert.Equal(5, skill.flash_index);
    }
}

/// <summary>The hero's own skill loop with the game's skill table: each owned skill fires its own kind of shot.</summary>
public class OwnedSkillVolleyTests
{
    /// <summary>
    /// Clears what initGame put in the roster, so the one skill added here is the sole source of
    /// shots in the scene.
    /// </summary>
    static SkillScene Owning(int skill, int level)
    {
        var s = new SkillScene();
        var roster = s.H.Skills;
        roster.initGame();
        roster.game_skill_list.Clear();
        roster.addGameSkillList(roster.getSkillAtkData(skill, level));
        return s;
    }

    public static TheoryData<int, string, int> ShotCases => new()
    {
        // skill, sprite of its shots, projectile kind (-1: the chain shot)
        { 0, "shot/hero0", 0 },
        { 2, "shot/partner1", 1 },
        { 3, "shot/partner2", 2 },
        { 4, "shot/chain", -1 },
        { 5, "shot/partner4", 4 },
    };

    [Theory]
    [MemberData(nameof(ShotCases))]
    public void Each_skill_fires_its_own_shots_once_its_cooldown_has_run(int skill, string sprite, int kind)
    {
        var s = Owning(skill, 0);
        var record = s.H.Skills.getGameSkillByIndex(skill);
        // The cooldown sits at a different place in the record for skills 3 and 4; reading value 0
        // there would take the fan's shot count for a time.
        float cooldown = record.skill_value[skill switch { 3 => 1, 4 => 2, _ => 0 }];
        // Rounding can move the shot by a step, so the test asks for silence until two steps
        // before the due one and then allows four frames. A cooldown of 1 s, about 50 steps, means
        // 48 quiet frames and a shot by the 52nd.
        int steps = (int)MathF.Ceiling(cooldown / World.FixedStep);
        s.Target(s.Battle.hero.sp_role.GameObject.Position + new Vector3(1, 9, 0));

        s.H.Frames(steps - 2);
        Assert.Empty(s.Shots());
        s.H.RunUntil(() => s.Shots().Count > 0, maxFrames: 4);
        var shots = s.Shots();
        Assert.NotEmpty(shots);
        Assert.All(shots, go => Assert.Equal(sprite, go.GetComponent<SpriteRenderer>()!.Sprite));
        // A fan sends value 0 of its record shots; every other volley one at a single target.
        Assert.Equal(skill == 3 ? (int)record.skill_value[0] : 1, shots.Count);
        // The chain's shot is skipped here through its kind of -1, since it carries SpBulletAtk1
        // and not BulletGame.
        if (kind >= 0) Assert.All(shots, go => Assert.Equal(kind, go.GetComponent<BulletGame>()!.bullet_index));
        if (skill is 2 or 5) Assert.Same(record, shots[0].GetComponent<BulletGame>()!.skill_data);
        Assert.Equal(1, s.Battle.hero.sp_role.act_index);
    }

    /// <summary>
    /// Ties three lists together, so a newly offered skill fails here until it has both a volley
    /// and a row in ShotCases. The table may stand in any order, but ShotCases must be ascending.
    /// </summary>
    [Fact]
    public void Every_offered_skill_but_the_roaming_body_has_one_volley_in_the_hero_s_table()
    {
        var inTable = SkillSlot.Volleys.Select(v => v.skill).ToList();
        Assert.Equal(inTable.Distinct(), inTable);
        var expected = Enumerable.Range(0, SkillManager.OfferedSkillCount).Where(k => k != SkillSlot.Roaming);
        Assert.Equal(expected, inTable.Order());
        Assert.Equal(expected, ShotCases.Select(c => (int)c[0]));
    }

    /// <summary>
    /// The timer must stand still too: one that ran on unseen would let a shot go the moment the
    /// battle resumed.
    /// </summary>
    [Fact]
    public void Nothing_fires_and_no_timer_runs_while_the_battle_is_not_running()
    {
        var s = Owning(0, 0);
        s.Target(s.Battle.hero.sp_role.GameObject.Position + new Vector3(0, 5, 0));
        s.Battle.field.game_state = StateType.Win;
        s.H.Frames(120);
        Assert.Empty(s.Shots());
        Assert.Equal(0, s.H.Skills.getGameSkillByIndex(0).start_time);
    }

    [Fact]
    public void An_upgrade_starts_the_cooldown_over()
    {
        var s = Owning(2, 0);
        s.Target(s.Battle.hero.sp_role.GameObject.Position + new Vector3(0, 5, 0));
        // One step short of the first shot, whatever the table's cooldown.
        int almost = StepTimer.Steps(s.H.Skills.getGameSkillByIndex(2).skill_value[0]) - 1;
        s.H.Frames(almost);
        Assert.Equal(almost, s.H.Skills.getGameSkillByIndex(2).start_time);
        Assert.Empty(s.Shots());
        s.H.Skills.addGameSkillList(s.H.Skills.getSkillAtkData(2, 1));
        // Looked up again after the upgrade, so the check reads the record now in the roster. Had
        // the old count carried over, the shot would have come on the next frame; instead the
        // count is 5 after five frames.
        var upgraded = s.H.Skills.getGameSkillByIndex(2);
        s.H.Frames(5);
        Assert.Equal(5, upgraded.start_time);
        Assert.Empty(s.Shots());
    }
}
