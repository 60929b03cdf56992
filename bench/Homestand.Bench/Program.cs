using System.Globalization;
using Homestand.Engine.Core;

namespace Homestand.Bench;

/// <summary>
/// Frame cost of the headless battle. Each frame is one 0.02 s physics step plus the frame update,
/// exactly as the desktop host runs it at 60 frames per second minus the drawing.
///
/// Fields (see <see cref="Field"/>): N enemies of the five wave kinds piled against the home the way
/// play piles them, or ("real") the crowds a wave-100 run held, the hero without skills; "+shots" adds
/// a steady 1000 shots in flight through the crowd; "skills" instead has every skill firing at its top
/// level. Each is set beside the yardstick (<see cref="Yardstick"/>): a bare physics world of
/// single-circle bodies in the same places, pressed the same way, with as many shots, which stay out
/// of the library on both sides; the two take turns (<see cref="Steps"/>).
///
/// Figures per step: the whole step (ms: mean, median and 99th percentile), the bytes it allocated, and
/// the split between the physics library's own step ("lib") and everything else, the engine's and the
/// game's ("ours").
/// A field is measured once it has settled (<see cref="Field.Settle"/>): "settle" gives the frames that took
/// after its warm-up.
///
/// Usage: Homestand.Bench [frames] [counts...]            (defaults: 300 frames; 100 300 1000 3000)
///        Homestand.Bench real [frames]                   the same fields on the crowds a wave-100 run held after 2, 3
///                                                        and 4 minutes of battle (see <see cref="Crowd"/>)
///        Homestand.Bench behaviour [frames] [counts...]  strikes on the home, enemies at the home, hits
///        Homestand.Bench boss [frames] [waves...]        a boss wave: the boss's way to the home, its strikes, the enemies beside it, hits on it
///        Homestand.Bench volleys [frames] [counts...]    the share of a step the hero's volleys take
///        Homestand.Bench draw [frames] [counts...]       a crowded frame's drawing against a bare sprite batch (needs a display)
///        Homestand.Bench field crowd|shots|skills [frames] [count]  one field stepped alone after its warm-up, for a profiler to look at
///        Homestand.Bench run [rounds]                    seeded headless runs of waves 1 to 15 against real time,
///                                                        each in its own process, then one after another in one
///        Homestand.Bench run-seed seed                   one such run in this process
///        Homestand.Bench capture-crowd FOLDER            keeps a headless wave-100 run's crowd after 2, 3 and 4 minutes
///                                                        of battle, one file each (see <see cref="Crowd"/>)
///        Homestand.Bench record [seed]                   what recording a replay costs a fresh hero's first run
/// </summary>
public static class Program
{
    public const int ShotCount = 1000;

    public static void Main(string[] args)
    {
        string mode = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : "steps";
        var numbers = args.SkipWhile(a => !char.IsDigit(a[0])).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        int frames = numbers.Length > 0 ? numbers[0] : 300;
        var counts = numbers.Length > 1 ? numbers[1..] : new[] { 100, 300, 1000, 3000 };
        switch (mode)
        {
            case "behaviour": BehaviourBench.Run(frames, counts); break;
            case "boss": BehaviourBench.RunBoss(numbers.Length > 0 ? numbers[0] : 1800, numbers.Length > 1 ? numbers[1..] : new[] { 5, 10, 15, 20 }); break;
            case "volleys": VolleyBench.Run(frames, counts); break;
            case "draw": DrawBench.Run(frames, counts); break;
            case "run": RunBench.Run(numbers.Length > 0 ? numbers[0] : 3); break;
            case "run-seed": RunBench.RunSeed(numbers[0]); break;
            case "real": RunReal(frames); break;
            case "capture-crowd": Crowd.Capture(args[1]); break;
            case "record": RecordBench.Run(numbers.Length > 0 ? numbers[0] : 1); break;
            case "field": RunField(Enum.Parse<Field.Kind>(args[1], ignoreCase: true), frames, counts[0]); break;
            default: RunSteps(frames, counts); break;
        }
    }

    static void RunSteps(int frames, int[] counts)
    {
        WarmUp();
        PrintHeader();
        foreach (int n in counts) MeasureFields(kind => Field.Prepare(kind, n), frames);
    }

