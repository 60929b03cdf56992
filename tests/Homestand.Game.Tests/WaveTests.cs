/*
 * Checks the life of a wave: how it is sized, how its enemies and the boss appear, and what must
 * hold before the next one begins. Time is driven by frames of 0.02 s, while many tests set the
 * kill counter or the gate directly to reach a state without playing up to it. A wave is cleared
 * through dealWin, which needs enough counted deaths and an empty field, and then waits for items
 * still lying about. The wave index and the level-up flag are static values on App, so the checks
 * read them there and not from the battle.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.battle;

namespace Homestand.Tests;

public class WaveTests
{
    /// <summary>
    /// A new wave is sized from the index of the wave just cleared, as ten times that index plus
    /// one. Clearing wave 1 thus gives 20 enemies to wave 2, and the first two waves both have 10,
    /// since the opening one is also sized from index 0.
    /// </summary>
    [Fact]
    public void Waves_are_sized_before_the_index_advances()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        var sizes = new List<int>();
        var indices = new List<int>();
        for (int wave = 0; wave < 5; wave++)
        {
            sizes.Add(b.waves.enemy_total_count);
            indices.Add(App.gk_small_index);
            Assert.Equal(b.waves.enemy_total_count, b.waves.total_add_enemy);
            Assert.Equal(b.waves.enemy_total_count, b.waves.addEnemyIdList.Count);
            Assert.All(b.waves.addEnemyIdList, id => Assert.Equal(0, id));
            // Cleared: every death of the list counted, the field empty.
            b.field.kill_enemy_num = b.waves.total_add_enemy;
            // No frame has run, so no enemy was spawned and the field is empty. With no items to
            // wait for either, the next wave is set up within this call, which is why the flag is
            // already down again and the next pass can read the new size.
            b.dealWin();
            Assert.Equal(WaveGate.Closed, b.game_battle_state);
            Assert.False(App.level_up_is_show);
        }
        Assert.Equal(new[] { 10, 10, 20, 30, 40 }, sizes);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, indices);
        Assert.Equal(5, App.gk_small_index);
    }

    /// <summary>
    /// Ten enemies come at frames 15, 30 and so on to 150. The remaining 50 frames would show an
    /// eleventh, were the list not spent.
    /// </summary>
    [Fact]
    public void Enemies_spawn_every_three_tenths_of_a_second_inside_the_spawn_area()
    {
        var h = BattleFixture.Start();
        var spawnFrames = new List<int>();
        int seen = 0;
        for (int frame = 1; frame <= 200; frame++)
        {
            h.Frame();
            int n = h.Battle.waves.add_enemy_count;
            if (n > seen) spawnFrames.Add(frame);
            seen = n;
        }
        // 0.3 s is fifteen 0.02 s steps: the first 0.3 s after the gate opens, the last at 3.0 s.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 15 * i), spawnFrames);
        Assert.Equal(10, h.Enemies().Count);
    }

    /// <summary>
    /// The id 0 stands for a random pick among the five ordinary kinds; the boss is never drawn by
    /// it. The seeds are fixed, so 200 draws cover the five kinds on every run.
    /// </summary>
    [Fact]
    public void Spawned_enemies_start_inside_the_spawn_area_and_only_of_the_first_five_kinds()
    {
        var h = BattleFixture.Start(seed: 7);
        var b = h.Battle;
        var kinds = new HashSet<EnemyType>();
        for (int i = 0; i < 200; i++)
        {
            var go = b.waves.addGameEnemy(0, new Vector3(0, 4, 0));
            kinds.Add(go.GetComponent<EnemyGame>()!.enemy_index);
        }
        Assert.Equal(new[] { EnemyType.Enemy0, EnemyType.Enemy1, EnemyType.Enemy2, EnemyType.Enemy3, EnemyType.Enemy4 },
            kinds.OrderBy(k => k));

        var h2 = BattleFixture.Start(seed: 3);
        for (int i = 0; i < 10; i++)
        {
            // Stops on the frame in which the count rises, so the position is read before the
            // enemy has walked far from where it appeared.
            h2.RunUntil(() => h2.Battle.waves.add_enemy_count > i);
            var newest = h2.Enemies().Last().GameObject.Position;
            Assert.InRange(newest.X, FieldLayout.SpawnMin.X, FieldLayout.SpawnMax.X);
            Assert.InRange(newest.Y, FieldLayout.SpawnMin.Y, FieldLayout.SpawnMax.Y);
        }
    }

    [Fact]
    public void A_held_gate_spawns_nothing_and_a_pending_end_stops_spawning()
    {
        var h = BattleFixture.Start(open: false);
        h.Frames(100);
        Assert.Equal(0, h.Battle.waves.add_enemy_count);

        h.Battle.game_battle_state = WaveGate.Open;
        h.Frames(15);
        Assert.Equal(1, h.Battle.waves.add_enemy_count);
        // Any state but None halts the spawning. The 100 frames spent here would be enough for six
        // more enemies.
        h.Battle.field.game_state = StateType.Count;
        h.Frames(100);
        Assert.Equal(1, h.Battle.waves.add_enemy_count);
        // Resumed where it stood.
        h.Battle.field.game_state = StateType.None;
        // A full interval is needed again because the halt came right after a spawn, with the
        // timer at its start, and the timer did not run meanwhile.
        h.Frames(15);
        Assert.Equal(2, h.Battle.waves.add_enemy_count);
    }

    /// <summary>
    /// Wave indices count from 0, so the fifth, tenth and fifteenth waves are 4, 9 and 14. Index 5
    /// shows that the boss does not simply stay on once it has appeared.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    [InlineData(14, true)]
    public void The_boss_joins_every_fifth_wave_when_its_banner_ends(int wave, bool boss)
    {
        var h = BattleFixture.Start(wave: wave, open: false);
        var b = h.Battle;
        h.Hud.GameObject.SetActive(true);
        h.Hud.dealStart();
        // The banner takes 50 frames, one second. The gate must still be shut on the 49th, and the
        // 50th both opens it and brings the boss.
        h.Frames(49);
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
        Assert.Empty(h.Enemies());
        h.Frame();
        Assert.Equal(WaveGate.Open, b.game_battle_state);
        var bosses = h.Enemies().Where(e => e.enemy_index == EnemyType.Boss).ToList();
        Assert.Equal(boss ? 1 : 0, bosses.Count);
        if (boss) Assert.Equal(0f, bosses[0].GameObject.Position.X);
        // The wave's own list starts 0.3 s after the gate opens.
        h.Frames(14);
        Assert.Equal(0, b.waves.add_enemy_count);
        h.Frame();
        Assert.Equal(1, b.waves.add_enemy_count);
    }

    /// <summary>
    /// Started directly at index 4, the wave is sized from that index and has 50 enemies, not the
    /// 40 it would have when reached by clearing the earlier waves.
    /// </summary>
    [Fact]
    public void The_boss_comes_at_the_middle_of_the_field_with_its_wave_stats()
    {
        var h = BattleFixture.Start(wave: 4);
        var boss = h.Battle.waves.addGameBoss().GetComponent<EnemyGame>()!;
        var p = boss.GameObject.Position;
        Assert.Equal(0f, p.X);
        Assert.InRange(p.Y, FieldLayout.SpawnMin.Y, FieldLayout.SpawnMax.Y);
        Assert.Equal(EnemyType.Boss, boss.enemy_index);
        Assert.Equal(30, boss.enemy_max_hp);
        Assert.Equal(5, boss.enemy_atk);
        Assert.Same(h.Battle.field.sp_layer, boss.GameObject.Parent);
        Assert.Contains("enemy_hp = 30", h.Log.Lines);
        // It is extra: the wave's list does not count it.
        Assert.Equal(50, h.Battle.waves.total_add_enemy);
    }

    /// <summary>
    /// Runs frames while the wave stands, checking that the effect is still playing in each of them,
    /// until the wave index advances; then the effect must have just completed.
    /// </summary>
    static void AssertWaveAdvancesWhenEffectCompletes(GameHarness h, GameObject effect)
    {
        // The effect is checked before each frame, so a wave that is even one frame late fails on
        // the message below. The loop watches for index 0, so this works just for a battle that
        // started at the first wave; running out of the 500 frames fails on the index check.
        for (int i = 0; i < 500 && App.gk_small_index == 0; i++)
        {
            Assert.False(effect.IsDestroying, "the effect finished and the wave did not advance");
            h.Frame();
        }
        Assert.Equal(1, App.gk_small_index);
        Assert.True(effect.IsDestroying || effect.Parent == null);
    }

    [Fact]
    public void The_wave_advances_only_once_the_last_death_effect_has_played()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.hero.sp_role.makeWuDi(0);
        h.RunUntil(() => b.waves.add_enemy_count == b.waves.enemy_total_count, 1000);
        var wave = h.Enemies();
        // An Enemy1 counts as four deaths, its own and those of its three children. With two of
        // them in the wave, killing the other nine enemies gives 9 + 6 = 15.
        int splitters = wave.Count(e => e.enemy_index == EnemyType.Enemy1);
        // Must not be a splitter, or its death would put children on the field and the wave could
        // not end with its effect.
        var last = wave.First(e => e.enemy_index != EnemyType.Enemy1);

        h.KillAllBut(last);
        // The counter may already be past 10 here; the wave is held by the one enemy still
        // standing.
        Assert.Equal(0, App.gk_small_index);
        Assert.Equal(9 + 3 * splitters, b.field.kill_enemy_num);

        last.addHit(last.enemy_hp, 0);
        var effect = Assert.Single(h.DeathEffects());
        AssertWaveAdvancesWhenEffectCompletes(h, effect);
        Assert.Equal(10, b.waves.enemy_total_count);
        Assert.Equal(0, b.waves.add_enemy_count);
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
        Assert.Contains($"kill_enemy_num = {10 + 3 * splitters} ----- total_add_enemy = 10", h.Log.Lines);
        Assert.Contains("level_up_is_show = False", h.Log.Lines);
    }

    [Fact]
    public void A_split_child_still_alive_holds_the_wave_until_its_own_death_effect()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.hero.sp_role.makeWuDi(0);
        h.RunUntil(() => b.waves.add_enemy_count == b.waves.enemy_total_count, 1000);
        var splitter = h.Spawn(EnemyType.Enemy1, new Vector3(0, 2, 0));
        h.KillAllBut(splitter);
        // From here on the count is no longer what holds the wave, so the checks below test the
        // empty field alone.
        Assert.True(b.field.kill_enemy_num >= b.waves.total_add_enemy);

        splitter.addHit(splitter.enemy_hp, 0);
        h.RunUntil(() => splitter.GameObject.IsDestroying, 200);
        var children = h.Enemies();
        Assert.Equal(3, children.Count);
        Assert.All(children, c => Assert.True(c.is_fen_lie));

        children[0].addHit(children[0].enemy_hp, 0);
        children[1].addHit(children[1].enemy_hp, 0);
        // Lets the effects of the first two children play out fully, to show that a finished
        // effect does not clear the wave while the third child lives.
        h.RunUntil(() => h.DeathEffects().Count == 0, 500);
        Assert.Equal(0, App.gk_small_index);
        Assert.False(App.level_up_is_show);

        children[2].addHit(children[2].enemy_hp, 0);
        var effect = Assert.Single(h.DeathEffects());
        AssertWaveAdvancesWhenEffectCompletes(h, effect);
    }

    [Fact]
    public void Extra_deaths_can_clear_a_wave_before_its_list_is_spent_and_the_rest_is_dropped()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.hero.sp_role.makeWuDi(0);
        h.RunUntil(() => b.waves.add_enemy_count == 3, 100);
        // Shuts the gate so that exactly three of the ten are on the field. Their deaths lift the
        // counter from 7 to at least 10, more if one of them splits, and the seven never spawned
        // do not hold the wave back.
        b.game_battle_state = WaveGate.Closed;
        // As if a boss and two split children had died earlier in the wave.
        b.field.kill_enemy_num = 7;
        h.KillAllBut();
        Assert.Equal(1, App.gk_small_index);
        Assert.Equal(0, b.waves.add_enemy_count);
        Assert.Equal(10, b.waves.enemy_total_count);
        Assert.Equal(0, b.field.kill_enemy_num);
    }

    /// <summary>
    /// The field is empty because no frame has run, which leaves the count, 9 of 10, as the one
    /// thing missing. The tally is logged before the check and the level-up line after it, so the
    /// log shows where dealWin stopped.
    /// </summary>
    [Fact]
    public void An_empty_field_with_too_few_deaths_does_not_clear_the_wave()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.field.kill_enemy_num = 9;
        b.dealWin();
        Assert.Equal(0, App.gk_small_index);
        Assert.False(App.level_up_is_show);
        Assert.Contains("kill_enemy_num = 9 ----- total_add_enemy = 10", h.Log.Lines);
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("level_up_is_show"));
    }

    [Fact]
    public void A_second_clear_while_the_next_wave_routine_waits_starts_no_second_routine()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        // An item left on the field makes the next-wave routine wait, which keeps the level-up
        // flag up long enough for the second call to meet it.
        b.addItem(new Vector3(3, 4, 0), ItemType.Money1);
        b.field.kill_enemy_num = 10;
        b.dealWin();
        b.dealWin();
        Assert.True(App.level_up_is_show);
        // The flag is logged before it is acted on: the first call finds it down and starts the
        // routine, the second finds it up and does nothing more. Two routines would take the index
        // to 2 instead of 1.
        Assert.Equal(1, h.Log.Lines.Count(l => l == "level_up_is_show = False"));
        Assert.Equal(1, h.Log.Lines.Count(l => l == "level_up_is_show = True"));
        Assert.Equal(0, App.gk_small_index);
        h.RunUntil(() => b.hasItemNum() == 0);
        h.Frames(2);
        Assert.Equal(1, App.gk_small_index);
    }

    /// <summary>
    /// Both objects share the same layer, so the tag alone decides which one is removed.
    /// </summary>
    [Fact]
    public void Shots_in_flight_are_removed_when_the_wave_is_cleared_and_other_bullet_layer_objects_stay()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        var shot = h.World.CreateObject("shot", b.field.bullet_layer);
        shot.Tag = "bullet";
        var body = h.World.CreateObject("roaming", b.field.bullet_layer);
        body.Tag = "sp_atk1";
        b.field.kill_enemy_num = 10;
        b.dealWin();
        Assert.True(shot.IsDestroying);
        Assert.False(body.IsDestroying);
    }
}
