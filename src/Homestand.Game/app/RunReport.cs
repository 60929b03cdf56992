using System.Globalization;
using System.Text.Json;
using System.Text;
using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>What one run came to: the numbers of its report, kept in the profile for the last few runs.</summary>
public sealed class RunRecord
{
    public int seed { get; set; }
    /// <summary>Physics steps the battle ran (time stopped for a dialog does not count).</summary>
    public int steps { get; set; }
    public int waves { get; set; }
    public int level { get; set; }
    /// <summary>Kills per enemy kind, in the order of <see cref="EnemyType"/>.</summary>
    public int[] kills { get; set; } = new int[RunReport.KindCount];
    /// <summary>Hit points the hero lost to each enemy kind's strikes, then to enemy shots.</summary>
    public int[] taken { get; set; } = new int[RunReport.KindCount + 1];
    /// <summary>Damage dealt per source (a skill's name, or a pickup's), in the order they first struck.</summary>
    public List<string> dealt_by { get; set; } = new();
    public List<long> dealt { get; set; } = new();
    /// <summary>Every skill learned at a level-up, in order: name and level reached.</summary>
    public List<string> picks { get; set; } = new();
}

/// <summary>
/// Keeps the report of the run in play: time survived, kills by enemy kind, damage dealt by each
/// skill, damage taken by enemy kind, level-ups and the skills picked, and the seed that repeats the
/// run. The battle's code tells it what happens; at the run's end it is stored with the last
/// <see cref="Kept"/> runs. It only counts: nothing of the game reads it back. One of the world's
/// services (<see cref="GameServices"/>), handed by the scene builder to the application, the field (which
/// the battle, the enemies and the hero tell through) and the report screen.
/// </summary>
public sealed class RunReport
{
    public const int KindCount = 7;
    /// <summary>The kind index <see cref="taken"/> uses for damage from enemy shots.</summary>
    public const int ShotKind = KindCount;
    public const int Kept = 5;
    public const string ProfileKey = "run_reports";

    public static readonly string[] KindNames = { "步兵", "分裂怪", "冲锋怪", "飞降怪", "炮台菇", "爆裂怪", "首领", "敌方飞弹" };

    /// <summary>The launch's seed, shown so the run can be played again with --seed.</summary>
    public int seed;

    public RunRecord Current { get; private set; }

    /// <summary>The report of the run that ended last, or null before the first.</summary>
    public RunRecord Last { get; private set; }

    public void begin() => Current = new RunRecord { seed = seed };

    public void kill(EnemyType kind)
    {
        var r = Current;
        if (r != null) r.kills[(int)kind]++;
    }

    /// <param name="kind">An <see cref="EnemyType"/> as an int, or <see cref="ShotKind"/> for an enemy shot.</param>
    public void taken(int kind, int damage)
    {
        var r = Current;
        if (r != null) r.taken[Math.Clamp(kind, 0, ShotKind)] += damage;
    }

    /// <summary>
    /// Notes a skill taken at a level-up; <paramref name="level"/> counts from 0, as the table's rows do.
    /// The one learned by watching a video comes on top of the level-up's own, and says so.
    /// </summary>
    public void picked(string name, int level, bool byVideo = false) =>
        Current?.picks.Add(string.Format(CultureInfo.InvariantCulture, byVideo ? "{0} {1}级（视频）" : "{0} {1}级", name, level + 1));

    public void dealt(string source, int damage)
    {
        var r = Current;
        if (r == null || damage <= 0) return;
        int i = r.dealt_by.IndexOf(source);
        if (i < 0)
        {
            r.dealt_by.Add(source);
            r.dealt.Add(0);
            i = r.dealt.Count - 1;
        }
        r.dealt[i] += damage;
    }

    /// <summary>
    /// Counts one step of a battle still being fought. Steps only run while time does, so a dialog's
    /// pause is not counted; the banners are.
    /// </summary>
    public void fought()
    {
        var r = Current;
        if (r != null) r.steps++;
    }

    public void finish()
    {
        var r = Current;
        if (r == null) return;
        r.waves = App.gk_small_index;
        r.level = App.game_level;
        Current = null;
        Last = r;
        var all = History();
        all.Insert(0, r);
        if (all.Count > Kept) all.RemoveRange(Kept, all.Count - Kept);
        App.run_reports = JsonSerializer.Serialize(all);
    }

    /// <summary>The stored reports, newest first; a text that cannot be read counts as none.</summary>
    public static List<RunRecord> History()
    {
        string text = App.run_reports;
        if (string.IsNullOrEmpty(text)) return new List<RunRecord>();
        try
        {
            return JsonSerializer.Deserialize<List<RunRecord>>(text) ?? new List<RunRecord>();
        }
        catch (JsonException)
        {
            return new List<RunRecord>();
        }
    }

    /// <summary>
    /// The report as the player reads it. Its lists set their items apart by ideographic spaces, so a
    /// wrapped line never breaks inside one ("飞降怪 3").
    /// </summary>
    public static string Text(RunRecord r)
    {
        var ic = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        int seconds = (int)(r.steps * World.FixedStep);
        b.AppendFormat(ic, "守住 {0} 波　坚持 {1}分{2:00}秒　等级 {3}\n", r.waves, seconds / 60, seconds % 60, r.level);
        b.AppendFormat(ic, "种子 {0}\n\n", r.seed);
        b.Append("击败：");
        Counts(b, r.kills, "无");
        b.Append("\n\n技能伤害：");
        if (r.dealt.Count == 0) b.Append("无");
        for (int i = 0; i < r.dealt.Count; i++) b.AppendFormat(ic, "{0}{1} {2}", i > 0 ? "　" : "", r.dealt_by[i], r.dealt[i]);
        b.Append("\n\n承受伤害：");
        Counts(b, r.taken, "无");
        // A level-up's video card teaches a skill on top of the pick, so there can be more skills than level-ups.
        b.AppendFormat(ic, "\n\n升级 {0} 次，学习 {1} 项：", Math.Max(0, r.level - 1), r.picks.Count);
        b.Append(r.picks.Count == 0 ? "无" : string.Join("　", r.picks));
        return b.ToString();
    }

    static void Counts(StringBuilder b, int[] counts, string none)
    {
        bool any = false;
        for (int k = 0; k < counts.Length && k < KindNames.Length; k++)
        {
            if (counts[k] == 0) continue;
            b.AppendFormat(CultureInfo.InvariantCulture, "{0}{1} {2}", any ? "　" : "", KindNames[k], counts[k]);
            any = true;
        }
        if (!any) b.Append(none);
    }
}
