using System.Globalization;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.Scene;

namespace Homestand.Bench;

/// <summary>
/// What the crowd does, to hold the game's behaviour steady while its cost changes: strikes on the
/// home per second of game time, how many enemies struck it at least once in the window (those
/// pressing the home), and on the skills field the hits per step (numbers started) and the damage per
/// step. A crowd is chaotic: the smallest change in the order of the solver's work sends it along
/// another path, so each figure is the mean over several seeds (placement and the world's random
/// source), with the range beside it.
/// </summary>
public static class BehaviourBench
{
    const int Seeds = 4;

    public static void Run(int frames, int[] counts)
    {
        Console.WriteLine($"{"field",-8} {"enemies",7} {"strikes/s",18} {"at home",16} {"hits/step",18} {"dmg/step",9}");
        foreach (int n in counts)
            foreach (var kind in new[] { Field.Kind.Crowd, Field.Kind.Skills })
            {
                var runs = Enumerable.Range(1, Seeds).Select(seed => Measure(kind, n, seed, frames)).ToList();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,7} {2,18} {3,16} {4,18} {5,9:0.0}",
                    kind.ToString().ToLowerInvariant(), n, Spread(runs.Select(r => r.StrikesPerSecond)),
                    Spread(runs.Select(r => (double)r.AtHome)), Spread(runs.Select(r => r.HitsPerStep), "0.00"), runs.Average(r => r.DamagePerStep)));
            }
    }

    /// <summary>
    /// The boss among common enemies, two ways. A boss wave as it is played: the gate opens with the boss
    /// laid where the waves lay it, at the spawn area's middle, and the wave's common enemies (with their
    /// own health at that wave) spawn behind it at their interval; beside it the same wave without its
    /// boss. And the boss laid the same way into a settled pile of common enemies that never die, to
    /// push its way down through them. The boss takes every hit and never dies (nor turns
    /// berserk), so the wave goes on for the whole window. Over <paramref name="frames"/> from the boss's
    /// spawn: the seconds until its first strike on the home, its strikes per second from then on, and
    /// while it stands there the common enemies that strike the home beside it (at least once) and their
    /// strikes per second (for the wave without a boss, from when the boss would be there); how high its
    /// body's bottom stands over the home at the end; on the skills field the hero's hits on the boss per
    /// second while it stands at the home (the numbers started at its place) and the damage it takes per
    /// second from its spawn on. The figures that follow an arrival are of the seeds whose boss arrived,
    /// their number in brackets when some did not.
    /// </summary>
    public static void RunBoss(int frames, int[] waves)
    {
        Console.WriteLine($"{"field",-12} {"wave",5} {"to home s",22} {"boss strikes/s",22} {"beside",20} {"their strikes/s",20} {"height",16} {"hits/s",18} {"dmg/s",12}");
        var cases = waves.SelectMany(w => new[] { new BossCase("crowd", Field.Kind.Crowd, true, w, 0), new BossCase("no boss", Field.Kind.Crowd, false, w, 0),
            new BossCase("skills", Field.Kind.Skills, true, w, 0) })
            .Concat(Piles.SelectMany(n => new[] { new BossCase($"pile {n}", Field.Kind.Crowd, true, 1, n), new BossCase($"pile {n} sk", Field.Kind.Skills, true, 1, n) }));
        foreach (var c in cases)
        {
            var runs = Enumerable.Range(1, BossSeeds).Select(seed => MeasureBoss(c, seed, frames)).ToList();
            var arrived = runs.Where(r => r.ToHome is not null).ToList();
            string After(Func<BossOutcome, double> f, string format = "0.0") =>
                arrived.Count == 0 ? "-" : Spread(arrived.Select(f), format) + (arrived.Count < runs.Count ? $" [{arrived.Count}]" : "");
            bool skills = c.Kind == Field.Kind.Skills;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-12} {1,5} {2,22} {3,22} {4,20} {5,20} {6,16} {7,18} {8,12}",
                c.Name, c.Pile > 0 ? "-" : c.Wave.ToString(CultureInfo.InvariantCulture), c.WithBoss ? After(r => r.ToHome!.Value, "0.00") : "-",
                c.WithBoss ? After(r => r.BossStrikesPerSecond, "0.00") : "-", After(r => r.Beside), After(r => r.BesideStrikesPerSecond),
                c.WithBoss ? Spread(runs.Select(r => r.Height), "0.00") : "-", skills ? After(r => r.HitsPerSecond) : "-",
                skills ? Spread(runs.Select(r => r.DamagePerSecond), "0") : "-"));
        }
    }

    /// <summary>A boss wave of <paramref name="Wave"/>, or with <paramref name="Pile"/> above zero the boss over a pile of that many.</summary>
    sealed record BossCase(string Name, Field.Kind Kind, bool WithBoss, int Wave, int Pile);

    sealed record BossOutcome(double? ToHome, double BossStrikesPerSecond, int Beside, double BesideStrikesPerSecond, double Height, double HitsPerSecond, double DamagePerSecond);

    /// <summary>The piles the boss is laid over: about as many as stand in one wave's crowd, and three times that.</summary>
    static readonly int[] Piles = { 40, 120 };
    /// <summary>Where a hit's number starts above the enemy struck, and how near that place a new number must be to count as the boss's.</summary>
    static readonly Vector2 NumberRaise = new(0, 1.5f);
    const float NumberNear = 0.3f;
    const int BossHp = 1_000_000_000;
    /// <summary>A boss wave's crowd is chaotic, and one seed in a few sends the boss onto a path of its own: more seeds than the crowd's.</summary>
    const int BossSeeds = 8;
    /// <summary>The wave without its boss counts the enemies at the home from when the boss would be there: about four seconds after the gate.</summary>
    const int UnbossedArrival = 200;

    static BossOutcome MeasureBoss(BossCase c, int seed, int frames)
    {
        var field = Field.Prepare(c.Kind, c.Pile, seed);
        var battle = GameBattle.Instance;
        if (c.Pile > 0) field.Warm();
        else
        {
            App.gk_small_index = c.Wave - 1;
            battle.waves.dealBattleData();
        }
        var bossObject = c.WithBoss ? battle.waves.addGameBoss() : null;
        var boss = bossObject?.GetComponent<EnemyGame>();
        if (boss is not null) boss.enemy_hp = boss.enemy_max_hp = BossHp;
        var beside = new HashSet<EnemyGame>();
        var numbers = new NewNumbers(battle.field.num_layer);
        int? arrival = null;
        long bossStrikes = 0, besideStrikes = 0, hits = 0;
        for (int i = 0; i < frames; i++)
        {
            field.World.Frame(World.FixedStep);
            if (boss is null)
            {
                if (i == UnbossedArrival) arrival = i;
            }
            else
            {
                if (boss.is_atking && boss.counter_atking == 0)
                {
                    arrival ??= i;
                    bossStrikes++;
                }
                var at = new Vector2(boss.GameObject.Position.X, boss.GameObject.Position.Y) + NumberRaise;
                foreach (var num in numbers.Look())
                    if (arrival is not null && Vector2.Distance(new Vector2(num.Position.X, num.Position.Y), at) < NumberNear) hits++;
            }
            if (arrival is null) continue;
            foreach (var go in battle.field.sp_layer.Children)
                if (go != bossObject && go.Tag == "game_enemy" && !go.IsDestroying && go.GetComponent<EnemyGame>() is { is_atking: true, counter_atking: 0 } e)
                {
                    besideStrikes++;
                    beside.Add(e);
                }
        }
        double damage = boss is null ? 0 : (BossHp - boss.enemy_hp) / (frames * World.FixedStep);
        double height = boss is null ? 0
            : boss.GameObject.Position.Y - boss.capsuleCollider2D.Size.Y / 2 - (battle.field.sp_home.Position.Y + FieldLayout.HomeSize.Y / 2);
        if (arrival is null) return new BossOutcome(null, 0, 0, 0, height, 0, damage);
        double atHome = (frames - arrival.Value) * World.FixedStep;
        return new BossOutcome(arrival.Value * World.FixedStep, bossStrikes / atHome, beside.Count, besideStrikes / atHome, height, hits / atHome, damage);
    }

    static string Spread(IEnumerable<double> values, string format = "0.0")
    {
        var v = values.ToList();
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1}-{2})",
            v.Average().ToString(format, CultureInfo.InvariantCulture), v.Min().ToString(format, CultureInfo.InvariantCulture),
            v.Max().ToString(format, CultureInfo.InvariantCulture));
    }

    sealed record Outcome(double StrikesPerSecond, int AtHome, double HitsPerStep, double DamagePerStep);

    static Outcome Measure(Field.Kind kind, int n, int seed, int frames)
    {
        var field = Field.Prepare(kind, n, seed);
        field.Warm();
        var enemies = field.EnemyObjects.Select(e => e.GetComponent<EnemyGame>()!).ToList();
        var struck = new HashSet<EnemyGame>();
        var numbers = new NewNumbers(GameBattle.Instance.field.num_layer);
        long strikes = 0, hits = 0;
        long hp = enemies.Sum(e => (long)e.enemy_hp);
        for (int i = 0; i < frames; i++)
        {
            field.World.Frame(World.FixedStep);
            foreach (var e in enemies)
                if (e.is_atking && e.counter_atking == 0)
                {
                    strikes++;
                    struck.Add(e);
                }
            hits += numbers.Look().Count;
        }
        long damage = hp - enemies.Sum(e => (long)e.enemy_hp);
        return new Outcome(strikes / (frames * World.FixedStep), struck.Count, (double)hits / frames, (double)damage / frames);
    }

    /// <summary>The hits' numbers on the number layer that were not up at the last look: one number a hit.</summary>
    sealed class NewNumbers(GameObject layer)
    {
        HashSet<GameObject> before = new(), now = new();
        readonly List<GameObject> fresh = new();

        public List<GameObject> Look()
        {
            now.Clear();
            fresh.Clear();
            foreach (var num in layer.Children)
                if (num.ActiveInHierarchy && !num.IsDestroying && now.Add(num) && !before.Contains(num)) fresh.Add(num);
            (before, now) = (now, before);
            return fresh;
        }
    }
}
