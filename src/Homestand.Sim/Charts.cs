using System.Globalization;
using Homestand.Desktop.Rendering;
using Homestand.Game.hero;
using Homestand.Game.Scene;
using ScottPlot;

namespace Homestand.Sim;

/// <summary>
/// The PNG charts: how far a hero gets by upgrade, by first pick, by a swept lever's value, and over a
/// campaign. The skills' names are drawn in the game's own face, so they read as in the game; the
/// rest keeps ScottPlot's face, whose line heights the legend boxes are measured for.
/// </summary>
public static class Charts
{
    /// <summary>The skills by index with the game's names, as the level-up cards show them (the shipped table's).</summary>
    public static readonly string[] SkillLabels = ShippedSkillNames().Select((name, k) => $"{k} {name}").ToArray();

    static string[] ShippedSkillNames()
    {
        var table = new CsvManager();
        table.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", SceneBuilder.SkillTableAsset)));
        return Enumerable.Range(0, SkillManager.OfferedSkillCount).Select(k => table.skill_atk_defs[k * SkillManager.RowsPerSkill].Name).ToArray();
    }

    /// <summary>The face the desktop program draws its text with, read from the same file.</summary>
    const string Face = "Homestand";

    static Charts() => Fonts.AddFontFile(Face, Path.Combine(AppContext.BaseDirectory, "Fonts", GameFonts.RegularFile));

    const int Width = 960, Height = 560;
    /// <summary>
    /// The width of a chart whose legend stands beside the plot, not over the data: the plot keeps
    /// <see cref="Width"/>, the legend gets about what its longest line needs in ScottPlot's face.
    /// </summary>
    static int WidthBeside(IEnumerable<string> legend) => Width + 60 + 7 * legend.Max(l => l.Length);

    /// <summary>Settings in one first-pick chart: more bars to a skill would be too thin to tell apart.</summary>
    public const int FirstPickSettingsPerChart = 8;

    /// <summary>
    /// Median waves held (with the p10 to p90 band) against the number of purchases, one line for each
    /// stat the settings vary, the others held at their first value.
    /// </summary>
    public static bool WavesByUpgrade(string path, IReadOnlyList<SettingSummary> summaries)
    {
        var first = summaries[0].Setting;
        var stats = new (string name, Func<Setting, int> of)[] { ("health", s => s.Hp), ("attack", s => s.Atk), ("attack speed", s => s.Speed) };
        var plot = new Plot();
        int lines = 0;
        for (int k = 0; k < stats.Length; k++)
        {
            var (name, of) = stats[k];
            var line = summaries.Where(s => s.Setting.Picks == first.Picks && s.Setting.Videos == first.Videos
                                            && s.Setting.SweptLevers.SequenceEqual(first.SweptLevers)
                                            && stats.Where((_, j) => j != k).All(o => o.of(s.Setting) == o.of(first)))
                .OrderBy(s => of(s.Setting)).ToList();
            if (line.Select(s => of(s.Setting)).Distinct().Count() < 2) continue;
            double[] xs = line.Select(s => (double)of(s.Setting)).ToArray();
            MedianWithBand(plot, lines, xs, line.Select(s => s.MedianWaves), line.Select(s => s.P10Waves), line.Select(s => s.P90Waves),
                $"{name} (median, p10-p90 band)");
            lines++;
        }
        if (lines == 0) return false;
        plot.Title($"Waves held by purchases ({first.Picks}, videos {first.Videos}{first.LeverLabels}, {summaries[0].Runs.Count} runs each)");
        plot.XLabel("purchases of the stat");
        plot.YLabel("waves held");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
        return true;
    }

