/*
 * Exercises two hero skills in a small scene: a body that roams the field and turns at walls
 * (SpAtk1), and a shot that hops from enemy to enemy (SpBulletAtk1). The first class places the
 * body straight from a made-up record, the second goes through the roster and the hero's skill
 * refresh, and the third fires chains and runs frames until no shot is left. Enemies start with
 * 100 health, so damage is read as what is missing from 100. Distances are worked out for steps of
 * 0.02 seconds.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.hero;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

public class RoamingBodyTests
{
    /// <summary>
    /// The hero keeps the placed body in spAtk1, which is where the tests find it again. In the
    /// record, the first value after the index is the speed and the second is the scale.
    /// </summary>
    static SpAtk1 Place(SkillScene s, SkillAll skill)
    {
        s.Battle.hero.addSkill_atk1(skill, Vector3.Zero);
        return s.Battle.hero.spAtk1.GetComponent<SpAtk1>()!;
    }

    /// <summary>
    /// Type 0 turns the body along x and type 1 along y. The body remembers the index of the last
    /// wall it touched, so walls in one test need different indexes.
    /// </summary>
    static BulletWide Wall(SkillScene s, int index, int type, Vector3 pos)
    {
        var wide = s.Box("bullet_wide", pos, new Vector2(0.3f, 0.3f), CollisionLayers.Wall).AddComponent<BulletWide>();
        wide.wide_index = index;
        wide.wide_type = type;
        return wide;
    }

    [Fact]
    public void The_body_is_placed_one_unit_up_under_the_projectile_layer_at_its_scale()
    {
        var s = new SkillScene();
        var skill = Skill(1, 2f, 1.4f);
        var body = Place(s, skill);
        var go = s.Battle.hero.spAtk1;
        Assert.Same(s.Battle.field.bullet_layer, go.Parent);
        Assert.Equal(new Vector3(0, 1, 0), go.LocalPosition);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1), go.LocalScale);
        Assert.Equal("sp_atk1", go.Tag);
        Assert.Same(skill, body.skill_data);
        // No wall carries -1 in these tests, so the first wall touched counts as a new one.
        Assert.Equal(-1, body.coll_wide_index);
        Assert.Contains(body.move_x, new[] { -1f, 1f });
        Assert.Contains(body.move_y, new[] { -1f, 1f });
    }

    [Fact]
    public void All_four_diagonals_occur_across_runs()
    {
        // The set holds pairs, so a count of 4 means that each sign of x was met with each sign of
        // y. The seeds are fixed, which makes the outcome repeatable.
        var seen = new HashSet<(float, float)>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var body = Place(new SkillScene(seed), Skill(1, 2f, 1f));
            seen.Add((body.move_x, body.move_y));
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_body_moves_by_its_speed_along_both_axes_each_step()
    {
        var s = new SkillScene();
        var body = Place(s, Skill(1, 2f, 1f));
        s.H.Frames(10);
        var p = s.Battle.hero.spAtk1.LocalPosition;
        // Ten steps of 0.02 s at speed 2 cover 0.4 on each axis, so the speed is not shared out
        // along the diagonal. Height is counted from the starting 1.
        Near(body.move_x * 0.4f, p.X);
        Near(1 + body.move_y * 0.4f, p.Y);
    }

    [Fact]
    public void A_wall_turns_the_body_once_and_another_wall_must_touch_it_before_that_wall_turns_it_again()
    {
        var s = new SkillScene();
        // Speed 0 keeps the body where the test puts it, while the direction signs can still flip.
        var body = Place(s, Skill(1, 0f, 1f));
        body.move_x = 1;
        body.move_y = 1;
        var side = new Vector3(2, 2, 0);
        var odd = new Vector3(-2, 2, 0);
        var top = new Vector3(2, -1, 0);
        Wall(s, 7, 0, side);
        Wall(s, 9, 2, odd);
        Wall(s, 8, 1, top);
        var go = s.Battle.hero.spAtk1;

        // Two frames at the wall register the touch, and two frames far from the walls end it, so
        // that the next visit counts as a fresh touch.
        void Visit(Vector3 at)
        {
            go.LocalPosition = at;
            s.H.Frames(2);
            go.LocalPosition = new Vector3(0, 5, 0);
            s.H.Frames(2);
        }

        Visit(side);
        Assert.Equal((-1f, 1f, 7), (body.move_x, body.move_y, body.coll_wide_index));
        // Wall 7 is still the remembered one, so touching it again changes nothing.
        Visit(side);
        Assert.Equal((-1f, 1f, 7), (body.move_x, body.move_y, body.coll_wide_index));
        // A wall of type 2 flips neither axis but does replace the remembered index, which is what
        // lets wall 7 turn the body on the next visit.
        Visit(odd);
        Assert.Equal((-1f, 1f, 9), (body.move_x, body.move_y, body.coll_wide_index));
        Visit(side);
        Assert.Equal((1f, 1f, 7), (body.move_x, body.move_y, body.coll_wide_index));
        Visit(top);
        Assert.Equal((1f, -1f, 8), (body.move_x, body.move_y, body.coll_wide_index));
    }

    [Fact]
    public void A_new_record_changes_speed_and_size_but_not_place_or_direction()
    {
        var s = new SkillScene();
        var body = Place(s, Skill(1, 2f, 1f));
        s.H.Frames(5);
        var go = s.Battle.hero.spAtk1;
        var before = (go.LocalPosition, body.move_x, body.move_y, body.coll_wide_index);
        var upgrade = Skill(1, 3f, 1.8f);
        // Applies the new record to the body already in play, so its place, direction and
        // remembered wall have to survive.
        s.Battle.hero.dealSkill_atk1(upgrade);
        Assert.Equal(before, (go.LocalPosition, body.move_x, body.move_y, body.coll_wide_index));
        Assert.Same(upgrade, body.skill_data);
        Assert.Equal(new Vector3(1.8f, 1.8f, 1), go.LocalScale);
        s.H.Frames(5);
        // Five steps of 0.02 s at the new speed 3 make 0.3.
        Near(before.LocalPosition.X + body.move_x * 0.3f, go.LocalPosition.X);
    }

    [Fact]
    public void The_body_strikes_every_enemy_it_touches_for_the_hero_attack_and_keeps_going()
    {
        var s = new SkillScene();
        // The damage comes from this static attack value and not from the skill record: 100 - 6 =
        // 94. Three frames of movement still cost each enemy a single hit.
        App.base_atk_add = 6;
        var body = Place(s, Skill(1, 1f, 1f));
        var a = s.Enemy(new Vector3(-0.2f, 1, 0));
        var b = s.Enemy(new Vector3(0.2f, 1, 0));
        var start = s.Battle.hero.spAtk1.LocalPosition;
        s.H.Frames(3);
        Assert.Equal((94, 94), (a.enemy_hp, b.enemy_hp));
        Assert.NotEqual(start, s.Battle.hero.spAtk1.LocalPosition);
    }
}

public class RoamingBodyInPlayTests
{
    /// <summary>
    /// Gives the roster skill 1, the roaming body, at the wanted level. No body is placed until the
    /// role's initGameSkill runs.
    /// </summary>
    static SkillScene Owning(int level)
    {
        var s = new SkillScene();
        var roster = s.H.Skills;
        roster.initGame();
        roster.addGameSkillList(roster.getSkillAtkData(1, level));
        return s;
    }

    List<GameObject> Bodies(SkillScene s) => s.H.ChildrenTagged(s.Battle.field.bullet_layer, "sp_atk1");

    [Fact]
    public void The_hero_places_one_body_and_refreshes_it_at_every_later_skill_refresh()
    {
        var s = Owning(0);
        var role = s.Battle.hero.sp_role;
        // Cleared so that the next initGameSkill places a body. The later call is made without
        // clearing it, and must then refresh that body instead of adding a second.
        role.init_skill_atk1 = false;
        role.initGameSkill();
        var go = Assert.Single(Bodies(s));
        var body = go.GetComponent<SpAtk1>()!;
        var level0 = s.H.Skills.getGameSkillByIndex(1);
        Assert.Same(level0, body.skill_data);
        s.H.Frames(10);
        var before = (go.LocalPosition, body.move_x, body.move_y);

        // Adding skill 1 at another level changes what the roster returns for index 1, and the
        // refresh hands that record to the body.
        s.H.Skills.addGameSkillList(s.H.Skills.getSkillAtkData(1, 2));
        role.initGameSkill();
        Assert.Same(go, Assert.Single(Bodies(s)));
        var level2 = s.H.Skills.getGameSkillByIndex(1);
        Assert.Same(level2, body.skill_data);
        Assert.Equal(new Vector3(level2.skill_value[1], level2.skill_value[1], 1), go.LocalScale);
        Assert.Equal(before, (go.LocalPosition, body.move_x, body.move_y));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    public void The_body_stays_inside_the_walls_of_the_view(int seed, int level)
    {
        var s = new SkillScene(seed);
        var roster = s.H.Skills;
        roster.initGame();
        roster.addGameSkillList(roster.getSkillAtkData(1, level));
        s.Battle.hero.sp_role.init_skill_atk1 = false;
        s.Battle.hero.sp_role.initGameSkill();
        var go = Assert.Single(Bodies(s));
        var body = go.GetComponent<SpAtk1>()!;
        // The walls are stored in the order left, right, top, bottom. The half unit allowed below
        // leaves room for the body's centre to pass a wall's centre a little.
        var walls = s.Battle.field.bullet_move_wide;
        float left = walls[0].Position.X, right = walls[1].Position.X;
        float top = walls[2].Position.Y, bottom = walls[3].Position.Y;
        var turnsX = 0;
        var turnsY = 0;
        float lastX = body.move_x, lastY = body.move_y;
        // 30 s of play: several crossings of the field at any of the table's speeds.
        for (int step = 0; step < 1500; step++)
        {
            s.H.Frame();
            // A change of sign since the step before is one turn, counted for each axis on its
            // own.
            if (body.move_x != lastX) { turnsX++; lastX = body.move_x; }
            if (body.move_y != lastY) { turnsY++; lastY = body.move_y; }
            var p = go.Position;
            Assert.InRange(p.X, left - 0.5f, right + 0.5f);
            Assert.InRange(p.Y, bottom - 0.5f, top + 0.5f);
        }
        // Without this, a body that never moved would pass the range checks.
        Assert.True(turnsX >= 2 && turnsY >= 2, $"turns along x {turnsX}, along y {turnsY}");
    }
}

public class ChainShotTests
{
    static readonly Vector3 Hero = new(0, -5, 0);

    /// <summary>
    /// The hop count is the second value after the index, the place where the roaming body's record
    /// keeps its scale.
    /// </summary>
    static SkillAll Chain(int hops) => Skill(4, 0, hops, 0.02f);

    /// <summary>
    /// The frame limit keeps a chain that never ends from hanging the test.
    /// </summary>
    static void RunChainOut(SkillScene s) =>
        s.H.RunUntil(() => s.Shots<SpBulletAtk1>().Count == 0, maxFrames: 600);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_chain_with_n_hops_strikes_n_plus_1_times(int hops)
    {
        var s = new SkillScene();
        var enemies = new[] { s.Enemy(new Vector3(0, -1, 0)), s.Enemy(new Vector3(2.5f, 1, 0)), s.Enemy(new Vector3(-2.5f, 2, 0)) };
        s.Battle.hero.addSkill_atk6(Chain(hops), Hero, 4);
        RunChainOut(s);
        // Summed over all three enemies, so it does not matter which one a hop picks: 2 hops make
        // 3 strikes of 4, a total of 12.
        Assert.Equal((hops + 1) * 4, enemies.Sum(e => 100 - e.enemy_hp));
        // The first shot goes to the enemy nearest the hero.
        Assert.True(enemies[0].enemy_hp < 100);
    }

    [Fact]
    public void Two_enemies_take_the_hops_in_turn()
    {
        var s = new SkillScene();
        var a = s.Enemy(new Vector3(0, -1, 0));
        var b = s.Enemy(new Vector3(0, 2, 0));
        s.Battle.hero.addSkill_atk6(Chain(3), Hero, 5);
        // Each hop starts half a unit above the point of the hit before it, inside the enemy just
        // struck: it must pass that enemy and strike the other one.
        var order = new List<char>();
        (int, int) last = (100, 100);
        // Health is compared after every frame to log who was struck and when. Three hops make
        // four strikes, two on each enemy, and 100 - 2 × 5 = 90.
        for (int step = 0; step < 300 && s.Shots<SpBulletAtk1>().Count > 0; step++)
        {
            s.H.Frame();
            if (a.enemy_hp < last.Item1) order.Add('a');
            if (b.enemy_hp < last.Item2) order.Add('b');
            last = (a.enemy_hp, b.enemy_hp);
        }
        Assert.Equal("abab", new string(order.ToArray()));
        Assert.Equal((90, 90), (a.enemy_hp, b.enemy_hp));
    }

    [Fact]
    public void A_chain_ends_when_no_other_enemy_is_left()
    {
        var s = new SkillScene();
        var only = s.Enemy(new Vector3(0, -1, 0));
        var skill = Chain(3);
        s.Battle.hero.addSkill_atk6(skill, Hero, 4);
        RunChainOut(s);
        Assert.Equal(96, only.enemy_hp);
        // The enemy bears number 0, that of the shot that struck it, and the record has moved on
        // to 1. Hops were still allowed, but there was nobody else to strike.
        Assert.Equal(0, only.bullet_flash_index);
        Assert.Equal(1, skill.flash_index);
    }

    [Fact]
    public void An_upgraded_chain_numbers_from_0_again_and_passes_an_enemy_still_bearing_0()
    {
        var s = new SkillScene();
        var marked = s.Enemy(new Vector3(0, -1, 0));
        // Marks the nearer enemy by hand as if an earlier chain had struck it. The fresh record
        // also starts at 0, so its shot takes this enemy for one already hit, flies through and
        // strikes the one behind.
        marked.bullet_flash_index = 0;
        var behind = s.Enemy(new Vector3(0, 2, 0));
        s.Battle.hero.addSkill_atk6(Chain(0), Hero, 4);
        RunChainOut(s);
        Assert.Equal(100, marked.enemy_hp);
        Assert.Equal(96, behind.enemy_hp);
    }

    [Fact]
    public void A_chain_shot_at_an_edge_is_removed_and_no_hop_follows()
    {
        var s = new SkillScene();
        // Gives a hop somewhere to go, so that the empty field at the end is due to the edge and
        // not to a missing target.
        s.Enemy(new Vector3(0, 2, 0));
        var edge = s.H.Find("side1")!.Position;
        var go = s.World.Instantiate(s.Battle.hero.sp_bullet_atk6, edge, 0f, s.Battle.field.bullet_layer);
        var chain = go.GetComponent<SpBulletAtk1>()!;
        chain.init(s.Battle.hero, Chain(2), 4);
        chain.can_jian = 2;
        s.H.Frame();
        // Removal is marked in the frame of the touch, and the shot is gone from the list after
        // the next one, hence the two separate checks.
        Assert.True(go.IsDestroying);
        s.H.Frame();
        Assert.Empty(s.Shots<SpBulletAtk1>());
    }

    [Fact]
    public void A_chain_shot_touching_two_enemies_in_one_step_strikes_one_and_hops_once()
    {
        var s = new SkillScene();
        var a = s.Enemy(new Vector3(-0.25f, 1, 0));
        var b = s.Enemy(new Vector3(0.25f, 1, 0));
        var far = s.Enemy(new Vector3(0, 5, 0));
        var go = s.World.Instantiate(s.Battle.hero.sp_bullet_atk6, new Vector3(0, 1, 0), 0f, s.Battle.field.bullet_layer);
        var chain = go.GetComponent<SpBulletAtk1>()!;
        var skill = Chain(1);
        // Sets up a chain in midcourse by hand: this shot is number 2, the next will be number 3,
        // and one hop is left.
        skill.flash_index = 3;
        chain.init(s.Battle.hero, skill, 4);
        chain.bullet_index = 2;
        chain.can_jian = 1;
        s.H.Frame();
        // Either of the two may be the one struck; the rule is that just one of them is.
        Assert.Equal(1, new[] { a, b }.Count(e => e.enemy_hp == 96));
        // The spent shot may still be listed while it is being destroyed, so shots in that state
        // are left out and the single live one is the hop.
        Assert.Single(s.Shots<SpBulletAtk1>(), c => !c.GameObject.IsDestroying);
        RunChainOut(s);
        // One strike by this shot and one by its hop, 4 each, out of 300 health in all.
        Assert.Equal(8, 300 - (a.enemy_hp + b.enemy_hp + far.enemy_hp));
    }
}
