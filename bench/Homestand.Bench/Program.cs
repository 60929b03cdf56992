using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestand;
using Homestand.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Homestand.Bench;

/// <summary>
/// Frame cost of the headless battle. Each frame is one 0.02 s physics step plus the frame update,
/// exactly as the desktop host runs it at 60 frames per second minus the drawing.
///
/// crowd: N enemies of the five wave kinds pressing against the home, the hero without skills
///        (walking, striking, shooting, contacts, and the enemy shots).
/// wave:  the same crowd under fire from all six skills at their top level: shots, fans, bombs,
///        slowing areas, the chain shot, the roaming body, floating numbers, hit flashes.
/// aether: a bare physics world holding the same bodies where the crowd stands, stepped alone.
///        The real crowd packs tighter than these bodies do on their own (chargers land in it with
///        their bodies off, drop-ins and shooters overlap it as triggers), so the library's step costs
///        more there; "ours" is therefore also measured directly: what the engine and the game spend
///        outside the library's step, in time and in bytes allocated.
///
/// Usage: Homestand.Bench [frames] [counts...]   (defaults: 300 frames; 100 and 300 enemies)
/// A crowd of 1000 can be asked for; packed at the home, the library's own step then takes seconds.
/// </summary>
public static class Program
{
    const int WarmFrames = 400;

    public static void Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var counts = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : new[] { 100, 300 };

        // Warms the JIT on a small field so that the first measured size pays no compilation.
        Measure(Scenario.Wave, 50, 200);

