using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Game.battle;
using Homestand.Game.enemy;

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
        var numbersBefore = new HashSet<GameObject>();
        var numbersNow = new HashSet<GameObject>();
        var numberLayer = GameBattle.Instance.field.num_layer;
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
            numbersNow.Clear();
            foreach (var num in numberLayer.Children)
                if (num.ActiveInHierarchy && !num.IsDestroying && numbersNow.Add(num) && !numbersBefore.Contains(num)) hits++;
            (numbersBefore, numbersNow) = (numbersNow, numbersBefore);
        }
        long damage = hp - enemies.Sum(e => (long)e.enemy_hp);
        return new Outcome(strikes / (frames * World.FixedStep), struck.Count, (double)hits / frames, (double)damage / frames);
    }
}
