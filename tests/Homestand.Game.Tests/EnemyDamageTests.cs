/*
 * Checks how an enemy takes damage: addHit and its area, fire, buff and chain variants lower
 * enemy_hp, show a number and set timed states, and a fatal blow leads to a split, a burst or a
 * plain death. Field starts a battle at a chosen wave, which sets the hit points the expected
 * figures rest on: a common Enemy0 has 5 at wave 3 and 10 at wave 8, and the wave 4 boss has 30.
 * Timed states are tested at their edges in frames of a fiftieth of a second.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Tests;

/// <summary>Damage, the boss's berserk, the split, death, the status effects and the health display.</summary>
public class EnemyDamageTests
{
    static GameHarness Field(int wave = 0) => BattleFixture.Start(wave: wave, open: false);

    /// <summary>
    /// The wave 4 boss has 30 hit points: 15 damage leaves exactly half and triggers the change,
    /// while 14 leaves 16 and does not. The wave 9 pair sits on either side of the half in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(4, 15, true)]
    [InlineData(4, 14, false)]
    [InlineData(9, 28, true)]
    [InlineData(9, 27, false)]
    public void The_boss_goes_berserk_on_the_hit_that_leaves_it_at_half_or_less(int wave, int damage, bool berserk)
    {
        var h = Field(wave);
        var boss = h.Spawn(EnemyType.Boss, new Vector3(0, 3, 0));
        // Read before the hit, because going berserk doubles it in place.
        int atk = boss.enemy_atk;
        boss.addHit(damage, 0);
        Assert.Equal(berserk ? 1 : 0, boss.baozou_state);
        Assert.Equal(berserk ? 2 * atk : atk, boss.enemy_atk);
        Assert.Equal(berserk ? 4.0f : 2.0f, boss.move_speed);
    }

    /// <summary>
    /// The hit of 20 leaves 10 of 30 and raises attack from 5 to 10 and speed to 4. The next hit is
    /// below half again, and a repeated change would show as 20 and 8.
    /// </summary>
    [Fact]
    public void The_berserk_comes_once_and_also_on_a_killing_blow_from_full_health()
    {
        var h = Field(4);
        var boss = h.Spawn(EnemyType.Boss, new Vector3(0, 3, 0));
        boss.addHit(20, 0);
        boss.addHit(5, 0);
        Assert.Equal(10, boss.enemy_atk);
        Assert.Equal(4.0f, boss.move_speed);

        var other = h.Spawn(EnemyType.Boss, new Vector3(1, 3, 0));
        // One blow from full health passes the half mark and kills together; the berserk state is
        // still set before the boss goes.
        other.addHit(100, 0);
        Assert.Equal(1, other.baozou_state);
        Assert.Equal(10, other.enemy_atk);
        Assert.True(other.GameObject.IsDestroying);
    }

    /// <summary>
    /// The children get half the parent's maximum, rounded down: 2 gives 1 at wave 0, and 5 gives 2
    /// at wave 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    public void A_splitting_enemy_leaves_three_children_of_half_its_maximum_when_its_split_clip_ends(int wave, int childHp)
    {
        var h = Field(wave);
        var e = h.Spawn(EnemyType.Enemy1, new Vector3(1, 3, 0));
        e.addHit(e.enemy_max_hp, 0);
        // While the split clip plays the enemy is out of hit points but still present, with its
        // bar hidden and its death not yet counted.
        Assert.Equal(1, e.is_in_fenlie);
        Assert.Equal("fl", e.sp_efx.CurrentClip);
        Assert.False(e.en_canvas.ActiveSelf);
        Assert.False(e.GameObject.IsDestroying);
        Assert.Equal(0, h.Battle.field.kill_enemy_num);

        h.RunUntil(() => e.GameObject.IsDestroying, 100);
        var children = h.Enemies();
        Assert.Equal(3, children.Count);
        // The children appear at 0.2 left, 0.2 right and on the parent's own x, in that order;
        // rounding hides the float error.
        Assert.Equal(new[] { 0.8f, 1.2f, 1.0f }, children.Select(c => MathF.Round(c.GameObject.Position.X, 3)));
        Assert.All(children, c =>
        {
            Assert.Equal(EnemyType.Enemy1, c.enemy_index);
            Assert.True(c.is_fen_lie);
            Assert.Equal(childHp, c.enemy_hp);
            // The child keeps the maximum its own init gave it.
            Assert.Equal(wave + 2, c.enemy_max_hp);
            Assert.Equal(new Vector3(1, 1, 1), c.GameObject.LocalScale);
        });
        Assert.Equal(1, h.Battle.field.kill_enemy_num);
    }

    /// <summary>
    /// The parent counts once when its split ends and each of the three children once when killed,
    /// making four. A wave's kill total has to allow for this.
    /// </summary>
    [Fact]
    public void One_splitting_enemy_counts_four_deaths_and_its_children_never_split()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy1, new Vector3(0, 3, 0));
        e.addHit(5, 0);
        // Further hits while the split plays only lower the hit points.
        e.addHit(1, 0);
        // From 2 hit points, 5 and then 1 give -4: the value is not held at zero, and the second
        // hit starts no second split.
        Assert.Equal(-4, e.enemy_hp);
        h.RunUntil(() => e.GameObject.IsDestroying, 100);
        h.Frame();
        foreach (var child in h.Enemies())
        {
            child.addHit(child.enemy_hp, 0);
            Assert.True(child.GameObject.IsDestroying);
            Assert.Equal(0, child.is_in_fenlie);
        }
        h.Frames(2);
        Assert.Empty(h.Enemies());
        Assert.Equal(4, h.Battle.field.kill_enemy_num);
    }

    /// <summary>
    /// With 5 hit points, the bar reads 3/5 and then 2/5. The flash lasts ten frames from the
    /// latest hit, so after the restart it is still red at nine frames and white at ten.
    /// </summary>
    [Fact]
    public void A_non_killing_hit_flashes_red_for_a_fifth_of_a_second_and_redraws_the_bar()
    {
        var h = Field(3);
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.addHit(2, 0);
        Assert.Equal(0.6f, e.img_hp.FillAmount, 4);
        Assert.Equal(Color4.Red, e.sp_efx.Tint);
        h.Frames(5);
        // A new hit restarts the flash.
        e.addHit(1, 0);
        Assert.Equal(0.4f, e.img_hp.FillAmount, 4);
        h.Frames(9);
        Assert.Equal(Color4.Red, e.sp_efx.Tint);
        h.Frame();
        Assert.Equal(Color4.White, e.sp_efx.Tint);
        Assert.False(e.is_be_hit);
    }

    /// <summary>
    /// A fatal hit skips the bar and the flash, so the bar still reads full on an enemy that is
    /// already being removed.
    /// </summary>
    [Fact]
    public void The_killing_hit_neither_flashes_nor_redraws_the_bar()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.addHit(5, 0);
        Assert.Equal(1f, e.img_hp.FillAmount);
        Assert.Equal(Color4.White, e.sp_efx.Tint);
        Assert.False(e.is_be_hit);
        Assert.True(e.GameObject.IsDestroying);
    }

    /// <summary>
    /// Only the value 1 selects the big number; 2 counts as not asked for, just like 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_hit_shows_its_damage_as_a_big_number_only_when_asked(int isBig, bool big)
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Boss, new Vector3(0, 3, 0));
        e.addHit(3, isBig);
        var num = Assert.Single(h.Battle.field.num_layer.Children);
        Assert.Equal(big ? h.Battle.field.sp_game_big_num.Name : h.Battle.field.sp_game_num.Name, num.Name);
        Assert.Equal("3", num.GetComponent<SpNum>()!.txt_num.Text);
    }

    [Fact]
    public void The_boss_shows_its_health_on_the_hud_bar_which_its_death_hides()
    {
        var h = Field(4);
        var bar = h.Hud.img_boss_hp;
        Assert.False(bar.ActiveSelf);
        var boss = h.Spawn(EnemyType.Boss, new Vector3(0, 3, 0));
        Assert.True(bar.ActiveSelf);
        Assert.Equal(1f, h.Hud.game_boss_hp.FillAmount);
        boss.addHit(6, 0);
        // 6 of 30 is lost, leaving 24/30 = 0.8.
        Assert.Equal(0.8f, h.Hud.game_boss_hp.FillAmount, 4);
        // Its own bar stays untouched and hidden.
        Assert.Equal(1f, boss.img_hp.FillAmount);
        Assert.False(boss.en_canvas.ActiveSelf);
        boss.addHit(100, 0);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void A_bursting_enemy_releases_its_burst_where_it_dies()
    {
        var h = Field(2);
        var e = h.Spawn(EnemyType.Enemy5, new Vector3(1, 2, 0));
        e.addHit(100, 0);
        var burst = Assert.Single(h.Battle.field.bullet_layer.Children, c => c.GetComponent<EnemyBurst>() != null);
        Assert.Equal(1f, burst.Position.X, 3);
        Assert.All(burst.Children, shot => Assert.Equal(3, shot.GetComponent<BulletGame>()!.bullet_atk));
        // Needed beside the check on all shots, which would also pass for a burst with no shots in
        // it.
        Assert.NotEmpty(burst.Children);
    }

    /// <summary>
    /// Killing is counted on the first fatal blow only. The second blow still shows its number,
    /// hence two numbers beside one effect and one kill.
    /// </summary>
    [Fact]
    public void A_death_drops_no_pickup_and_leaves_its_effect_and_counts_once()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy2, new Vector3(0, 3, 0));
        // Held from before the death so that its removal along with the enemy can be checked.
        var marker = e.en_toawrd;
        e.addHit(100, 0);
        // A second blow in the same frame (a bomb, the roaming body) still lands but does not kill twice.
        e.addHit(100, 0);
        Assert.Equal(1, h.Battle.field.kill_enemy_num);
        Assert.Single(h.DeathEffects());
        Assert.Equal(2, h.Battle.field.num_layer.Children.Count);
        Assert.True(marker.IsDestroying);
        Assert.True(e.GameObject.IsDestroying);
        Assert.Equal(0, h.Battle.hasItemNum());
    }

    /// <summary>
    /// The slow runs 25 frames from its first hit. The call after 10 frames is ignored, damage
    /// included, and the slow still ends at 25; the same call then starts a new one and takes 10
    /// down to 7. A damage of 0 slows without showing a number.
    /// </summary>
    [Fact]
    public void The_area_slow_lasts_half_a_second_and_neither_damages_nor_extends_while_it_runs()
    {
        var h = Field(8);
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.addHit_area(0);
        Assert.True(e.is_area);
        Assert.Equal(10, e.enemy_hp);
        Assert.Empty(h.Battle.field.num_layer.Children);
        h.Frames(10);
        e.addHit_area(3);
        Assert.Equal(10, e.enemy_hp);
        h.Frames(15);
        Assert.False(e.is_area);
        e.addHit_area(3);
        Assert.True(e.is_area);
        Assert.Equal(7, e.enemy_hp);
    }

    /// <summary>
    /// The lock-out is 25 frames: the second hit at once and the third after 24 frames do nothing,
    /// and one frame later fire hurts again. The hit points go 10, 8, 6.
    /// </summary>
    [Fact]
    public void Fire_damages_once_within_its_half_second_lock_out()
    {
        var h = Field(8);
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.addHit_fire(2);
        e.addHit_fire(2);
        Assert.Equal(8, e.enemy_hp);
        h.Frames(24);
        e.addHit_fire(2);
        Assert.Equal(8, e.enemy_hp);
        h.Frame();
        e.addHit_fire(2);
        Assert.Equal(6, e.enemy_hp);
    }

    /// <summary>
    /// The first push would last 50 frames. After ten of them the shorter one takes over with its
    /// own 5 frames instead of adding to what is left, so the push is over five frames later.
    /// </summary>
    [Fact]
    public void A_new_push_replaces_the_running_one()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.bePush(1.0f);
        h.Frames(10);
        e.bePush(0.1f);
        Assert.Equal(StepTimer.Steps(0.1f), e.push_time);
        h.Frames(5);
        Assert.Equal(0, e.push_index);
    }

    /// <summary>
    /// Buff 4 starts a push and is not recorded in buff_index; buff 7 is recorded and starts none.
    /// Both deal their 1 damage, 5 to 4.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0)]
    [InlineData(7, 0, 7)]
    public void A_buff_hit_pushes_for_buff_four_and_otherwise_only_records_the_buff(int buff, int pushed, int recorded)
    {
        var h = Field(3);
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        // Given a value other than 0 so that the reset by a recorded buff can be seen.
        e.counter_buff = 9;
        e.addHit_buff(1, buff, 0.5f);
        Assert.Equal(pushed, e.push_index);
        Assert.Equal(recorded, e.buff_index);
        Assert.Equal(4, e.enemy_hp);
        if (buff != 4) Assert.Equal(0f, e.counter_buff);
    }

    /// <summary>
    /// The chain's number is stored on the enemy as given, and the hit also does its damage, 5 to
    /// 3.
    /// </summary>
    [Fact]
    public void A_chain_hit_marks_the_enemy_with_the_chain_number()
    {
        var h = Field(3);
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        e.addHit_flash(2, 17);
        Assert.Equal(17, e.bullet_flash_index);
        Assert.Equal(3, e.enemy_hp);
    }
}
