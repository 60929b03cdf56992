using System.Globalization;
using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;

namespace Homestand.Bench;

/// <summary>
/// A crowd that real play built, kept as text: one enemy a line, its kind, its position and its scale
/// (a split enemy is smaller). <see cref="Capture"/> makes the files once from a headless run at wave
/// 100; <see cref="Field"/> places them again.
/// </summary>
internal static class Crowd
{
    public readonly record struct Member(EnemyType Kind, Vector2 Position, float Scale);

    /// <summary>The minutes of battle after which the wave-100 run's crowd is kept, one file each.</summary>
    public static readonly int[] Minutes = { 2, 3, 4 };

    public static string FileName(int minutes) => $"wave100-{minutes}min.txt";

    static string Folder => Path.Combine(AppContext.BaseDirectory, "crowds");

    public static List<Member> Load(int minutes) =>
        File.ReadLines(Path.Combine(Folder, FileName(minutes)))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' '))
            .Select(f => new Member(Enum.Parse<EnemyType>(f[0]), new Vector2(Number(f[1]), Number(f[2])), Number(f[3])))
            .ToList();

    static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The run: seed 7, the developer's jump to wave 100, a hero of huge health and the least attack so
    /// that the crowd builds instead of falling, the first offer at every level-up. Each file is
    /// written into <paramref name="folder"/> (the bench's source folder, where they are kept).
    /// </summary>
    public static void Capture(string folder)
    {
        const string script = """
            1 wait btn_start
            +2 click btn_start
            +0 answer btn_skill_select0
            """;
        using var play = new HeadlessPlay("crowd", script, store =>
        {
            store.SetInt("has_agree", 1);
            store.SetInt("first_game", 1);
            store.SetInt("value_game0", 100_000_000);
            store.SetInt("value_game1", 1);
        }, "--seed", "7", "--ads", "instant", "--dev", "--wave", "100");
        long battleFrames = 0;
        foreach (int minutes in Minutes)
        {
            while (battleFrames < minutes * 60 * 60)
            {
                play.Frame();
                if (GameBattle.Instance is { game_battle_state: 1 }) battleFrames++;
            }
            var lines = new List<string> { $"# wave {App.gk_small_index + 1}, {minutes} min of battle, frame {play.Runner.Frame}: kind x y scale" };
            foreach (var go in GameBattle.Instance.field.sp_layer.Children)
                if (go.Tag == "game_enemy" && !go.IsDestroying && go.ActiveSelf)
                    lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.###} {2:0.###} {3:0.###}",
                        go.GetComponent<EnemyGame>()!.enemy_index, go.Position.X, go.Position.Y, go.LocalScale.X));
            File.WriteAllLines(Path.Combine(folder, FileName(minutes)), lines);
            Console.WriteLine($"{FileName(minutes)}: {lines.Count - 1} enemies");
        }
    }
}