    /// <summary>The same fields on the crowds a wave-100 run held (<see cref="Crowd"/>), one after another.</summary>
    static void RunReal(int frames)
    {
        WarmUp();
        foreach (int minutes in Crowd.Minutes)
        {
            var crowd = Crowd.Load(minutes);
            Console.WriteLine($"wave 100 after {minutes} min of battle:");
            PrintHeader();
            MeasureFields(kind => Field.Prepare(kind, crowd), frames);
        }
    }

    /// <summary>Warms the JIT on a small field so that the first measured size pays no compilation.</summary>
    static void WarmUp()
    {
        MeasureField(Field.Prepare(Field.Kind.Skills, 50), 100);
        SideBySide(kind => Field.Prepare(kind, 50), Field.Kind.Shots, ShotCount, 100);
    }

    static void PrintHeader() =>
        Console.WriteLine($"{"field",-8} {"enemies",7} {"shots",6} {"ms/step",8} {"median",7} {"p99",7} {"B/step",9} {"lib ms",7} {"lib B",9} {"ours ms",8} {"ours B",7} {"x bare",7} {"settle",6}");

    static void MeasureFields(Func<Field.Kind, Field> prepare, int frames)
    {
        var crowd = SideBySide(prepare, Field.Kind.Crowd, 0, frames);
        Print("crowd", crowd.Enemies, crowd.Field, crowd.Bare);
        Print("bare", crowd.Enemies, crowd.Bare, null);

        var shots = SideBySide(prepare, Field.Kind.Shots, ShotCount, frames);
        Print("+shots", shots.Enemies, shots.Field, shots.Bare);
        Print("bare", shots.Enemies, shots.Bare, null);

        Print("skills", crowd.Enemies, MeasureField(prepare(Field.Kind.Skills), frames), null);
    }

    // Each field is made, measured and let go in a method of its own. The method above runs a few times
    // only, so it is never compiled past the first tier, whose code keeps what it was handed on its stack
    // to its end: made there, every earlier field's world (some 40 MB at 3000 enemies) stayed alive under
    // the later fields, which then stepped slower than the same field measured alone.

    /// <summary>
    /// A field and its yardstick taking turns (<see cref="Steps.SideBySide"/>): the yardstick's circles are the
    /// field's enemies where they stand once it has settled, with as many shots.
    /// </summary>
    static (Figures Field, Figures Bare, int Enemies) SideBySide(Func<Field.Kind, Field> prepare, Field.Kind kind, int shots, int frames)
    {
        var field = new FieldSteps(prepare(kind), frames);
        var circles = field.Circles();
        var (f, bare) = Steps.SideBySide(field, new Yardstick(circles, shots, frames));
        field.CheckHeld();
        return (f, bare, circles.Count);
    }

    static Figures MeasureField(Field field, int frames)
    {
        var steps = new FieldSteps(field, frames);
        var f = steps.Measure();
        steps.CheckHeld();
        return f;
    }

    static void RunField(Field.Kind kind, int frames, int n)
    {
        Print(kind.ToString().ToLowerInvariant(), n, MeasureField(Field.Prepare(kind, n), frames), null);
    }

    /// <summary>One field's figures per step; Lib* is the physics library's own step, the rest is ours.</summary>
    /// <param name="Settled">The frames the field took to settle after its warm-up; null for the yardstick, which has no pools.</param>
    internal sealed record Figures(double Ms, double MedianMs, double P99Ms, double Bytes, double LibMs, double LibBytes, int Shots, int? Settled = null)
    {
        public double OursMs => Ms - LibMs;
        public double OursBytes => Bytes - LibBytes;
    }

    static void Print(string name, int n, Figures f, Figures? bare) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-8} {1,7} {2,6} {3,8:0.000} {4,7:0.000} {5,7:0.000} {6,9:0} {7,7:0.000} {8,9:0} {9,8:0.000} {10,7:0} {11,7} {12,6}",
            name, n, f.Shots, f.Ms, f.MedianMs, f.P99Ms, f.Bytes, f.LibMs, f.LibBytes, f.OursMs, f.OursBytes,
            bare == null ? "" : (f.Ms / bare.Ms).ToString("0.00", CultureInfo.InvariantCulture), f.Settled));
}
