/*
 * Spawns enemies into a started battle whose gate stays shut, steps frames by hand and checks what
 * each kind does. A default frame holds one physics step, so expected positions are worked out as
 * speed times steps times Step. Strikes on the home show up in the static counter App.game_del_hp,
 * while state, clip and collider are read from the enemy itself. Profile values such as the map
 * index are passed to Field, because they must be stored before the scene is built.
 */
using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Tests;

/// <summary>The enemy actor: stats, entrances, walking, the charge, the shooter and the strike on the home.</summary>
public class EnemyTests
{
    /// <summary>
    /// Seconds per physics step: 50 steps make one second.
    /// </summary>
    const float Step = World.FixedStep;

    /// <summary>The battle prepared, gate held (nothing spawns), the hero unhurt by anything.</summary>
    static GameHarness Field(int wave = 0, Action<MemorySettingsStore>? profile = null)
    {
        var h = BattleFixture.Start(wave: wave, profile: profile, open: false);
        return h;
    }

    /// <summary>
    /// In these rows attack is wave + 1 and ordinary hit points are wave + 2, while the boss gains
    /// 5 hit points a wave: 30 at index 4, 55 at index 9.
    /// </summary>
    [Theory]
    [InlineData(0, EnemyType.Enemy0, 2, 1, 1.5f)]
    [InlineData(0, EnemyType.Enemy5, 2, 1, 1.5f)]
    [InlineData(4, EnemyType.Enemy3, 6, 5, 1.5f)]
    [InlineData(4, EnemyType.Boss, 30, 5, 2.0f)]
    [InlineData(9, EnemyType.Boss, 55, 10, 2.0f)]
    public void Stats_follow_the_wave_index_read_at_init(int wave, EnemyType kind, int hp, int atk, float speed)
    {
        var h = Field(wave);
        var e = h.Spawn(kind, new Vector3(0, 3, 0));
        Assert.Equal(hp, e.enemy_hp);
        Assert.Equal(hp, e.enemy_max_hp);
        Assert.Equal(atk, e.enemy_atk);
        Assert.Equal(speed, e.move_speed);
        Assert.Equal(-1, e.bullet_flash_index);
        Assert.Equal(1.0f, e.atking_delay);
    }

    /// <summary>
    /// Enemy3 is left out because it drops in and starts with init_state 0; the next test covers
    /// it.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Enemy0, false)]
    [InlineData(EnemyType.Enemy1, false)]
    [InlineData(EnemyType.Enemy2, false)]
    [InlineData(EnemyType.Enemy4, true)]
    [InlineData(EnemyType.Enemy5, false)]
    [InlineData(EnemyType.Boss, false)]
    public void Kinds_without_an_entrance_are_active_at_once_and_only_the_shooter_stays_a_trigger(EnemyType kind, bool trigger)
    {
        var h = Field();
        var e = h.Spawn(kind, new Vector3(0, 3, 0));
        Assert.Equal(1, e.init_state);
        Assert.Equal(0, e.behavior_index);
        Assert.Equal(trigger, e.capsuleCollider2D.IsTrigger);
        // The boss's health is on the HUD, not over its head.
        Assert.Equal(kind != EnemyType.Boss, e.en_canvas.ActiveSelf);
    }