    /// <summary>
    /// Median waves held by the skill taken at the first level-up, one group of bars per skill, one bar
    /// per setting: first_pick.png, and first_pick_2.png, ... for each further
    /// <see cref="FirstPickSettingsPerChart"/> settings.
    /// </summary>
    public static void FirstPick(string folder, IReadOnlyList<SettingSummary> summaries)
    {
        int charts = (summaries.Count + FirstPickSettingsPerChart - 1) / FirstPickSettingsPerChart;
        for (int c = 0; c < charts; c++)
        {
            var shown = summaries.Skip(c * FirstPickSettingsPerChart).Take(FirstPickSettingsPerChart).ToList();
            var (shared, names) = SplitLabels(shown.Select(s => s.Setting.Label).ToList());
            var plot = new Plot();
            var bars = new List<Bar>();
            double width = 0.8 / shown.Count;
            for (int i = 0; i < shown.Count; i++)
            {
                var by = shown[i].ByFirstPick();
                var color = plot.Add.Palette.GetColor(i);
                for (int k = 0; k < by.Length; k++)
                {
                    if (double.IsNaN(by[k].median)) continue;
                    bars.Add(new Bar { Position = k - 0.4 + width * (i + 0.5), Value = by[k].median, FillColor = color, Size = width * 0.9 });
                }
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = names[i], FillColor = color });
            }
            plot.Add.Bars(bars);
            plot.Axes.Bottom.SetTicks(Enumerable.Range(0, SkillLabels.Length).Select(k => (double)k).ToArray(), SkillLabels);
            plot.Axes.Bottom.TickLabelStyle.FontName = Face;
            plot.Axes.Margins(bottom: 0);
            int from = c * FirstPickSettingsPerChart + 1;
            string part = charts > 1 ? $"settings {from} to {from + shown.Count - 1} of {summaries.Count}, chart {c + 1} of {charts}" : "";
            plot.Title("Median waves held by the first level-up pick" + InParentheses(shared, part));
            plot.YLabel("waves held (median)");
            plot.ShowLegend(Edge.Right);
            plot.SavePng(Path.Combine(folder, c == 0 ? "first_pick.png" : $"first_pick_{c + 1}.png"), WidthBeside(names), Height);
        }
    }

    /// <summary>
    /// For each swept lever, sweep_LEVER.png: waves held (median, mean dashed, the p10 to p90 band) by the
    /// lever's value, one line for each group of settings that differ in that lever alone, named by what
    /// sets the groups apart. Values that are all numbers stand at their value, others (true, false) in
    /// the order given.
    /// </summary>
    public static void Sweeps(string folder, IReadOnlyList<SettingSummary> summaries)
    {
        var levers = summaries[0].Setting.SweptLevers;
        for (int k = 0; k < levers.Count; k++)
        {
            string name = levers[k].Name;
            var values = summaries.Select(s => s.Setting.SweptLevers[k].Value).Distinct().ToList();
            bool numeric = values.All(v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
            double X(SettingSummary s)
            {
                string v = s.Setting.SweptLevers[k].Value;
                return numeric ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) : values.IndexOf(v);
            }
            var groups = summaries.GroupBy(s => s.Setting with { Levers = s.Setting.SweptLevers.Where((_, j) => j != k).ToArray() },
                new LabelComparer()).ToList();
            var (shared, names) = SplitLabels(groups.Select(g => g.Key.Label).ToList());
            var plot = new Plot();
            for (int g = 0; g < groups.Count; g++)
            {
                var line = groups[g].OrderBy(X).ToList();
                double[] xs = line.Select(X).ToArray();
                MedianWithBand(plot, g, xs, line.Select(s => s.MedianWaves), line.Select(s => s.P10Waves), line.Select(s => s.P90Waves), names[g]);
                var mean = plot.Add.Scatter(xs, line.Select(s => s.MeanWaves).ToArray());
                mean.Color = plot.Add.Palette.GetColor(g);
                mean.LineWidth = 1.5f;
                mean.LinePattern = LinePattern.Dashed;
            }
            if (!numeric) plot.Axes.Bottom.SetTicks(Enumerable.Range(0, values.Count).Select(i => (double)i).ToArray(), values.ToArray());
            plot.Title($"Waves held by {name}" + InParentheses(shared, $"{summaries[0].Runs.Count} runs each"));
            plot.XLabel(name);
            plot.YLabel("waves held: median, mean dashed, p10-p90 band");
            if (groups.Count > 1) plot.ShowLegend(Edge.Right);
            plot.SavePng(Path.Combine(folder, $"sweep_{name}.png"), groups.Count > 1 ? WidthBeside(names) : Width, Height);
        }
    }

    /// <summary>
    /// The parts (between commas) that all the labels share, and each label's other parts; no shared
    /// parts and the whole labels where no label has parts of its own.
    /// </summary>
    static (string shared, List<string> own) SplitLabels(List<string> labels)
    {
        var parts = labels.Select(l => l.Split(", ")).ToList();
        var shared = parts.Skip(1).Aggregate((IEnumerable<string>)parts[0], (a, b) => a.Intersect(b)).ToList();
        if (parts.All(p => p.All(shared.Contains))) return ("", labels);
        return (string.Join(", ", shared), parts.Select(p => string.Join(", ", p.Where(x => !shared.Contains(x)))).ToList());
    }

    static string InParentheses(params string[] parts)
    {
        var given = parts.Where(p => p.Length > 0).ToList();
        return given.Count == 0 ? "" : $" ({string.Join(", ", given)})";
    }

    /// <summary>A line of medians in the palette's colour <paramref name="color"/>, over a faint band from p10 to p90.</summary>
    static void MedianWithBand(Plot plot, int color, double[] xs, IEnumerable<double> median, IEnumerable<double> p10, IEnumerable<double> p90, string legend)
    {
        var band = plot.Add.FillY(xs, p10.ToArray(), p90.ToArray());
        band.FillColor = plot.Add.Palette.GetColor(color).WithAlpha(0.15);
        band.LineWidth = 0;
        var line = plot.Add.Scatter(xs, median.ToArray());
        line.Color = plot.Add.Palette.GetColor(color);
        line.LineWidth = 2;
        line.LegendText = legend;
    }

    /// <summary>Settings are the same where their labels are (a record's arrays compare by reference).</summary>
    sealed class LabelComparer : IEqualityComparer<Setting>
    {
        public bool Equals(Setting? a, Setting? b) => a?.Label == b?.Label;
        public int GetHashCode(Setting s) => s.Label.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>The campaign's curve: median waves held at each run of the campaign (with the p10 to p90 band), one line per setting.</summary>
    public static void Progression(string path, IReadOnlyList<(Setting setting, double[][] curve)> curves, int campaigns)
    {
        var plot = new Plot();
        for (int i = 0; i < curves.Count; i++)
        {
            var (setting, curve) = curves[i];
            double[] xs = Enumerable.Range(1, curve.Length).Select(n => (double)n).ToArray();
            MedianWithBand(plot, i, xs, curve.Select(c => c[0]), curve.Select(c => c[1]), curve.Select(c => c[2]), setting.Label);
        }
        plot.Title($"Waves held over a campaign from a fresh profile ({campaigns} campaigns each)");
        plot.XLabel("run of the campaign");
        plot.YLabel("waves held (median, p10-p90 band)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
