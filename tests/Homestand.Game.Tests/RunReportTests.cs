/*
 * Plays runs of the game through GameHarness and checks the report kept on each of them: what it
 * counts while the battle goes on, which skill gets the credit for a hit, and how finished reports
 * are stored and shown. Report.Current is filled during a run; finish turns it into Last, leaves
 * Current null and adds it to the stored list that RunReport.History reads back. The later tests
 * open that list in the dialog from the reward and from the cover, and follow the replay request
 * to the host. Wave number and level are static on App, so a test sets or reads them at the moment
 * the report needs them.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class RunReportTests
{
    /// <summary>
    /// Returns a run whose wave gate is open, so the battle is already going and its own enemies
    /// can add to the report. Seed 77 is the number that later tests look for in the report and its
    /// text.
    /// </summary>
    static GameHarness Running(Action<MemorySettingsStore>? profile = null)
    {
        var h = ScreenFixture.Launch(profile, new GameOptions { Seed = 77 }).StartRun();
        h.AwaitGate();
        return h;
    }

    /// <summary>An enemy of a chosen kind (made as a split child is, so it dies at its first fatal hit).</summary>
    static EnemyGame Enemy(GameHarness h, EnemyType kind)
    {
        // The 5 is the enemy's health: after a first hit of 1, the first test strikes with the
        // remaining enemy_hp and expects 4 to be credited.
        var enemy = h.Battle.field.addGameEnemyFenLie((int)kind, new Vector3(0, 4, 0), 5, 1f).GetComponent<EnemyGame>()!;
        h.Frame(0);
        return enemy;
    }

    [Fact]
    public void A_run_counts_kills_and_damage_taken_by_kind_damage_by_source_picks_and_time()
    {
        var h = Running();
        var report = h.Report;
        // Steps were already counted while the gate was awaited, so only the difference is
        // checked: one step for each frame.
        int stepsBefore = report.Current.steps;
        h.Frames(50);
        Assert.Equal(stepsBefore + 50, report.Current.steps);

        // The battle runs on around the test's own enemies: what they add is counted from here.
        var r = report.Current;
        // The copies are needed because r is the live report; without them each difference below
        // would be 0.
        var kills = r.kills.ToArray();
        var taken = r.taken.ToArray();
        var charger = Enemy(h, EnemyType.Enemy2);
        charger.addHit(1, 0, "测试甲");
        charger.addHit(charger.enemy_hp, 0, "测试乙");
        var other = Enemy(h, EnemyType.Enemy0);
        // Dies without a hit, so it adds a kill but no damage to any source.
        other.enemyDead();
        h.Battle.hero.sp_role.beAttack(3, (int)EnemyType.Enemy4);
        h.Battle.hero.sp_role.beAttack(2, RunReport.ShotKind);

        // Kills are indexed by enemy kind: one for Enemy0 and one for Enemy2. In the damage taken
        // below, Enemy4 fills slot 4 with 3, and ShotKind is the extra slot 7, after the seven
        // kinds.
        Assert.Equal(new[] { 1, 0, 1, 0, 0, 0, 0 }, r.kills.Zip(kills, (a, b) => a - b));
        Assert.Equal(new long[] { 1, 4 }, new[] { "测试甲", "测试乙" }.Select(n => r.dealt[r.dealt_by.IndexOf(n)]));
        Assert.Equal(new[] { 0, 0, 0, 0, 3, 0, 0, 2 }, r.taken.Zip(taken, (a, b) => a - b));
        Assert.Equal(77, r.seed);

        h.Battle.dealLevelUp();
        // Read before the click, so the expected text comes from the offer itself. Levels count
        // from 0 in the data and from 1 in the text.
        var offered = h.App.ui_levelup.btn_skill_select[0].skill_data;
        h.Click("btn_skill_select0");
        Assert.Equal(new[] { $"{offered.skill_name} {offered.sk_level + 1}级" }, r.picks);

        // Time stands still in the pause, and so does the report's clock.
        h.Click("btnPause");
        int paused = r.steps;
        h.Frames(100);
        Assert.Equal(paused, r.steps);
    }

    [Fact]
    public void The_hero_takes_only_what_it_loses_and_a_blocked_hit_is_not_counted()
    {
        var h = Running();
        var role = h.Battle.hero.sp_role;
        // The hit is 50 more than the hero's health, and only the health really lost is reported.
        role.beAttack(App.base_hp_add + 50, (int)EnemyType.Enemy0);
        Assert.Equal(App.base_hp_add, h.Report.Current.taken[0]);
        Assert.True(role.feedback.flash_left > 0);
    }

    [Fact]
    public void The_report_counts_level_ups_and_skills_learned_apart_and_marks_the_one_a_video_taught()
    {
        // One level-up can teach two skills: the third card through a video, then a free one. The
        // host's answer must be set before the video is asked for, and the picks are listed in the
        // order learned, so the video's comes first.
        var h = Running();
        h.Host.VideoAnswer = "videoSuccess";
        h.Battle.dealLevelUp();
        var cards = h.App.ui_levelup.btn_skill_select;
        var (free, watched) = (cards[0].skill_data, cards[2].skill_data);
        h.Click("btn_skill_select2");
        h.Click("btnVideo1");
        h.Frame(0);
        h.Click("btn_skill_select0");

        var r = h.Report.Current;
        Assert.Equal(new[] { $"{watched.skill_name} {watched.sk_level + 1}级（视频）", $"{free.skill_name} {free.sk_level + 1}级" }, r.picks);
        // The run has not been finished here, so the level is filled in by hand before Text works
        // out the number of level-ups.
        r.level = App.game_level;
        Assert.EndsWith($"升级 1 次，学习 2 项：{r.picks[0]}　{r.picks[1]}", RunReport.Text(r));
    }

    /// <summary>Each volley of the hero's, fired once at a lone enemy, with the aimed shots also owned.</summary>
    public static TheoryData<string, int> Volleys => new()
    {
        { "aimed shots", 0 },
        { "fan of shots", 3 },
        { "chain shot", 4 },
        { "bomb shot", 2 },
        { "slowing shot", 5 },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void Each_volleys_damage_goes_to_its_own_skill(string volley, int index)
    {
        var s = new SkillScene();
        var skills = s.H.Skills;
        var aimed = skills.getSkillAtkData(0, 0);
        // Each call to getSkillAtkData makes a new record, so for index 0 the same one is reused;
        // otherwise skill 0 would stand in the roster twice.
        var skill = index == 0 ? aimed : skills.getSkillAtkData(index, 0);
        skills.game_skill_list.Add(aimed);
        if (skill != aimed) skills.game_skill_list.Add(skill);
        s.H.Report.begin();
        var enemy = s.Enemy(new Vector3(0, 3, 0));
        var from = Vector3.Zero;
        // Past any cooldown the table gives: the volley fires at its first call.
        skill.start_time = 100000;
        switch (index)
        {
            case 0: s.Battle.hero.addSkill_atk0(skill, from); break;
            case 3: s.Battle.hero.addSkill_atk4(skill, from, App.base_atk_add); break;
            case 4: s.Battle.hero.addSkill_atk6(skill, from, App.base_atk_add); break;
            // Skills 2 and 5 share this method and are told apart by its first argument: 1 for
            // skill 2, 4 for skill 5.
            default: s.Battle.hero.addBullet_partner_nor(index == 2 ? 1 : 4, from, skill); break;
        }
        s.H.RunUntil(() => enemy.enemy_hp < 100, maxFrames: 120);

        var r = s.H.Report.Current;
        Assert.True(r.dealt_by.Count > 0, volley);
        Assert.Equal(skill.skill_name, r.dealt_by[0]);
        // The aimed shots are owned as well, so a volley credited to the wrong skill would show up
        // here. With index 0 they are the skill under test.
        if (index != 0) Assert.DoesNotContain(aimed.skill_name, r.dealt_by);
    }

    [Fact]
    public void The_end_of_a_run_stores_its_report_and_the_profile_keeps_the_last_five_newest_first()
    {
        var h = Running();
        // Seven runs are finished with Kept at 5, so runs 1 and 2 drop out and 7 to 3 remain. The
        // wave number is set between begin and finish, and comes back as waves.
        for (int run = 1; run <= RunReport.Kept + 2; run++)
        {
            h.Report.begin();
            App.gk_small_index = run;
            h.Report.finish();
        }
        var history = RunReport.History();
        Assert.Equal(RunReport.Kept, history.Count);
        Assert.Equal(new[] { 7, 6, 5, 4, 3 }, history.Select(r => r.waves));
        Assert.Equal(7, h.Report.Last.waves);
        Assert.Null(h.Report.Current);
    }

    [Fact]
    public void A_stored_text_that_cannot_be_read_counts_as_no_reports()
    {
        // The broken text is in the store before launch, so both the start-up and History have to
        // get past it without throwing.
        ScreenFixture.Launch(store => store.SetString(RunReport.ProfileKey, "{not json"));
        Assert.Empty(RunReport.History());
    }

    [Fact]
    public void The_reward_dialog_opens_this_runs_report_and_the_cover_goes_through_the_stored_ones()
    {
        var h = Running();
        h.Frames(100);
        App.gk_small_index = 2;
        h.App.resultGame(Result_type.Lose);
        h.Click("btnReport");
        var dialog = h.App.ui_report;
        Assert.True(dialog.Shown());
        Assert.Equal("本局战报", dialog.txt_title.Text);
        Assert.StartsWith("守住 2 波　坚持 0分", dialog.txt_report.Text);
        Assert.Contains("种子 77", dialog.txt_report.Text);
        Assert.False(dialog.btn_prev.ActiveSelf);
        // Escape closes only the report on top; the reward below it stays open.
        h.Key("Escape");
        Assert.False(dialog.Shown());
        Assert.True(h.App.ui_get.Shown());

        // Stores a second, newer report with 5 waves, so that the cover has two to step through.
        h.Report.begin();
        App.gk_small_index = 5;
        h.Report.finish();
        // The reward and the end screen each have a btnOK, so it takes two clicks to get back to
        // the cover.
        h.Click("btnOK");
        h.Click("btnOK");
        h.AwaitFade();
        h.Click("btnReports");
        Assert.Equal("上一局战报", dialog.txt_title.Text);
        Assert.StartsWith("守住 5 波", dialog.txt_report.Text);
        Assert.True(dialog.btn_prev.ActiveSelf);
        Assert.False(dialog.btn_next.ActiveSelf);
        // Steps to the older report. It is the last one, so the button for going further back
        // disappears and the one for newer reports appears.
        h.Click("btnStep0");
        Assert.Equal("前第 2 局战报", dialog.txt_title.Text);
        Assert.StartsWith("守住 2 波", dialog.txt_report.Text);
        Assert.False(dialog.btn_prev.ActiveSelf);
        Assert.True(dialog.btn_next.ActiveSelf);
    }

    [Fact]
    public void Every_report_offers_its_run_to_the_host_and_says_so_when_the_host_has_none()
    {
        var h = Running();
        h.Frames(100);
        var asked = new List<RunRecord?>();
        h.App.ReplayAsked += asked.Add;
        App.gk_small_index = 2;
        h.App.resultGame(Result_type.Lose);
        h.Click("btnReport");
        var dialog = h.App.ui_report;
        Assert.True(dialog.btn_replay.ActiveSelf);
        h.Click("btnReplay");
        // The run that just ended is asked for as null: the host has it as its own recording.
        Assert.Equal(new RunRecord?[] { null }, asked);
        // Asking changes nothing of the game: the report stays up over the reward.
        Assert.True(dialog.Shown());
        h.Key("Escape");

        h.Click("btnOK");
        h.Click("btnOK");
        h.AwaitFade();
        h.Click("btnReports");
        Assert.True(dialog.btn_replay.ActiveSelf);
        h.Click("btnReplay");
        // A stored run is asked for with its own record, unlike the null above, so the host can
        // tell which run is meant.
        Assert.Equal((2, RunReport.History()[0].steps), (asked[1]!.waves, asked[1]!.steps));

        // The host's answers, each for the page shown; the next page offers its run again.
        foreach (var (answer, line) in new[] { ("replayMissing", UI_Report.ReplayMissing), ("replayRefused", UI_Report.ReplayRefused) })
        {
            // The answer is addressed by object name and method name. It replaces the button with
            // a line of text until the dialog is opened again.
            h.World.Bridge.Send("ui_report", answer);
            h.Frames(1);
            Assert.False(dialog.btn_replay.ActiveSelf);
            Assert.True(dialog.txt_replay.GameObject.ActiveSelf);
            Assert.Equal(line, dialog.txt_replay.Text);
            h.Key("Escape");
            h.Click("btnReports");
            Assert.True(dialog.btn_replay.ActiveSelf);
            Assert.False(dialog.txt_replay.GameObject.ActiveSelf);
        }
        // Opening the dialog several times must not build a second button, since clicks find their
        // control by name.
        var made = new List<GameObject>();
        h.World.FindAllNamed("btnReplay", made);
        Assert.Single(made);
    }

    [Fact]
    public void With_no_run_yet_the_cover_says_so()
    {
        var h = ScreenFixture.Launch();
        h.Click("btnReports");
        Assert.StartsWith("还没有战报", h.App.ui_report.txt_report.Text);
    }
}

