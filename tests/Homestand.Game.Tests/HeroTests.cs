/*
 * Exercises the hero inside a live battle: damage is added up in the static App.game_del_hp, and
 * reaching full health turns the battle to Lose, which one step later becomes Count with either
 * the revival offer or the final result. Most tests start from Field, which stops spawning, then
 * call beAttack or makeWuDi directly and step frames to let counters run. Time is counted in steps
 * of 0.02 s, so many assertions sit exactly on the last protected step and the one after it.
 * Because App's figures are static, each test has to start its own harness first.
 */
using System.Numerics;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>The hero: statistics from the profile, hits, defeat, the one revival, the skill loop, the heal.</summary>
public class HeroTests
{
    /// <summary>A running battle whose wave list is spent, so that no enemy comes to hurt the hero.</summary>
    static GameHarness Field(Action<MemorySettingsStore>? profile = null)
    {
        var h = BattleFixture.Start(profile: profile);
        // Set after the start, from the wave's own total, so it fits whatever wave the battle
        // opened with. Enemies placed by hand through Spawn still appear.
        h.Battle.waves.add_enemy_count = h.Battle.waves.enemy_total_count;
        return h;
    }

    /// <summary>
    /// With nothing stored the hero has 10 health, 2 attack and factor 1.0. The speed rows fit 1 +
    /// value / 100: 150 gives 2.5 and 400 gives 5.0, while 1000 would give 11 and is held at 5.0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 10, 2, 1.0f)]
    [InlineData(25, 7, 150, 25, 7, 2.5f)]
    [InlineData(10, 2, 400, 10, 2, 5.0f)]
    [InlineData(10, 2, 1000, 10, 2, 5.0f)]
    public void Statistics_come_from_the_profile_and_the_attack_speed_is_capped(int? hp, int? atk, int? speed,
        int maxHp, int attack, float factor)
    {
        // A null leaves its key out of the store, which is how the first row reaches the built-in
        // defaults.
        var h = Field(s =>
        {
            if (hp != null) s.SetInt("value_game0", hp.Value);
            if (atk != null) s.SetInt("value_game1", atk.Value);
            if (speed != null) s.SetInt("value_game2", speed.Value);
        });
        Assert.Equal(maxHp, App.base_hp_add);
        Assert.Equal(attack, App.base_atk_add);
        Assert.Equal(factor, App.base_atk_speed, 5);
    }

    [Fact]
    public void Recomputing_the_statistics_keeps_the_damage_taken()
    {
        var h = Field();
        h.Battle.hero.sp_role.beAttack(4);
        h.Store.SetInt("value_game0", 20);
        // The profile is read again here. Damage is kept as health lost, not health left, so
        // raising the maximum from 10 to 20 with 4 lost leaves 16.
        h.Battle.hero.sp_role.initGameSkill();
        Assert.Equal(20, App.base_hp_add);
        Assert.Equal(4, App.game_del_hp);
    }

    [Fact]
    public void A_hit_larger_than_the_health_left_empties_it_exactly_and_turns_the_battle_to_lose_once()
    {
        var h = Field();
        var role = h.Battle.hero.sp_role;
        role.beAttack(3);
        Assert.Equal(3, App.game_del_hp);
        Assert.Equal(StateType.None, h.Battle.field.game_state);
        role.beAttack(50);
        // 3 + 50 would be 53, but the loss stops at the maximum of 10, so health left cannot go
        // below zero.
        Assert.Equal(10, App.game_del_hp);
        Assert.Equal(StateType.Lose, h.Battle.field.game_state);
        Assert.Equal(StepTimer.Steps(GameBattle.EndDelay), h.Battle.counter_state);
        // 25 is only a mark: if a hit on the fallen hero entered the lose state again, the counter
        // would go back to its starting value and the last assertion would fail.
        h.Battle.counter_state = 25;
        role.beAttack(5);
        Assert.Equal(10, App.game_del_hp);
        Assert.Equal(25, h.Battle.counter_state);
    }

    [Fact]
    public void The_first_fall_offers_the_revival_one_step_later_and_a_watched_video_brings_the_hero_back()
    {
        // Started without Field, because this test needs enemies still waiting to be spawned after
        // the revival.
        var h = BattleFixture.Start();
        var b = h.Battle;
        h.Frames(40);
        int spawned = b.waves.add_enemy_count;
        b.hero.sp_role.beAttack(10);
        var video = h.App.ui_video;
        Assert.False(video.GameObject.ActiveSelf);
        // The fall only sets Lose and a countdown; this step runs it out, moves the state to Count
        // and opens the dialog.
        h.Frame();
        Assert.Equal(StateType.Count, b.field.game_state);
        Assert.True(video.GameObject.ActiveSelf);
        Assert.Equal("观看完整视频，复活继续战斗？", video.txt_video.Text);

        // Called on the dialog itself, past the bridge and the ads manager, so no video request
        // has to be open.
        video.videoSuccess();
        Assert.Equal(StateType.None, b.field.game_state);
        Assert.Equal(0, App.game_del_hp);
        Assert.Equal(1, b.hero.sp_role.can_relive);
        Assert.Equal(StepTimer.Steps(SpRole.ReliveProtection), b.hero.sp_role.counter_relive);
        Assert.Equal(1f, h.World.TimeScale);
        // Spawning resumes where the wave stood.
        Assert.Equal(spawned, b.waves.add_enemy_count);
        h.RunUntil(() => b.waves.add_enemy_count > spawned, 20);
    }

