/*
 * Checks that balance values reach the objects built from them, and that healing follows its
 * levers. The first test passes balance text to the harness and reads positions, radii and shot
 * speed from the resulting scene. The others change levers on a battle that is already running and
 * watch App.game_del_hp, the damage taken, where 0 is full health.
 */
using System.Numerics;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;

namespace Homestand.Tests;

/// <summary>The levers the rules leave open: the scene is built from them, and the heals happen when they say.</summary>
public class LeverTests
{
    [Fact]
    public void The_scene_is_built_from_the_balance_file()
    {
        var h = new GameHarness(balance: """
            field.spawn_half_width = 1.5
            field.spawn_top = 4
            enemy.hit_radius = 0.6
            enemy.aimed_shot_speed = 2
            enemy.aimed_shot_spent = false
            hero.hit_radius = 0.3
            """);
        var b = h.Battle;
        // The half width of 1.5 gives both x values, -1.5 and 1.5, and spawn_top gives the upper y
        // of 4.
        Assert.Equal(new Vector3(-1.5f, 2.5f, 0), b.waves.add_point[0].Position);
        Assert.Equal(new Vector3(1.5f, 4f, 0), b.waves.add_point[1].Position);
        Assert.Equal(0.3f, b.hero.sp_role.GameObject.FindChild("role_body")!.GetComponent<CircleCollider2D>()!.Radius);

        var enemy = h.World.Instantiate(b.field.sp_enemy[0], Vector3.Zero, 0f, b.field.sp_layer);
        Assert.Equal(0.6f, enemy.FindChild("body")!.GetComponent<CircleCollider2D>()!.Radius);
        var shot = h.World.Instantiate(b.shots.enemy_bullet3, Vector3.Zero, 0f, b.field.bullet_layer);
        Assert.Equal(110, shot.GetComponent<BulletGame>()!.bullet_index);
        // Force times one fixed step divided by mass is the speed a shot gains in that step. It
        // must come to the 2 asked for, to four decimals.
        Assert.Equal(2f, EnemyShots.EnemyShotForce * Homestand.Engine.Core.World.FixedStep / shot.GetComponent<RigidBody2D>()!.Mass, 4);
    }

    /// <summary>
    /// With 2, the first and third clears leave the damage at 4 and the second removes it. With 0
    /// no clear heals.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(2, new[] { false, true, false })]
    [InlineData(0, new[] { false, false, false })]
    public void A_wave_clear_heals_the_hero_in_full_every_so_many_waves(int every, bool[] healed)
    {
        var h = BattleFixture.Start(open: false);
        var b = h.Battle;
        b.levers.heal_every_waves = every;
        for (int wave = 0; wave < healed.Length; wave++)
        {
            App.game_del_hp = 4;
            // Marks the whole wave as killed, so dealWin can clear it without a fight.
            b.field.kill_enemy_num = b.waves.total_add_enemy;
            b.dealWin();
            Assert.Equal(healed[wave] ? 0 : 4, App.game_del_hp);
            // The next wave must have begun before the loop sets new damage and clears again.
            h.RunUntil(() => App.gk_small_index == wave + 1, 100);
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 6)]
    public void A_level_up_heals_the_hero_only_when_the_lever_says(bool heal, int damageAfter)
    {
        var h = BattleFixture.Start(open: false);
        h.Battle.levers.heal_on_level_up = heal;
        App.game_del_hp = 6;
        h.Battle.dealLevelUp();
        Assert.Equal(damageAfter, App.game_del_hp);
    }
}
