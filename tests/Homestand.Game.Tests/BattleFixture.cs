using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// A battle running on the real scene without going through the cover and the HUD: the controller
/// prepared as a run start would, and its gate opened by hand (as the wave banner would).
/// </summary>
public static class BattleFixture
{
    public static GameHarness Start(int seed = 1, int wave = 0, Action<MemorySettingsStore>? profile = null, bool open = true)
    {
        var h = new GameHarness(seed, profile);
        var b = h.Battle;
        b.GameObject.SetActive(true);
        App.gk_small_index = wave;
        // Level-ups stop the world; a bar this long keeps them out of the tests that do not ask for one.
        App.game_level = 1;
        App.game_max_exp = int.MaxValue;
        b.initStart();
        b.initGame();
        if (open) b.game_battle_state = WaveGate.Open;
        return h;
    }

    public static List<EnemyGame> Enemies(this GameHarness h) =>
        h.Battle.field.sp_layer.Children
            .Where(c => c.Tag == "game_enemy" && !c.IsDestroying)
            .Select(c => c.GetComponent<EnemyGame>()!)
            .ToList();

    /// <summary>One enemy of a chosen kind, cloned and started as the spawner does.</summary>
    public static EnemyGame Spawn(this GameHarness h, EnemyType kind, Vector3 pos)
    {
        var b = h.Battle;
        var template = kind == EnemyType.Boss ? b.waves.sp_boss[0] : b.field.sp_enemy[(int)kind];
        var enemy = h.World.Instantiate(template, pos, 0f, b.field.sp_layer).GetComponent<EnemyGame>()!;
        enemy.init(b.field);
        return enemy;
    }

    /// <summary>The death effects on the actor layer (the hit effects live under their enemies).</summary>
    public static List<GameObject> DeathEffects(this GameHarness h) => h.ChildrenTagged(h.Battle.field.sp_layer, "efx");

    /// <summary>
    /// Kills every enemy on the field but those kept, split children included, and lets their death
    /// effects finish. A splitting enemy takes a while to leave, so the killing goes in bounded rounds.
    /// </summary>
    public static void KillAllBut(this GameHarness h, params EnemyGame[] keep)
    {
        for (int round = 0; round < 50; round++)
        {
            var alive = h.Enemies().Where(e => !keep.Contains(e)).ToList();
            if (alive.Count == 0 && h.DeathEffects().Count == 0) return;
            foreach (var e in alive)
                if (e.enemy_hp > 0) e.addHit(e.enemy_hp, 0);
            h.Frames(30);
        }
        Assert.Fail("enemies still on the field");
    }
}