    [Fact]
    public void The_second_fall_ends_the_run_as_lost_without_an_offer()
    {
        var h = Field();
        var b = h.Battle;
        b.hero.sp_role.beAttack(10);
        h.Frame();
        h.App.ui_video.videoSuccess();
        // The revival protection lasts 100 steps; 101 frames outlast it, otherwise the next hit
        // would be turned away and the hero would not fall.
        h.Frames(101);
        b.hero.sp_role.beAttack(10);
        Assert.Equal(StateType.Lose, b.field.game_state);
        // The revival is already used (can_relive is 1), so the same step that made the offer last
        // time now settles the result and opens the reward dialog.
        h.Frame();
        Assert.Equal(StateType.Count, b.field.game_state);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        Assert.Equal(Result_type.Lose, App.game_result);
        Assert.True(h.App.ui_get.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_revival_offer_ends_the_run_as_lost_at_once()
    {
        var h = Field();
        h.Battle.hero.sp_role.beAttack(10);
        h.Frame();
        // While the offer is open the result stays undecided at Count; declining with button 0 is
        // what settles it.
        Assert.Equal(Result_type.Count, App.game_result);
        h.App.ui_video.btnVideo(0);
        Assert.Equal(Result_type.Lose, App.game_result);
        Assert.True(h.App.ui_get.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_revival_protection_lasts_two_seconds_of_running_battle_only()
    {
        var h = Field();
        var b = h.Battle;
        var role = b.hero.sp_role;
        role.beAttack(10);
        h.Frame();
        h.App.ui_video.videoSuccess();

        // Held at time scale 0 (a level-up) and out of the running state: the protection does not wear off.
        h.World.ClockRate = 0;
        // 200 frames are twice the protection's length, so a counter that ran during either hold
        // would be spent by the check below.
        h.Frames(200);
        h.World.ClockRate = 1;
        b.field.game_state = StateType.Count;
        h.Frames(200);
        Assert.Equal(StepTimer.Steps(SpRole.ReliveProtection), role.counter_relive);
        b.field.game_state = StateType.None;

        // 2 s are 100 steps: after 99 the hit is still turned away, and the hundredth step lets
        // the next one through.
        h.Frames(99);
        role.beAttack(3);
        Assert.Equal(0, App.game_del_hp);
        h.Frame();
        role.beAttack(3);
        Assert.Equal(3, App.game_del_hp);
    }

    [Fact]
    public void An_invulnerability_of_a_length_ends_after_it_and_hides_its_ring()
    {
        var h = Field();
        var role = h.Battle.hero.sp_role;
        role.makeWuDi(1.0f);
        Assert.True(role.img_wudi.ActiveSelf);
        // 1.0 s is 50 steps of 0.02 s. Passing FixedStep makes each frame advance exactly one
        // step, so 49 frames end just inside the invulnerability and one more ends it.
        h.Frames(49, Homestand.Engine.Core.World.FixedStep);
        role.beAttack(5);
        Assert.Equal(0, App.game_del_hp);
        h.Frames(1, Homestand.Engine.Core.World.FixedStep);
        Assert.False(role.img_wudi.ActiveSelf);
        role.beAttack(5);
        Assert.Equal(5, App.game_del_hp);
    }

    [Fact]
    public void An_invulnerability_of_no_length_lasts_until_the_next_init()
    {
        var h = Field();
        var role = h.Battle.hero.sp_role;
        role.makeWuDi(0f);
        // A length of 0 means no end, not an instant end: 200 frames later the hit is still turned
        // away, and only init clears the state and its ring.
        h.Frames(200);
        role.beAttack(5);
        Assert.Equal(0, App.game_del_hp);
        role.init();
        Assert.False(role.img_wudi.ActiveSelf);
        role.beAttack(5);
        Assert.Equal(5, App.game_del_hp);
    }

    [Fact]
    public void The_guard_after_a_hit_turns_away_the_hits_that_follow_within_it()
    {
        var h = Field();
        var role = h.Battle.hero.sp_role;
        // The guard comes from the levers. Without this setting, hits in direct succession both
        // land, as the test of the defeat relies on.
        role.levers = new HeroLevers { guard_after_hit = 0.5f };
        role.beAttack(2);
        role.beAttack(2);
        // The second hit came in the same step as the first and was turned away, so the loss is 2,
        // not 4. The guard of 0.5 s runs out after 25 steps.
        Assert.Equal(2, App.game_del_hp);
        Assert.True(role.img_wudi.ActiveSelf);
        h.Frames(25, Homestand.Engine.Core.World.FixedStep);
        role.beAttack(2);
        Assert.Equal(4, App.game_del_hp);
    }

    [Fact]
    public void The_skills_fire_in_their_fixed_order_at_the_heros_position()
    {
        var h = Field();
        var b = h.Battle;
        b.game_battle_state = WaveGate.Closed;
        var skills = h.Skills;
        skills.game_skill_list.Clear();
        // Listed out of order: the loop goes by skill index 0, 5, 2, 3, 4 whatever the roster's order.
        skills.game_skill_list.Add(SkillScene.Skill(4, 0, 1, 0.02f));
        skills.game_skill_list.Add(SkillScene.Skill(3, 1, 0.02f));
        skills.game_skill_list.Add(SkillScene.Skill(2, 0.02f, 1));
        skills.game_skill_list.Add(SkillScene.Skill(5, 0.02f, 1, 1));
        skills.game_skill_list.Add(SkillScene.Skill(0, 0.02f, 1, 1));
        // Placed by hand, since spawning is stopped and the skills need an enemy on the field.
        h.Spawn(EnemyType.Enemy4, new Vector3(0, 2, 0));
        int before = b.field.bullet_layer.Children.Count;
        h.Frame();
        // Skipping the children that were there before leaves only what this one frame added. The
        // enemy shoots into the same layer, so its bullet is taken out by name.
        var fired = b.field.bullet_layer.Children.Skip(before).Select(c => c.Name).Where(n => n != b.shots.enemy_bullet3.Name).ToList();
        // Skill index and bullet template are numbered differently: skills 0, 5, 2 and 3 use
        // partners 0, 4, 1 and 2, and skill 4 uses sp_bullet_atk6.
        var expected = new[] { b.hero.bullet_partner[0], b.hero.bullet_partner[4], b.hero.bullet_partner[1], b.hero.bullet_partner[2], b.hero.sp_bullet_atk6 }
            .Select(t => t.Name);
        Assert.Equal(expected, fired);
        Assert.Equal("gj", b.hero.sp_role.sp_efx.CurrentClip);
    }

    [Fact]
    public void Out_of_the_running_state_the_hero_idles_and_its_skill_timers_stand_still()
    {
        var h = Field();
        var b = h.Battle;
        // With 10 s the skill cannot fire within these 60 frames, so no shot resets start_time and
        // hides whether it moved.
        var skill = SkillScene.Skill(0, 10f, 1, 1);
        h.Skills.game_skill_list.Clear();
        h.Skills.game_skill_list.Add(skill);
        h.Frames(10);
        int t = skill.start_time;
        // Proves that the timer does run in a running battle; without it the equality below would
        // also hold for a timer that never moves.
        Assert.True(t > 0);
        b.field.game_state = StateType.Count;
        h.Frames(50);
        Assert.Equal(t, skill.start_time);
        Assert.Equal("dj", b.hero.sp_role.sp_efx.CurrentClip);
    }

    [Fact]
    public void The_attack_clip_plays_once_without_restarting_then_the_hero_idles()
    {
        var h = Field();
        var role = h.Battle.hero.sp_role;
        role.makeEfxAct(1);
        Assert.Equal("gj", role.sp_efx.CurrentClip);
        h.Frames(5);
        float at = role.sp_efx.ClipTime;
        // Asking again for the clip that is playing changes nothing; a restart would set ClipTime
        // back to the beginning.
        role.makeEfxAct(1);
        Assert.Equal(at, role.sp_efx.ClipTime);
        // Nobody asks for act 10 here: the hero goes to it by itself when the attack clip ends.
        h.RunUntil(() => role.act_index == 10, 100);
        Assert.Equal("dj", role.sp_efx.CurrentClip);
        role.makeEfxAct(0);
        Assert.Equal("xz", role.sp_efx.CurrentClip);
        // An act number with no clip is ignored and the current clip stays.
        role.makeEfxAct(7);
        Assert.Equal("xz", role.sp_efx.CurrentClip);
    }

    [Fact]
    public void The_full_heal_restores_the_health_and_shows_its_effect_once()
    {
        var h = Field();
        var b = h.Battle;
        b.hero.sp_role.beAttack(6);
        b.addJiaxueNum();
        Assert.Equal(0, App.game_del_hp);
        var heal = b.hero.sp_role.jiaxue_efx;
        Assert.True(heal.GameObject.ActiveSelf);
        Assert.Equal("jiaxue", heal.CurrentClip);
        // The effect plays through and hides its own object; a looping clip would still be active
        // after 100 frames.
        h.RunUntil(() => !heal.GameObject.ActiveSelf, 100);
    }

    [Fact]
    public void A_follower_keeps_its_object_on_the_hero()
    {
        var h = Field();
        var follower = h.Battle.hero.sp_role.skill_layer;
        Assert.NotNull(follower.GetComponent<PointLayer>());
        h.Battle.hero.sp_role.GameObject.Position = new Vector3(1, -4, 0);
        // The follower takes over the position during the frame, not at the moment the hero is
        // moved.
        h.Frame();
        Assert.Equal(new Vector3(1, -4, 0), follower.Position);
    }
}