        Console.WriteLine($"{"scenario",-8} {"enemies",7} {"ms/step",9} {"p95 ms",8} {"bytes/step",11} {"ours ms",8} {"ours B",7} {"shots",6} {"bodies",7}");
        foreach (int n in counts)
        {
            var crowd = Measure(Scenario.Crowd, n, frames);
            Print("crowd", n, crowd);
            var wave = Measure(Scenario.Wave, n, frames);
            Print("wave", n, wave);
            var bare = MeasureBareAether(crowd.Positions, frames);
            Print("aether", n, bare);
            Console.WriteLine($"{"",-8} {"",7} crowd/aether {crowd.MeanMs / bare.MeanMs,5:0.00}x   wave/aether {wave.MeanMs / bare.MeanMs,5:0.00}x"
                + $"   outside the library's step: crowd {100 * crowd.OursMs / crowd.MeanMs:0}%, wave {100 * wave.OursMs / wave.MeanMs:0}%");
        }
        VolleyBench.Run(frames, counts);
    }

    internal enum Scenario { Crowd, Wave }

    /// <summary>
    /// One scenario's figures per step. OursMs and OursBytes are what the engine and the game spend
    /// outside the physics library's own step (zero for the bare world, which is nothing but that step).
    /// </summary>
    sealed record Result(double MeanMs, double P95Ms, double BytesPerStep, double OursMs, double OursBytes, int Shots, int Bodies,
        List<Vector3> Positions);

    static void Print(string name, int n, Result r) =>
        Console.WriteLine($"{name,-8} {n,7} {r.MeanMs,9:0.000} {r.P95Ms,8:0.000} {r.BytesPerStep,11:0} {r.OursMs,8:0.000} {r.OursBytes,7:0} {r.Shots,6} {r.Bodies,7}");

    static Result Measure(Scenario scenario, int enemies, int frames)
    {
        var world = Prepare(scenario, enemies);
        var battle = GameBattle.Instance;
        for (int i = 0; i < WarmFrames; i++) world.Frame(World.FixedStep);

        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var simTime0 = world.Physics.SimulationTime;
        long simBytes0 = world.Physics.SimulationAllocatedBytes;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Frame(World.FixedStep);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double simMs = (world.Physics.SimulationTime - simTime0).TotalMilliseconds / frames;
        long simBytes = world.Physics.SimulationAllocatedBytes - simBytes0;

        int alive = battle.sp_layer.Children.Count(c => c.Tag == "game_enemy");
        if (alive != enemies) throw new InvalidOperationException($"{alive} of {enemies} enemies left the field");
        var positions = battle.sp_layer.Children.Where(c => c.Tag == "game_enemy").Select(c => c.Position).ToList();
        int shots = battle.bullet_layer.Children.Count;
        Array.Sort(times);
        double mean = times.Average();
        return new Result(mean, times[(int)(frames * 0.95)], (double)bytes / frames, mean - simMs, (double)(bytes - simBytes) / frames,
            shots, world.Physics.BodyCount, positions);
    }

    /// <summary>The real scene, a battle prepared as a run start would, the gate open and the spawner spent.</summary>
    internal static World Prepare(Scenario scenario, int enemies)
    {
        SingletonRegistry.ResetAll();
        App.ResetRunFields();
        var world = new World(new WorldServices
        {
            Random = new SeededRandom(1),
            Clock = new ManualClock(new DateTime(2026, 3, 15, 12, 0, 0)),
            Log = new MemoryLog(),
            Settings = new MemorySettingsStore(),
            Assets = new AssetStore(Path.Combine(AppContext.BaseDirectory, "assets")),
        });
        world.Build(w => SceneBuilder.Build(w, new GameOptions()));
        world.Frame(World.FixedStep);

        var battle = GameBattle.Instance;
        var skills = SkillManager.Instance;
        battle.GameObject.SetActive(true);
        App.game_level = 1;
        App.game_max_exp = int.MaxValue;
        skills.initGame();
        if (scenario == Scenario.Wave)
            for (int s = 0; s < SkillManager.OfferedSkillCount; s++)
                skills.addGameSkillList(skills.getSkillAtkData(s, SkillManager.MaxLevel));
        else skills.game_skill_list.Clear();
        battle.initStart();
        battle.initGame();
        battle.sp_role.makeWuDi(0);
        battle.game_battle_state = 1;
        // The wave's own list is spent: only the enemies placed here are on the field.
        battle.add_enemy_count = battle.enemy_total_count;

        var random = new Random(7);
        for (int i = 0; i < enemies; i++)
        {
            float x = (float)(random.NextDouble() * 7.6 - 3.8);
            float y = -4.2f + (float)(random.NextDouble() * 6.0);
            var e = battle.addGameEnemy(0, new Vector3(x, y, 0)).GetComponent<EnemyGame>();
            // They take every hit and never die, so the field holds its size for the whole run.
            e.enemy_hp = e.enemy_max_hp = 1_000_000_000;
        }
        return world;
    }

    /// <summary>
    /// A bare Aether world with the crowd's bodies where they stood: per enemy a damped dynamic body
    /// with the capsule (a box between two circles) and the hit circle as a sensor, set up as the
    /// engine sets its bodies (no rotation, no sleep, no continuous collision), and the home's static
    /// wall. Stepped alone, at the same step length.
    /// </summary>
    static Result MeasureBareAether(List<Vector3> positions, int frames)
    {
        var world = new AetherWorld(AVector2.Zero);
        var home = world.CreateBody(new AVector2(FieldLayout.Home.X, FieldLayout.Home.Y), 0, AetherBodyType.Static);
        home.CreateRectangle(FieldLayout.HomeWallSize.X, FieldLayout.HomeWallSize.Y, 1f,
            new AVector2(FieldLayout.HomeWallOffset.X, FieldLayout.HomeWallOffset.Y));
        var bodies = new List<nkast.Aether.Physics2D.Dynamics.Body>();
        foreach (var p in positions)
        {
            var b = world.CreateBody(new AVector2(p.X, p.Y), 0, AetherBodyType.Dynamic);
            b.LinearDamping = 10f;
            b.FixedRotation = true;
            b.IgnoreCCD = true;
            b.SleepingAllowed = false;
            b.CreateRectangle(0.7f, 0.1f, 1f, AVector2.Zero);
            b.CreateCircle(0.35f, 1f, new AVector2(0, 0.05f));
            b.CreateCircle(0.35f, 1f, new AVector2(0, -0.05f));
            var sensor = b.CreateCircle(0.4f, 1f);
            sensor.IsSensor = true;
            bodies.Add(b);
        }
        for (int i = 0; i < WarmFrames; i++) StepBare(world, bodies);

        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            StepBare(world, bodies);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        return new Result(times.Average(), times[(int)(frames * 0.95)], (double)bytes / frames, 0, 0, 0, world.BodyList.Count, positions);
    }

    // The crowd keeps pressing toward the home's line, as the enemies' walk does (straight down, or
    // up again for one pushed below it), so the contacts stay as many as in the real crowd.
    static void StepBare(AetherWorld world, List<nkast.Aether.Physics2D.Dynamics.Body> bodies)
    {
        const float step = EnemyGame.CommonSpeed * World.FixedStep;
        float line = FieldLayout.Home.Y;
        for (int i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].Position;
            float gap = line - p.Y;
            if (gap != 0) bodies[i].Position = new AVector2(p.X, MathF.Abs(gap) <= step ? line : p.Y + MathF.Sign(gap) * step);
        }
        world.Step(World.FixedStep);
    }
}
