/*
 * Checks how a run begins, from the cover's start button to the opening of the wave gate, and how
 * the screen fade behaves by itself. The fade darkens, runs the action it was given while fully
 * opaque, and clears again; the start of a run is such an action. After it the wave banner holds
 * the battle closed for a fixed number of physics steps. The tests step the world frame by frame
 * and bound each wait with a frame limit.
 */
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>A run started from the cover: the fade, the run-start action and the first wave banner.</summary>
public class AppRunStartTests
{
    [Fact]
    public void The_free_start_brings_up_the_battle_under_the_fade_with_the_banner_for_wave_1()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var app = h.App;
        var fade = app.ui_change;
        // A value left from an earlier run, so the check for 0 below proves that the start resets
        // the wave.
        App.gk_small_index = 7;
        h.Click("btn_start");

        // The cover stays until the overlay is fully opaque; the switch happens under it.
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.True(app.ui_cover.GameObject.ActiveSelf);
        h.RunUntil(() => !app.ui_cover.GameObject.ActiveSelf, maxFrames: 100);
        // Read in the very frame in which the cover went away, so the switch is known to be hidden
        // from the player.
        Assert.Equal(1f, fade.canvasGroup.Alpha);

        Assert.True(app.ui_game.GameObject.ActiveSelf);
        Assert.True(GameBattle.Instance.GameObject.ActiveSelf);
        Assert.Equal(0, App.gk_small_index);
        var roster = Assert.Single(h.Skills.game_skill_list);
        Assert.Equal((0, 0), (roster.sk_index, roster.sk_level));
        Assert.True(h.Hud.img_start.ActiveSelf);
        // The wave index counts from 0 and the banner from 1, so index 0 is shown as wave 1.
        Assert.Equal("第 1 波", h.Hud.txt_start.Text);
        Assert.Equal("第 1 波", h.Hud.txt_gk.Text);
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);

        h.RunUntil(() => !fade.GameObject.ActiveSelf, maxFrames: 100);
        Assert.Equal(0f, fade.canvasGroup.Alpha);
    }

    [Fact]
    public void A_developer_start_wave_starts_every_run_there_with_that_wave_s_enemies_and_boss()
    {
        // StartWave is an index from 0 as well: 99 is shown as wave 100, and the wave size and the
        // boss's health are looked up with 99.
        var h = ScreenFixture.Launch(options: new GameOptions { StartWave = 99 });
        h.StartRun();
        Assert.Equal(99, App.gk_small_index);
        Assert.Equal("第 100 波", h.Hud.txt_start.Text);
        Assert.Equal(BattleBalance.WaveSize(99), h.Battle.waves.enemy_total_count);
        h.AwaitGate();
        // Single also fails on a second boss, so this checks that exactly one has come by the time
        // the gate opens.
        var boss = h.Enemies().Single(e => e.enemy_index == EnemyType.Boss);
        Assert.Equal(EnemyBalance.BossHp(99), boss.enemy_max_hp);
    }

    [Fact]
    public void The_banner_holds_the_field_for_one_second_of_physics_time_then_opens_the_gate()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        h.Click("btn_start");
        h.RunUntil(() => h.Hud.game_start == 1, maxFrames: 100);
        // Counts from the moment the banner starts. Fixed steps are compared because 50 of them
        // make up the second at 0.02 s each, whatever the number of drawn frames.
        long steps = h.World.FixedStepCount;
        h.RunUntil(() => h.Battle.game_battle_state == WaveGate.Open, maxFrames: 200);
        Assert.Equal(50, h.World.FixedStepCount - steps);
        Assert.False(h.Hud.img_start.ActiveSelf);
    }

    [Fact]
    public void Each_half_of_the_fade_lasts_its_show_time()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        int ran = 0;
        h.App.ChangeEffect(() => ran++);
        // The action must not run in the first 22 frames and must have run by frame 30. The second
        // half of the fade is held to the same window, and the final check shows that the action
        // ran once.
        h.Frames(22);
        Assert.Equal(0, ran);
        h.RunUntil(() => ran == 1, maxFrames: 8);
        h.Frames(22);
        Assert.True(h.App.ui_change.GameObject.ActiveSelf);
        h.RunUntil(() => !h.App.ui_change.GameObject.ActiveSelf, maxFrames: 8);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_fade_plays_while_the_world_is_paused()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        // A clock rate of 0 stops the world's time, so the fade can only finish if it runs on time
        // that the pause does not touch.
        h.World.ClockRate = 0f;
        h.App.ui_cover.startGame();
        h.RunUntil(() => !h.App.ui_change.GameObject.ActiveSelf, maxFrames: 200);
        Assert.True(h.App.ui_game.GameObject.ActiveSelf);
        Assert.False(h.App.ui_cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_fade_within_the_first_fade_in_runs_only_the_second_action_from_clear()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        var fade = h.App.ui_change;
        var ran = new List<int>();
        fade.Show(() => ran.Add(1));
        h.Frames(10);
        float partway = fade.canvasGroup.Alpha;
        Assert.InRange(partway, 0.01f, 0.99f);
        // Replaces the action while the first fade is still darkening, before that action has had
        // its turn.
        fade.Show(() => ran.Add(2));
        h.Frame();
        // Had the fade gone on from where it was, the opacity would have risen. A lower value
        // shows that it started again from clear.
        Assert.True(fade.canvasGroup.Alpha < partway);
        h.RunUntil(() => !fade.GameObject.ActiveSelf, maxFrames: 200);
        Assert.Equal(new[] { 2 }, ran);
    }
}
