using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The run report: the run that just ended, from the reward dialog, or the last few runs, from the
/// cover, one at a time with the previous and next controls.
/// </summary>
public sealed class UI_Report : Component
{
    public UiText txt_title;
    public UiText txt_report;
    public GameObject btn_prev;
    public GameObject btn_next;
    /// <summary>
    /// Makes the control that watches the run shown, where the host can play it (<see cref="App.ReplayAsked"/>),
    /// and the line that says when it cannot. They are made the first time a report opens, not with the
    /// scene: every object made before a run's own shifts the ids of those, and so the state of every
    /// seeded run that never opens the report.
    /// </summary>
    public Func<(GameObject button, UiText notice)> make_replay;
    public GameObject btn_replay { get; private set; }
    public UiText txt_replay { get; private set; }

    public const string ReplayMissing = "这一局的回放已不在：只保留最近 20 局和最好的一局";
    public const string ReplayRefused = "这一局的回放由另一版本的游戏录制，无法播放";
    /// <summary>The run's report (a service of the world), handed by the scene builder.</summary>
    public RunReport report;
    List<RunRecord> shown = new();
    int index;
    /// <summary>The title of a single report; null while going through the stored ones.</summary>
    string fixedTitle;

    /// <summary>The run that has just ended.</summary>
    public void showLast()
    {
        var last = report.Last;
        Open(last != null ? new List<RunRecord> { last } : new List<RunRecord>(), "本局战报");
    }

    /// <summary>The stored reports, newest first.</summary>
    public void showHistory() => Open(RunReport.History(), null);

    void Open(List<RunRecord> records, string title)
    {
        GameObject.SetActive(true);
        shown = records;
        index = 0;
        fixedTitle = title;
        Refresh();
    }

    /// <summary>−1 an older run, +1 a newer one.</summary>
    public void btnStep(int step)
    {
        index = Math.Clamp(index - Math.Sign(step), 0, Math.Max(0, shown.Count - 1));
        Refresh();
    }

    public void btnClose() => GameObject.SetActive(false);

    public void btnReplay() => App.Instance.askReplay(fixedTitle != null ? null : shown[index]);

    /// <summary>The host keeps no replay of the run shown.</summary>
    [HostCallback]
    public void replayMissing() => Unplayable(ReplayMissing);

    /// <summary>The host's replay of the run shown cannot be played: it was made on other rules.</summary>
    [HostCallback]
    public void replayRefused() => Unplayable(ReplayRefused);

    void Unplayable(string line)
    {
        btn_replay.SetActive(false);
        txt_replay.Text = line;
        txt_replay.GameObject.SetActive(true);
    }

    void Refresh()
    {
        bool many = fixedTitle == null && shown.Count > 1;
        btn_prev.SetActive(many && index < shown.Count - 1);
        btn_next.SetActive(many && index > 0);
        // Shown whether or not the host can play it: a replay of this run must show the same screen.
        if (shown.Count > 0 && btn_replay == null) (btn_replay, txt_replay) = make_replay();
        btn_replay?.SetActive(shown.Count > 0);
        txt_replay?.GameObject.SetActive(false);
        if (shown.Count == 0)
        {
            txt_title.Text = fixedTitle ?? "战报";
            txt_report.Text = "还没有战报：守完一局后这里会记下它。";
            return;
        }
        txt_title.Text = fixedTitle ?? (index == 0 ? "上一局战报" : string.Format(CultureInfo.InvariantCulture, "前第 {0} 局战报", index + 1));
        txt_report.Text = RunReport.Text(shown[index]);
    }
}
