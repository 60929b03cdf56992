using System.Globalization;
using Homestand.Engine;

namespace Homestand.Bench;

/// <summary>
/// What the crowd does, to hold the game's behaviour steady while its cost changes: strikes on the
/// home per second of game time, how many enemies struck it at least once in the window (those
/// pressing the home), and on the skills field the hits per step (numbers started) and the damage per
/// step.
/// </summary>
public static class BehaviourBench
{
    public static void Run(int frames, int[] counts)
    {
        Console.WriteLine($"{"field",-8} {"enemies",7} {"strikes/s",10} {"at home",8} {"hits/step",10} {"dmg/step",9}");
        foreach (int n in counts)
        {
            foreach (var kind in new[] { Field.Kind.Crowd, Field.Kind.Skills })
            {
                var field = Field.Prepare(kind, n);
                field.Warm();
                var enemies = field.EnemyObjects.Select(e => e.GetComponent<EnemyGame>()).ToList();
                var struck = new HashSet<EnemyGame>();
                var numbersBefore = new HashSet<GameObject>();
                var numbersNow = new HashSet<GameObject>();
                var numberLayer = GameBattle.Instance.num_layer;
                long strikes = 0, hits = 0, damage = 0;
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
                damage = hp - enemies.Sum(e => (long)e.enemy_hp);
                double seconds = frames * World.FixedStep;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,7} {2,10:0.0} {3,8} {4,10:0.00} {5,9:0.0}",
                    kind.ToString().ToLowerInvariant(), n, strikes / seconds, struck.Count, (double)hits / frames, (double)damage / frames));
            }
        }
    }
}
