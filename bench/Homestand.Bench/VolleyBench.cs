using System.Diagnostics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;

namespace Homestand.Bench;

/// <summary>
/// The share of a step that the hero's volleys take (cooldowns, the gathering and sorting of the
/// enemies in range, the aim and the spawns) on the wave field: all six skills at their top level,
/// attack speed 5. The hero's own skill loop is switched off and the same five calls are made here,
/// in its order and with its arguments, once per step before the frame, so that they can be timed
/// alone; the rest of the frame (physics, hits, bombs, areas, numbers) is timed as the remainder.
/// </summary>
public static class VolleyBench
{
    const float TopAttackSpeed = 5f;

    public static void Run(int frames, int[] counts)
    {
        Console.WriteLine();
        Console.WriteLine($"{"volleys",-8} {"enemies",7} {"ms/step",9} {"share",7} {"bytes/step",11}");
        foreach (int n in counts)
        {
            var world = Field.Prepare(Field.Kind.Skills, n).World;
            var battle = GameBattle.Instance;
            var skills = battle.hero.skills;
            var role = battle.hero.sp_role;
            role.Enabled = false;
            App.base_atk_speed = TopAttackSpeed;
            var pos = role.GameObject.Position;
            var s0 = skills.getGameSkillByIndex(0);
            var s2 = skills.getGameSkillByIndex(2);
            var s3 = skills.getGameSkillByIndex(3);
            var s4 = skills.getGameSkillByIndex(4);
            var s5 = skills.getGameSkillByIndex(5);

            var volleys = new Stopwatch();
            var whole = new Stopwatch();
            long volleyBytes = 0;
            for (int i = 0; i < 2 * frames; i++)
            {
                // The first half warms the field up to its steady number of shots.
                bool measured = i >= frames;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                if (measured) { whole.Start(); volleys.Start(); }
                battle.hero.addSkill_atk0(s0, pos);
                battle.hero.addBullet_partner_nor(4, pos, s5);
                battle.hero.addBullet_partner_nor(1, pos, s2);
                battle.hero.addSkill_atk4(s3, pos, App.base_atk_add);
                battle.hero.addSkill_atk6(s4, pos, App.base_atk_add);
                if (measured) volleys.Stop();
                if (measured) volleyBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                world.Frame(World.FixedStep);
                if (measured) whole.Stop();
            }
            double ms = volleys.Elapsed.TotalMilliseconds / frames;
            double share = volleys.Elapsed.TotalMilliseconds / whole.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{"volleys",-8} {n,7} {ms,9:0.000} {share,7:0.00%} {(double)volleyBytes / frames,11:0}");
        }
    }
}
