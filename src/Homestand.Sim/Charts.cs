using ScottPlot;

namespace Homestand.Sim;

/// <summary>The PNG charts: how far a hero gets by upgrade, by first pick, and over a campaign.</summary>
public static class Charts
{
    /// <summary>Short names of the skills for the charts (the game's own names are Chinese).</summary>
    public static readonly string[] SkillLabels = { "0 aimed shots", "1 roaming body", "2 bomb", "3 fan", "4 chain", "5 slowing area" };

    const int Width = 960, Height = 560;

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
                                            && stats.Where((_, j) => j != k).All(o => o.of(s.Setting) == o.of(first)))
                .OrderBy(s => of(s.Setting)).ToList();
            if (line.Select(s => of(s.Setting)).Distinct().Count() < 2) continue;
            double[] xs = line.Select(s => (double)of(s.Setting)).ToArray();
            var band = plot.Add.FillY(xs, line.Select(s => s.P10Waves).ToArray(), line.Select(s => s.P90Waves).ToArray());
            band.FillColor = plot.Add.Palette.GetColor(lines).WithAlpha(0.15);
            band.LineWidth = 0;
            var median = plot.Add.Scatter(xs, line.Select(s => s.MedianWaves).ToArray());
            median.Color = plot.Add.Palette.GetColor(lines);
            median.LineWidth = 2;
            median.LegendText = $"{name} (median, p10-p90 band)";
            lines++;
        }
        if (lines == 0) return false;
        plot.Title($"Waves held by purchases ({first.Picks}, videos {first.Videos}, {summaries[0].Runs.Count} runs each)");
        plot.XLabel("purchases of the stat");
        plot.YLabel("waves held");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
        return true;
    }

    /// <summary>Median waves held by the skill taken at the first level-up, one group of bars per skill, one bar per setting.</summary>
    public static void FirstPick(string path, IReadOnlyList<SettingSummary> summaries)
    {
        var shown = summaries.Take(8).ToList();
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
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = shown[i].Setting.Label, FillColor = color });
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, SkillLabels.Length).Select(k => (double)k).ToArray(), SkillLabels);
        plot.Axes.Margins(bottom: 0);
        plot.Title("Median waves held by the first level-up pick");
        plot.YLabel("waves held (median)");
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The campaign's curve: median waves held at each run of the campaign (with the p10 to p90 band), one line per setting.</summary>
    public static void Progression(string path, IReadOnlyList<(Setting setting, double[][] curve)> curves, int campaigns)
    {
        var plot = new Plot();
        for (int i = 0; i < curves.Count; i++)
        {
            var (setting, curve) = curves[i];
            double[] xs = Enumerable.Range(1, curve.Length).Select(n => (double)n).ToArray();
            var band = plot.Add.FillY(xs, curve.Select(c => c[1]).ToArray(), curve.Select(c => c[2]).ToArray());
            band.FillColor = plot.Add.Palette.GetColor(i).WithAlpha(0.15);
            band.LineWidth = 0;
            var median = plot.Add.Scatter(xs, curve.Select(c => c[0]).ToArray());
            median.Color = plot.Add.Palette.GetColor(i);
            median.LineWidth = 2;
            median.LegendText = setting.Label;
        }
        plot.Title($"Waves held over a campaign from a fresh profile ({campaigns} campaigns each)");
        plot.XLabel("run of the campaign");
        plot.YLabel("waves held (median, p10-p90 band)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
