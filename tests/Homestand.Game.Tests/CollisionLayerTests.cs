using System.Numerics;
using Homestand.Engine.Physics;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// The battlefield's colliders meet only where some handler reads the contact: a crowd under fire from
/// every skill, with the shooters', the bursts' and the roaming body's work, is run for a while and
/// every pair that touched is named by what its colliders are. The crowd's bodies push each other but
/// their contacts with each other are never delivered, since no handler reads them.
/// </summary>
public class CollisionLayerTests
{
    /// <summary>Each pair some handler reads, and who reads it.</summary>
    static readonly HashSet<(string, string)> Read = new (string, string)[]
    {
        ("enemy", "home"),           // EnemyGame strikes the home
        ("enemy hit", "hero shot"),  // BulletGame
        ("enemy hit", "chain shot"), // SpBulletAtk1
        ("enemy hit", "bomb"),       // EfxDanBomb
        ("enemy hit", "area"),       // SpAtk8
        ("enemy hit", "roaming"),    // SpAtk1
        ("edge", "hero shot"),       // BulletGame
        ("edge", "chain shot"),      // SpBulletAtk1
        ("edge", "enemy shot"),      // BulletGame
        ("enemy shot", "hero"),      // BulletGame
        ("roaming", "wall"),         // SpAtk1
    }.Select(p => Ordered(p.Item1, p.Item2)).ToHashSet();

    static string Name(Collider2D c)
    {
        var go = c.GameObject;
        switch (go.Tag)
        {
            case "game_enemy": return "enemy";
            case "enemy_body": return "enemy hit";
            case "sp_home": return "home";
            case "role_body": return "hero";
            case "side": return "edge";
            case "bullet_wide": return "wall";
            case "sp_atk1": return "roaming";
            case "jianshu": return "area";
        }
        // By template, since a shot spent in the step is already gone with its components.
        if (go.Name == "efx_atk2_bomb") return "bomb";
        if (go.Name == "sp_bullet_atk6") return "chain shot";
        if (go.Name.StartsWith("bullet_partner", StringComparison.Ordinal)) return "hero shot";
        if (go.Name.StartsWith("enemy_bullet", StringComparison.Ordinal)) return "enemy shot";
        return go.Name;
    }

    static (string, string) Ordered(string x, string y) => string.CompareOrdinal(x, y) <= 0 ? (x, y) : (y, x);

    [Fact]
    public void Every_contact_a_handler_reads_arrives_and_no_other_pair_is_made()
    {
        // Small hit circles leave gaps in the packed crowd, so the chain shot sometimes runs out of
        // targets and flies on to an edge: every pair the handlers read then comes up in the run.
        var h = new GameHarness(3, balance: GameHarness.RulesOnly + "\nenemy.hit_radius = 0.3");
        var battle = h.Battle;
        var skills = h.Skills;
        battle.GameObject.SetActive(true);
        App.game_level = 1;
        App.game_max_exp = int.MaxValue;
        skills.initGame();
        for (int s = 0; s < SkillManager.OfferedSkillCount; s++)
            skills.addGameSkillList(skills.getSkillAtkData(s, SkillManager.MaxLevel));
        battle.initStart();
        battle.initGame();
        battle.hero.sp_role.makeWuDi(0);
        battle.game_battle_state = WaveGate.Open;
        battle.waves.add_enemy_count = battle.waves.enemy_total_count;
        for (int i = 0; i < 60; i++)
        {
            var e = battle.waves.addGameEnemy(0, new Vector3(-3.5f + (i % 10) * 0.75f, -4.2f + (i / 10) * 0.85f, 0)).GetComponent<EnemyGame>()!;
            e.enemy_hp = e.enemy_max_hp = 1_000_000;
        }

        var seen = new HashSet<(string, string)>();
        var pairs = new List<(Collider2D First, Collider2D Second, bool IsTrigger)>();
        for (int step = 0; step < 900; step++)
        {
            // A burst now and then sends enemy shots every way, some past the hero to the edges.
            if (step % 150 == 0) battle.shots.addBullet_enemy5(new Vector3(0, 1, 0), 1);
            h.Frame();
            pairs.Clear();
            h.World.Physics.GetContacts(pairs);
            foreach (var (a, b, _) in pairs)
            {
                var pair = Ordered(Name(a), Name(b));
                Assert.True(Read.Contains(pair), $"{pair} touched, and no handler reads it");
                seen.Add(pair);
            }
        }
        Assert.Equal(Read.OrderBy(p => p), seen.OrderBy(p => p));
    }
}
