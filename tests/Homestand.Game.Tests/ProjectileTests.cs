/*
 * Puts shots, bombs and slowing areas directly onto enemies, the hero or an edge, and checks who
 * is hurt, how often, and when the object goes away. SkillScene builds the battle; HeroShot and
 * EnemyShotAt add shots, and nothing is struck until the test lets frames run. Enemies start at
 * 100 hit points unless told otherwise, so an expected value is 100 less the attack of each
 * strike. Damage to the hero adds up in the static App.game_del_hp, and can_deal turns 1 when a
 * shot is spent.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.hero;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

public class ProjectileTests
{
    /// <summary>
    /// Shot and target usually share this point, so they overlap from the first step and no flight
    /// has to be simulated.
    /// </summary>
    static readonly Vector3 Spot = new(0, 1, 0);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void A_shot_that_touches_two_enemies_in_one_step_is_spent_on_the_first_unless_it_pierces(int through, int struck)
    {
        // The enemies sit 0.25 to either side of the shot, so both are touched in the same step.
        // Which of them comes first is left open: the test counts enemies at 100 - 4 = 96 instead
        // of naming one.
        var s = new SkillScene();
        var a = s.Enemy(Spot + new Vector3(-0.25f, 0, 0));
        var b = s.Enemy(Spot + new Vector3(0.25f, 0, 0));
        var shot = s.HeroShot(0, Spot, atk: 4, through: through);
        s.H.Frames(5);
        Assert.Equal(struck, new[] { a, b }.Count(e => e.enemy_hp == 96));
        // Over five frames of contact neither enemy may drop below 96, so a piercing shot does not
        // strike the same one twice.
        Assert.All(new[] { a, b }, e => Assert.InRange(e.enemy_hp, 96, 100));
        Assert.Equal(through == 0, shot.GameObject.IsDestroying);
        Assert.Equal(through == 0 ? 1 : 0, shot.can_deal);
    }

    [Fact]
    public void A_piercing_shot_strikes_again_only_after_leaving_and_entering_again()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        var shot = s.HeroShot(0, Spot, atk: 2, through: 1);
        // Ten frames of unbroken contact cost a single strike: 100 - 2 = 98.
        s.H.Frames(10);
        Assert.Equal(98, e.enemy_hp);
        shot.GameObject.LocalPosition = Spot + new Vector3(0, 3, 0);
        // The frames between the two moves are needed for the contact to end; moving away and back
        // without them would never register as leaving.
        s.H.Frames(2);
        shot.GameObject.LocalPosition = Spot;
        s.H.Frames(2);
        Assert.Equal(96, e.enemy_hp);
    }

    [Fact]
    public void A_spent_shot_comes_back_from_the_pool_clean_and_strikes_where_it_struck_before()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        var first = s.HeroShot(0, Spot, atk: 4);
        // Leftover speed that the pool has to clear. If it survived, the reused shot would drift
        // upwards and fail the position check at the end.
        first.GetComponent<RigidBody2D>()!.Velocity = new Vector2(0, 0.5f);
        s.H.Frames(1);
        Assert.Equal(96, e.enemy_hp);
        Assert.True(first.GameObject.IsDestroyed);

        // The same clone again, at once, at the same place over the same enemy: unspent, at rest, and
        // its touch of the enemy is a new one, as it would be for a shot never made before.
        var again = s.HeroShot(0, Spot, atk: 4);
        Assert.Same(first, again);
        Assert.Equal(0, again.can_deal);
        var at = again.GameObject.Position;
        s.H.Frames(3);
        // A contact remembered from the first use would suppress this strike and leave the enemy
        // at 96.
        Assert.Equal(92, e.enemy_hp);
        Assert.Equal(at, again.GameObject.Position);
    }

    /// <summary>
    /// Hit points of 0 exclude an enemy from hero shots: it takes no damage and does not use the
    /// shot up. A bomb follows another rule and does strike such an enemy.
    /// </summary>
    [Fact]
    public void A_hero_shot_passes_an_enemy_at_0_hit_points_untouched_and_unspent()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot, hp: 0, kind: EnemyType.Enemy1);
        var shot = s.HeroShot(0, Spot);
        s.H.Frames(3);
        Assert.Equal(0, e.enemy_hp);
        Assert.Equal(0, shot.can_deal);
        Assert.False(shot.GameObject.IsDestroying);
    }

    /// <summary>
    /// Slot 1 is the bomb shot. The others are removed within one frame of touching an object
    /// tagged "side".
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Only_the_bomb_shot_is_not_removed_at_an_edge(int slot, bool removed)
    {
        var s = new SkillScene();
        // The field's own right edge, just beyond the view: the bomb shot's template removes it only
        // once it is well past the edges, so there it must still be flying.
        var edge = s.H.Find("side1")!;
        Assert.Equal("side", edge.Tag);
        var shot = s.HeroShot(slot, edge.Position);
        s.H.Frame();
        Assert.Equal(removed, shot.GameObject.IsDestroying);
    }

    [Fact]
    public void A_bomb_shot_that_missed_goes_once_well_past_the_edges()
    {
        var s = new SkillScene();
        var view = s.Battle.field.main_camera;
        var shot = s.HeroShot(1, view.GameObject.Position);
        // Pushed sideways from the centre of the view with no enemy placed in its way, so leaving
        // the field is what ends it.
        shot.GameObject.GetComponent<RigidBody2D>()!.AddForce(new Vector2(800f, 0));
        s.H.RunUntil(() => shot.GameObject.IsDestroyed, maxFrames: 200);
        // Removal is due at half the view's width plus the margin, measured from the camera. The
        // shot moves in steps and is noticed somewhat beyond that line, hence the allowance of
        // 0.5.
        float gone = view.ViewWidth / 2 + OffFieldRemover.Margin;
        Assert.InRange(shot.GameObject.Position.X - view.GameObject.Position.X, gone, gone + 0.5f);
    }

    [Fact]
    public void A_bomb_shot_leaves_a_bomb_of_its_skill_scale_where_it_hits()
    {
        var s = new SkillScene();
        s.Enemy(Spot);
        // The last argument of Skill is the scale that the bomb must take over in x and y, with z
        // staying 1. The bomb's attack comes from the shot, here 6.
        s.HeroShot(1, Spot, atk: 6, skill: Skill(2, 1, 1.5f));
        s.H.Frame();
        // Other effects may carry the same tag, so the bomb is told apart by its component.
        var bomb = Assert.Single(s.H.ChildrenTagged(s.Battle.field.sp_layer, "efx"), o => o.GetComponent<EfxDanBomb>() != null);
        Assert.Equal(6, bomb.GetComponent<EfxDanBomb>()!.bomb_atk);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), bomb.LocalScale);
        Assert.InRange(Vector3.Distance(bomb.LocalPosition, Spot), 0, 0.01f);
    }

    [Fact]
    public void A_slowing_shot_leaves_an_area_of_its_skill_scale_where_it_hits()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        s.HeroShot(4, Spot, atk: 6, skill: Skill(5, 1, 0.8f));
        s.H.Frame();
        // The shot's own hit does this damage, 100 - 6; the area it leaves behind only slows.
        Assert.Equal(94, e.enemy_hp);
        var area = Assert.Single(s.H.ChildrenTagged(s.Battle.field.hun_layer, "jianshu"));
        Assert.NotNull(area.GetComponent<SpAtk8>());
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), area.LocalScale);
    }

    /// <summary>
    /// Slots 1 and 4 leave a bomb or an area when given a skill. Without one they must still do
    /// their damage of 5 and be spent, and leave neither behind.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_partner_shot_without_a_skill_only_damages(int slot)
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        var shot = s.HeroShot(slot, Spot, atk: 5);
        s.H.Frame();
        Assert.Equal(95, e.enemy_hp);
        Assert.True(shot.GameObject.IsDestroying);
        Assert.DoesNotContain(s.H.ChildrenTagged(s.Battle.field.sp_layer, "efx"), o => o.GetComponent<EfxDanBomb>() != null);
        Assert.Empty(s.H.ChildrenTagged(s.Battle.field.hun_layer, "jianshu"));
    }

    /// <summary>
    /// Kinds 5 and 12 are spent even with the pierce flag set, and show the big number. Kind 10
    /// obeys the flag: spent at 0, kept at 1. Kinds 11 and 13 survive with the flag at 0. The
    /// damage is the same 3 in all rows.
    /// </summary>
    public static TheoryData<int, int, int, bool> KindCases => new()
    {
        // kind, pierce flag, expected damage shown as big (1) or not (0), spent
        { 5, 1, 1, true },
        { 10, 0, 0, true },
        { 10, 1, 0, false },
        { 11, 0, 0, false },
        { 12, 1, 1, true },
        { 13, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void The_other_hero_kinds_follow_their_own_spending_rule(int kind, int through, int big, bool spent)
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        var shot = s.HeroShot(0, Spot, atk: 3, through: through);
        // The kind is replaced before the first frame runs, so the strike already follows the new
        // kind's rule.
        shot.bullet_index = kind;
        s.H.Frame();
        Assert.Equal(97, e.enemy_hp);
        Assert.Equal(spent, shot.GameObject.IsDestroying);
        var numbers = s.H.ChildrenTagged(s.Battle.field.num_layer, "num");
        Assert.Single(numbers);
        Assert.Equal(big == 1 ? "sp_game_big_num" : "sp_game_num", numbers[0].Name);
    }

    /// <summary>
    /// Builds any enemy kind from the one enemy_bullet3 template. The false passed to init makes it
    /// a shot that hurts the hero and ignores enemies. Kind and attack are set after init, so they
    /// stand whatever init assigns.
    /// </summary>
    static BulletGame EnemyShotAt(SkillScene s, Vector3 pos, int kind, int atk)
    {
        var go = s.World.Instantiate(s.Battle.shots.enemy_bullet3, pos, 0f, s.Battle.field.bullet_layer);
        var b = go.GetComponent<BulletGame>()!;
        b.init(false, s.Battle.hero);
        b.bullet_index = kind;
        b.bullet_atk = atk;
        return b;
    }

    [Fact]
    public void A_kind_110_shot_hurts_the_hero_once_per_entry_and_is_never_spent()
    {
        var s = new SkillScene();
        var hero = s.Battle.hero.sp_role.GameObject.Position;
        var shot = EnemyShotAt(s, hero, 110, 2);
        s.H.Frames(5);
        // Five frames of contact count as one entry, so the total is 2. Leaving and coming back
        // adds another 2, which makes 4.
        Assert.Equal(2, App.game_del_hp);
        shot.GameObject.LocalPosition = hero + new Vector3(0, 4, 0);
        s.H.Frames(2);
        shot.GameObject.LocalPosition = hero;
        s.H.Frames(2);
        Assert.Equal(4, App.game_del_hp);
        Assert.False(shot.GameObject.IsDestroying);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(100, 0)]
    public void A_kind_103_shot_is_spent_on_the_hero_even_while_the_hero_is_protected(int protection, int damage)
    {
        var s = new SkillScene();
        // Any value above 0 here stands for running protection; it cancels the damage but does not
        // save the shot from being spent.
        s.Battle.hero.sp_role.counter_relive = protection;
        var shot = EnemyShotAt(s, s.Battle.hero.sp_role.GameObject.Position, 103, 3);
        s.H.Frame();
        Assert.Equal(damage, App.game_del_hp);
        Assert.Equal(1, shot.can_deal);
        Assert.True(shot.GameObject.IsDestroying);
    }

    [Fact]
    public void Enemy_shots_ignore_enemies_and_hero_shots_ignore_the_hero()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        // Both shots lie on a target of their own side, so contact exists and only the side check
        // keeps them from striking.
        var enemyShot = EnemyShotAt(s, Spot, 103, 3);
        var heroShot = s.HeroShot(0, s.Battle.hero.sp_role.GameObject.Position);
        s.H.Frames(2);
        Assert.Equal(100, e.enemy_hp);
        Assert.Equal(0, App.game_del_hp);
        Assert.False(enemyShot.GameObject.IsDestroying);
        Assert.False(heroShot.GameObject.IsDestroying);
    }

    [Fact]
    public void A_bomb_strikes_each_enemy_inside_once_whatever_its_hit_points_and_goes_when_its_animation_ends()
    {
        var s = new SkillScene();
        var inside = s.Enemy(Spot + new Vector3(0.5f, 0, 0));
        // Starts at 0 hit points, which a hero shot would pass by. The bomb takes it to -5, so hit
        // points are not stopped at zero.
        var splitting = s.Enemy(Spot + new Vector3(-0.5f, 0.3f, 0), hp: 0, kind: EnemyType.Enemy1);
        splitting.is_in_fenlie = 1;
        var outside = s.Enemy(Spot + new Vector3(3f, 0, 0));
        s.Battle.hero.addAtk2Bomb(Spot, 5, 1f);
        var bomb = Assert.Single(s.H.ChildrenTagged(s.Battle.field.sp_layer, "efx"), o => o.GetComponent<EfxDanBomb>() != null);
        Assert.Equal("efx_bomb", bomb.GetComponent<EfxDanBomb>()!.efx_bomb.CurrentClip);
        // The bomb stays over its targets until its animation ends, yet 95 shows that the longer
        // contact still counts once.
        s.H.RunUntil(() => bomb.IsDestroyed, maxFrames: 40);
        Assert.Equal(95, inside.enemy_hp);
        Assert.Equal(-5, splitting.enemy_hp);
        Assert.Equal(100, outside.enemy_hp);
    }

    [Fact]
    public void An_area_slows_without_damage_and_lasts_two_seconds()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        // The 50 would be plain to see if the area did damage; the enemy must stay at 100
        // throughout.
        s.Battle.hero.addAtk8Area(Spot, 50, 1f);
        var area = Assert.Single(s.H.ChildrenTagged(s.Battle.field.hun_layer, "jianshu"));
        s.H.Frame();
        Assert.True(e.is_area);
        Assert.Equal(100, e.enemy_hp);
        // While the enemy stays inside, each lapsed slow is renewed on the next contact step.
        s.H.Frames(30);
        Assert.True(e.is_area);
        Assert.InRange(e.area_time, 0, StepTimer.Steps(0.2f));
        // 1 + 30 + 66 = 97 frames have now run and the area must still be there; six more make 103
        // and it must be gone. That brackets an end near frame 100.
        s.H.Frames(66);
        Assert.False(area.IsDestroying);
        s.H.Frames(6);
        Assert.True(area.IsDestroyed);
        Assert.Equal(100, e.enemy_hp);
    }

    [Fact]
    public void An_area_does_not_prolong_a_running_slow()
    {
        var s = new SkillScene();
        var e = s.Enemy(Spot);
        e.is_area = true;
        // The counter runs upwards by one per frame, so two frames give 15 + 2 = 17. A slow
        // renewed by the area would have started counting again from a low number.
        e.area_time = 15;
        s.Battle.hero.addAtk8Area(Spot, 0, 1f);
        s.H.Frames(2);
        Assert.True(e.is_area);
        Assert.Equal(17, e.area_time);
    }

    [Fact]
    public void The_walls_follow_the_edges_of_the_view()
    {
        var s = new SkillScene();
        var cam = s.Battle.field.main_camera;
        // At this aspect the view is half as wide as it is high, which puts the sides at x = -4
        // and 4 and the top at y = 8. The bottom wall is at -3, not at -8.
        cam.Aspect = 0.5f;
        // The walls are placed by this call, so it has to come after the change of aspect.
        s.Battle.field.dealMoveWide();
        var w = s.Battle.field.bullet_move_wide;
        Assert.Equal(new Vector3(-4f, 0, 0), w[0].Position);
        Assert.Equal(new Vector3(4f, 0, 0), w[1].Position);
        Assert.Equal(new Vector3(0, 8f, 0), w[2].Position);
        Assert.Equal(new Vector3(0, -3f, 0), w[3].Position);
    }
}