    [Fact]
    public void The_dropping_kind_falls_from_ten_units_above_in_half_a_second_and_only_then_becomes_active()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy3, new Vector3(1, 3, 0));
        // The drop moves only the picture's object. The enemy's own object waits at the landing
        // point, so the two heights are checked separately.
        var body = e.sp_efx.GameObject;
        Assert.Equal(0, e.init_state);
        Assert.Equal(1, e.behavior_index);
        Assert.True(e.capsuleCollider2D.IsTrigger);
        Assert.False(e.en_canvas.ActiveSelf);
        Assert.Equal(EnemyGame.DropSortingOrder, e.sp_efx.SortingOrder);
        // The landing height 3 plus the drop of 10.
        Assert.Equal(13f, body.Position.Y, 3);

        // Twelve steps are 0.24 s, about halfway through the drop, so the picture must be strictly
        // between its two ends.
        h.Frames(12);
        Assert.Equal(0, e.init_state);
        Assert.InRange(body.Position.Y, 3.01f, 12.99f);
        Assert.Equal(3f, e.GameObject.Position.Y, 4);

        // The drop ends near step 25 and 12 have run, so a limit of 20 leaves a few steps to
        // spare. Collider, health bar and sorting order must all switch with init_state.
        h.RunUntil(() => e.init_state == 1, 20);
        Assert.Equal(3f, body.Position.Y, 3);
        Assert.Equal(0, e.sp_efx.SortingOrder);
        Assert.False(e.capsuleCollider2D.IsTrigger);
        Assert.True(e.en_canvas.ActiveSelf);
    }

    [Theory]
    [InlineData(EnemyType.Enemy0)]
    [InlineData(EnemyType.Enemy1)]
    [InlineData(EnemyType.Enemy5)]
    [InlineData(EnemyType.Boss)]
    public void Walkers_go_straight_down_toward_the_home_at_their_speed(EnemyType kind)
    {
        var h = Field();
        var e = h.Spawn(kind, new Vector3(1.5f, 4, 0));
        // Fifty steps are one second, so a walker at speed 1.5 goes from 4 to 2.5 and the boss at
        // 2.0 reaches 2.
        h.Frames(50);
        var p = e.GameObject.Position;
        Assert.Equal(1.5f, p.X, 3);
        Assert.Equal(4f - e.move_speed * 50 * Step, p.Y, 2);
        Assert.Equal("xz", e.sp_efx.CurrentClip);
        Assert.Equal(1, e.act_index);
    }

    [Theory]
    [InlineData(EnemyType.Enemy0, -6f)]
    [InlineData(EnemyType.Enemy0, 5.2f)]
    [InlineData(EnemyType.Boss, 4.4f)]
    public void An_enemy_shoved_past_the_side_of_the_view_is_held_inside_it_and_still_walks(EnemyType kind, float x)
    {
        var h = Field();
        var e = h.Spawn(kind, new Vector3(x, 4, 0));
        h.Frames(5);
        var p = e.GameObject.Position;
        float half = e.capsuleCollider2D.Size.X / 2;
        // The limit applies to the collider's side, not its centre, so a wider body is stopped
        // further in.
        float edge = FieldLayout.ViewHalfWidth - half;
        Assert.Equal(Math.Clamp(x, -edge, edge), p.X, 3);
        // Five frames have run but only three steps of walking are asked for, which leaves slack
        // for the correction at the side.
        Assert.True(p.Y < 4f - e.move_speed * 3 * Step, "the held enemy stopped walking");
    }

    [Fact]
    public void A_slowed_enemy_walks_at_half_speed_and_a_pushed_one_goes_back_at_twice_its_speed()
    {
        var h = Field();
        var slowed = h.Spawn(EnemyType.Enemy0, new Vector3(-2, 4, 0));
        var pushed = h.Spawn(EnemyType.Enemy0, new Vector3(2, 2, 0));
        slowed.addHit_area(0);
        // 0.2 s is ten steps: nine back at 3.0 and one forward at 1.5, so the enemy ends at 2 +
        // 0.54 - 0.03 = 2.51.
        pushed.bePush(0.2f);
        h.Frames(10);
        // Half of 1.5 is 0.75, so ten steps cover 0.15 and end at 3.85.
        Assert.Equal(4f - 0.75f * 10 * Step, slowed.GameObject.Position.Y, 3);
        // The push timer runs before the move: it runs out on the tenth step, which already walks.
        Assert.Equal(2f + 3.0f * 9 * Step - 1.5f * Step, pushed.GameObject.Position.Y, 3);
        Assert.Equal(0, pushed.push_index);
    }

    [Fact]
    public void The_facing_is_drawn_at_random_and_the_boss_always_faces_flipped()
    {
        var h = Field();
        // Forty spawns give both facings ample chance to turn up, and the harness draws from a
        // seeded generator, so a run repeats.
        var flips = Enumerable.Range(0, 40).Select(i => h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0)).sp_efx.FlipX).ToList();
        Assert.Contains(true, flips);
        Assert.Contains(false, flips);
        for (int i = 0; i < 10; i++) Assert.True(h.Spawn(EnemyType.Boss, new Vector3(0, 3, 0)).sp_efx.FlipX);
    }

    [Theory]
    [InlineData(0, "dj0")]
    [InlineData(1, "dj1")]
    [InlineData(2, null)]
    public void The_shooter_idles_by_the_map(int map, string? clip)
    {
        // The map index goes into the profile before the scene is built. Index 2 expects no clip
        // at all, so null here is a real outcome.
        var h = Field(profile: s => s.SetInt("big_map_index", map));
        var e = h.Spawn(EnemyType.Enemy4, new Vector3(0, 3, 0));
        Assert.Equal(clip, e.sp_efx.CurrentClip);
        Assert.Equal(0, e.act_index);
    }

    /// <summary>
    /// Shots are recognised by name, which relies on an instance keeping the name of its template.
    /// </summary>
    static int EnemyShots(GameHarness h) => h.Battle.field.bullet_layer.Children.Count(c => c.Name == h.Battle.shots.enemy_bullet3.Name);

    [Fact]
    public void The_shooter_never_moves_and_fires_at_once_then_every_two_seconds()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy4, new Vector3(1, 3, 0));
        var start = e.GameObject.Position;
        var shotFrames = new List<int>();
        int seen = 0;
        for (int frame = 1; frame <= 260; frame++)
        {
            h.Frame();
            int n = EnemyShots(h);
            // A rise in the count marks a shot. The line below follows the count down as well, so
            // a shot that leaves does not hide a later one.
            if (n > seen) shotFrames.Add(frame);
            seen = n;
        }
        // The pause of 100 steps starts on the shot's own step; the next shot comes on the step after it.
        Assert.Equal(new[] { 1, 101, 201 }, shotFrames);
        Assert.Equal(start, e.GameObject.Position);
        Assert.False(e.sp_efx.FlipX);
    }

    [Fact]
    public void A_charger_near_the_home_winds_up_still_with_its_marker_then_dashes_with_its_body_off()
    {
        var h = Field();
        // 4.6 above the home's height: inside the charge range at once.
        var e = h.Spawn(EnemyType.Enemy2, new Vector3(1, -1, 0));
        h.Frame();
        Assert.Equal(AttackState.Charging, e.in_attack);
        Assert.Equal(ChargePhase.WindUp, e.chongji_state);
        Assert.True(e.en_toawrd.ActiveSelf);
        Assert.Equal(e.GameObject.Position, e.en_toawrd.Position);
        // The home is straight below: the marker points down.
        Assert.Equal(180f, e.en_toawrd.Rotation, 2);
        // The direction is the full offset down to the home's height, -1 - 4.6 = -5.6, not a unit
        // vector. X is 0 although the enemy stands at x 1, so the charge runs straight down.
        Assert.Equal(new Vector3(0, -4.6f, 0), e.chongjiDir);

        var windUpAt = e.GameObject.Position;
        // With the frame above this makes 49 steps of wind-up, one short of the switch.
        h.Frames(48);
        Assert.Equal(ChargePhase.WindUp, e.chongji_state);
        Assert.Equal(windUpAt, e.GameObject.Position);
        Assert.Equal("dj", e.sp_efx.CurrentClip);
        Assert.True(e.capsuleCollider2D.Enabled);

        // The 50th step of the wind-up starts the dash and moves at once.
        h.Frame();
        Assert.Equal(ChargePhase.Dash, e.chongji_state);
        Assert.False(e.en_toawrd.ActiveSelf);
        Assert.False(e.capsuleCollider2D.Enabled);
        Assert.Equal("gj", e.sp_efx.CurrentClip);
        // The dash covers 5 * 0.02 = 0.1 per step, so its first step ends at -1.1.
        Assert.Equal(windUpAt.Y - 5f * Step, e.GameObject.Position.Y, 3);

        // With its body off the dash goes straight on into the home's wall, and stops at the home's
        // line: from so close it would otherwise carry on beneath the home, out of the hero's reach.
        h.Frames(40);
        Assert.Equal(ChargePhase.Dash, e.chongji_state);
        // The dash's first step plus these 40 make 41, or 4.1 units, which ends at -5.1.
        Assert.Equal(windUpAt.Y - 5f * 41 * Step, e.GameObject.Position.Y, 3);
        // Unchecked, 49 steps would reach -5.9; the stop at the home's line holds it at -5.6 while
        // the dash is still running.
        h.Frames(8);
        Assert.Equal(FieldLayout.Home.Y, e.GameObject.Position.Y, 3);
        // The 50th step ends the dash and gives the body back.
        h.Frame();
        Assert.Equal(ChargePhase.None, e.chongji_state);
        Assert.True(e.capsuleCollider2D.Enabled);
    }

    [Fact]
    public void A_charger_far_from_the_home_walks_until_it_is_in_range()
    {
        var h = Field();
        // At y 0 the enemy is 5.6 above the home, which is outside the charge range, so it has to
        // walk first.
        var e = h.Spawn(EnemyType.Enemy2, new Vector3(0, 0, 0));
        h.Frame();
        Assert.Equal(AttackState.Free, e.in_attack);
        Assert.Equal("xz", e.sp_efx.CurrentClip);
        h.RunUntil(() => e.in_attack == AttackState.Charging, 100);
        Assert.True(e.GameObject.Position.Y - FieldLayout.Home.Y < EnemyGame.ChargeRange);
    }

    [Fact]
    public void A_dashing_charger_never_strikes_the_home_and_strikes_it_once_the_dash_is_over()
    {
        var h = Field(profile: s => s.SetInt("value_game0", 100));
        var e = h.Spawn(EnemyType.Enemy2, new Vector3(0, -1, 0));
        int dashSteps = 0, hitsWhileDashing = 0;
        // Ends at the first damage, so the counter checked below holds a single strike.
        for (int i = 0; i < 200 && App.game_del_hp == 0; i++)
        {
            int before = App.game_del_hp;
            h.Frame();
            // The phase is read after the frame: the frame that starts the dash counts and the one
            // that ends it does not, which gives 49 for a 50-step dash.
            if (e.chongji_state != ChargePhase.Dash) continue;
            dashSteps++;
            if (App.game_del_hp > before) hitsWhileDashing++;
        }
        Assert.Equal(49, dashSteps);
        Assert.Equal(0, hitsWhileDashing);
        Assert.Equal(e.enemy_atk, App.game_del_hp);
        Assert.True(e.capsuleCollider2D.Enabled);
        // Its body came back inside the home's wall and was pushed out onto the field, not below the home.
        Assert.True(e.GameObject.Position.Y > FieldLayout.Home.Y);
    }

    /// <summary>Frames (from now) at which the hero's damage counter rose, over the given number of frames.</summary>
    static List<int> HitFrames(GameHarness h, int frames)
    {
        var at = new List<int>();
        // Starting from the current total keeps earlier damage out of the list. Two hits in one
        // frame would give a single entry.
        int seen = App.game_del_hp;
        for (int f = 1; f <= frames; f++)
        {
            h.Frame();
            if (App.game_del_hp > seen) at.Add(f);
            seen = App.game_del_hp;
        }
        return at;
    }

    [Fact]
    public void An_enemy_against_the_home_strikes_the_hero_once_a_second_through_the_collision()
    {
        var h = Field(profile: s => s.SetInt("value_game0", 100));
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(2, -3.5f, 0));
        var hits = HitFrames(h, 400);
        // 400 frames are 8 s, part of which goes on walking from y -3.5 to the wall, so four
        // strikes is a loose lower bound.
        Assert.True(hits.Count >= 4, $"hits at {string.Join(",", hits)}");
        // Every strike deals the enemy's attack, and they come 1.0 s (50 steps) apart or a step later.
        Assert.Equal(hits.Count * e.enemy_atk, App.game_del_hp);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 50, 52);
        // It presses against the home's wall, never through it.
        Assert.True(e.GameObject.Position.Y > FieldLayout.Home.Y + FieldLayout.HomeSize.Y / 2);
    }

    [Fact]
    public void A_strike_plays_the_hit_effect_on_the_enemy_and_pauses_it_with_its_attack_clip()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(2, -3.5f, 0));
        h.RunUntil(() => App.game_del_hp > 0, 200);
        Assert.True(e.is_atking);
        Assert.Equal(AttackState.Resting, e.in_attack);
        Assert.Equal("gj", e.sp_efx.CurrentClip);
        // The effect is a child of the enemy, so it moves with it and its offset is local.
        var hit = Assert.Single(e.GameObject.Children, c => c.Tag == "efx");
        Assert.Equal(new Vector3(0, -0.3f, 0), hit.LocalPosition);
        Assert.Equal("efx_hit", hit.GetComponent<AnimationPlayer>()!.CurrentClip);
        // The attack clip plays once, then the enemy is back to idle.
        h.RunUntil(() => e.sp_efx.CurrentClip != "gj", 100);
        Assert.Equal("dj", e.sp_efx.CurrentClip);
        // RunUntil fails when its limit passes, so this call is itself the check that the effect
        // removes itself.
        h.RunUntil(() => hit.IsDestroying, 100);
    }

    [Fact]
    public void A_shooter_standing_on_the_home_never_strikes_it()
    {
        var h = Field(profile: s => s.SetInt("value_game0", 100));
        var shooter = h.Spawn(EnemyType.Enemy4, new Vector3(-2, -4.42f, 0));
        // 200 frames are 4 s, time for several strikes at the usual one a second.
        h.Frames(200);
        Assert.False(shooter.is_atking);
        Assert.DoesNotContain(shooter.GameObject.Children, c => c.Tag == "efx");
        Assert.Equal(new Vector3(-2, -4.42f, 0), shooter.GameObject.Position);
    }

    [Fact]
    public void An_enemy_playing_its_split_against_the_home_does_not_strike_it()
    {
        var h = Field();
        // Touching the home's wall from the first physics step on, but already at 0 hit points.
        var splitter = h.Spawn(EnemyType.Enemy1, new Vector3(2, -4.42f, 0));
        // A hit for the full hit points starts the split, and the enemy stays in contact with the
        // wall until it is destroyed.
        splitter.addHit(splitter.enemy_hp, 0);
        h.RunUntil(() => splitter.GameObject.IsDestroying, 100);
        Assert.Equal(0, App.game_del_hp);
        Assert.False(splitter.is_atking);
    }

    [Fact]
    public void While_the_battle_is_not_running_enemies_idle_and_their_timers_stand_still()
    {
        var h = Field();
        var e = h.Spawn(EnemyType.Enemy0, new Vector3(0, 3, 0));
        h.Frames(5);
        e.addHit(1, 0);
        Assert.True(e.is_be_hit);
        h.Frames(3);
        // Leaving StateType.None is what stops the enemies; setting it back further down resumes
        // them.
        h.Battle.field.game_state = StateType.Count;
        var at = e.GameObject.Position;
        h.Frames(100);
        Assert.Equal(at, e.GameObject.Position);
        Assert.Equal("dj", e.sp_efx.CurrentClip);
        Assert.True(e.is_be_hit);
        Assert.Equal(Color4.Red, e.sp_efx.Tint);

        h.Battle.field.game_state = StateType.None;
        // The red flash lasts ten running steps: three before the pause, six here, and the next
        // one clears it. The 100 paused frames do not count.
        h.Frames(6);
        Assert.Equal(Color4.Red, e.sp_efx.Tint);
        h.Frame();
        Assert.Equal(Color4.White, e.sp_efx.Tint);
    }
}
