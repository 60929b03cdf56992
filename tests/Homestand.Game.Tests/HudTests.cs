/*
 * Runs a battle through its launch and checks what the HUD shows against the state behind it:
 * experience and level, boss health, skill strip, statistics, wave banner, sound and pause. Most
 * tests begin with Running, which waits until the wave banner has gone and the gate is open. They
 * then change App's static figures or call the battle, and read the labels and bars. Where a test
 * sets App's fields directly, it must call the matching refresh (initExp, dealUI or dealStart)
 * before it reads the screen.
 */
using System.Numerics;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

public class HudTests
{
    static GameHarness Running(Action<MemorySettingsStore>? profile = null, GameOptions? options = null)
    {
        var h = ScreenFixture.Launch(profile, options).StartRun();
        // While the banner is up the gate is closed and controls such as the pause do nothing, so
        // the tests start only after it.
        h.AwaitGate();
        return h;
    }

    [Fact]
    public void The_experience_needed_is_five_times_the_level_squared_and_each_level_starts_empty()
    {
        var h = Running();
        var needed = new List<int>();
        for (int level = 1; level <= 5; level++)
        {
            Assert.Equal(level, App.game_level);
            needed.Add(App.game_max_exp);
            // One point short of the bar must not raise the level; the single point after it must.
            h.Battle.getExp(App.game_max_exp - 1);
            Assert.False(h.App.ui_levelup.Shown());
            Assert.Equal(level, App.game_level);
            h.Battle.getExp(1);
            Assert.True(h.App.ui_levelup.Shown());
            Assert.Equal(level + 1, App.game_level);
            Assert.Equal(0, App.game_exp);
            Assert.Equal(0f, h.Hud.img_exp.FillAmount);
            // Taking a card closes the dialog, which the next round needs: it begins by expecting
            // no level-up on the screen.
            h.Click("btn_skill_select0");
        }
        // 5 × level × level, for example 5 × 3 × 3 = 45 at level 3.
        Assert.Equal(new[] { 5, 20, 45, 80, 125 }, needed);
    }

    [Fact]
    public void Experience_counts_whether_or_not_a_hud_shows_it()
    {
        var h = Running();
        h.World.Destroy(h.Hud.GameObject);
        // The destroyed object gets a frame to leave the world before experience is given without
        // it.
        h.Frame();
        for (int i = 0; i < 3; i++) h.Battle.dealGetItem(ItemType.Exp1);
        Assert.Equal((1, 3), (App.game_level, App.game_exp));
        // A Book fills the bar whatever it holds: with 3 of 5 gathered the level still rises, and
        // the new bar starts at 0.
        h.Battle.dealGetItem(ItemType.Book);
        Assert.Equal((2, 0), (App.game_level, App.game_exp));
    }

    /// <summary>
    /// A gain of -1 is a signal to fill the bar, not a loss. In the first row level 1 needs 5, so a
    /// gain of 7 raises the level and the 2 left over are not carried on.
    /// </summary>
    [Theory]
    // level, experience already gathered, gain → level, experience, needed afterwards
    [InlineData(1, 0, 7, 2, 0, 20)]      // what goes past the bar is dropped
    [InlineData(2, 3, -1, 3, 0, 45)]     // a boss kill fills the bar at once
    [InlineData(1, 0, -1, 2, 0, 20)]
    [InlineData(2, 3, 4, 2, 7, 20)]
    [InlineData(3, 44, 1, 4, 0, 80)]
    public void Experience_fills_the_bar_and_a_full_bar_raises_one_level(int level, int exp, int gain,
        int levelAfter, int expAfter, int neededAfter)
    {
        var h = Running();
        App.game_level = level;
        // Must follow the change of level: it works out the experience needed from the level and
        // empties the bar.
        h.Battle.initExp();
        // Rows with 0 gathered pass 0 here, which must leave level and bar as they are.
        h.Battle.getExp(exp);
        h.Battle.getExp(gain);
        Assert.Equal((levelAfter, expAfter, neededAfter), (App.game_level, App.game_exp, App.game_max_exp));
        Assert.Equal(levelAfter > level, h.App.ui_levelup.Shown());
        Assert.Equal((float)expAfter / neededAfter, h.Hud.img_exp.FillAmount);
        Assert.Equal("Lv." + levelAfter, h.Hud.txt_level.Text);
    }

    [Fact]
    public void A_kill_gives_one_experience_and_a_boss_kill_levels_up_at_once()
    {
        var h = Running();
        var enemy = h.Spawn(EnemyType.Enemy0, new Vector3(0, 4, 0));
        // A hit of exactly the health left kills. One point of the 5 needed at level 1 fills a
        // fifth of the bar.
        enemy.addHit(enemy.enemy_hp, 0);
        Assert.Equal(1, App.game_exp);
        Assert.Equal(0.2f, h.Hud.img_exp.FillAmount, 5);

        App.game_level = 2;
        h.Battle.initExp();
        h.Battle.getExp(3);
        var boss = h.Spawn(EnemyType.Boss, new Vector3(0, 4, 0));
        boss.addHit(boss.enemy_hp, 0);
        // From level 2 with 3 of 20, the boss kill leads to level 3 with an empty bar of 45, and
        // time stops for the choice of a skill.
        Assert.Equal((3, 0, 45), (App.game_level, App.game_exp, App.game_max_exp));
        Assert.True(h.App.ui_levelup.Shown());
        Assert.Equal(0f, h.World.TimeScale);
    }

    [Fact]
    public void The_boss_bar_shows_the_boss_health_while_it_lives()
    {
        var h = Running();
        Assert.False(h.Hud.img_boss_hp.Shown());
        var boss = h.Spawn(EnemyType.Boss, new Vector3(0, 4, 0));
        Assert.True(h.Hud.img_boss_hp.Shown());
        // Integer division rounds down, so the expected fill is worked out from quarter instead of
        // being written as 0.75; a maximum of 10 would give 2 and a fill of 0.8.
        int quarter = boss.enemy_max_hp / 4;
        boss.addHit(quarter, 0);
        Assert.Equal((float)(boss.enemy_max_hp - quarter) / boss.enemy_max_hp, h.Hud.game_boss_hp.FillAmount, 5);
        boss.addHit(boss.enemy_hp, 0);
        Assert.False(h.Hud.img_boss_hp.Shown());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void A_skill_icon_lights_one_star_more_than_its_level(int level, int stars)
    {
        var h = Running();
        // Levels count from 0, so level 3 lights four stars.
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(3, level));
        h.Hud.dealGameSkUI();
        h.Frame(0);
        var icon = h.StripIcons().Single(i => i.skill_data.sk_index == 3);
        Assert.Equal(stars, ScreenFixture.LitStars(icon.img_star));
        Assert.All(icon.img_star.Skip(stars), s => Assert.False(s.ActiveSelf));
        Assert.Equal("skill/3", icon.img_skill.Sprite);
    }

    [Fact]
    public void The_strip_shows_one_icon_per_owned_skill_in_roster_order_and_spares_its_template()
    {
        var h = Running();
        Assert.Equal(new[] { 0 }, h.StripIcons().Select(i => i.skill_data.sk_index));
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(4, 0));
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(2, 1));
        // Skill 0 is already owned, so this entry raises it to level 2 in its old place instead of
        // adding a fourth icon at the end.
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(0, 2));
        // Rebuilding three times would pile up icons if the old ones were not cleared first.
        for (int i = 0; i < 3; i++)
        {
            h.Hud.dealGameSkUI();
            h.Frame(0);
        }
        var icons = h.StripIcons();
        Assert.Equal(new[] { (0, 2), (4, 0), (2, 1) }, icons.Select(i => (i.skill_data.sk_index, i.skill_data.sk_level)));
        Assert.Equal(new[] { 3, 1, 2 }, icons.Select(i => ScreenFixture.LitStars(i.img_star)));
        Assert.False(h.Hud.unitClone.GameObject.ActiveSelf);
        // The icons are cloned from this template, so clearing the strip has to leave it alive as
        // well as hidden.
        Assert.False(h.Hud.unitClone.GameObject.IsDestroying);
        // The layout puts the icons side by side, left to right in roster order.
        var xs = icons.Select(i => i.GameObject.LocalPosition.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // Icons stacked on one spot would pass the order check above, so their positions must also
        // differ.
        Assert.Equal(3, xs.Distinct().Count());
    }

    [Fact]
    public void The_statistics_show_health_left_attack_and_the_profile_speed_value()
    {
        var h = Running(s =>
        {
            s.SetInt("value_game0", 30);
            s.SetInt("value_game1", 4);
            s.SetInt("value_game2", 7);
        });
        Assert.Equal(App.base_hp_add.ToString(), h.Hud.txt_value_hp.Text);
        Assert.Equal(App.base_atk_add.ToString(), h.Hud.txt_value_atk.Text);
        // The speed label shows the stored value 7, not the attack speed factor made from it.
        Assert.Equal("7", h.Hud.txt_value_speed.Text);
        Assert.Equal(30, App.base_hp_add);

        App.game_del_hp = 12;
        // Writing the field directly does not touch the label, so it has to be refreshed. Health
        // left is the maximum minus the damage: 30 - 12 = 18.
        h.Hud.dealUI();
        Assert.Equal("18", h.Hud.txt_value_hp.Text);
        App.game_del_hp = 0;
        h.Hud.dealUI();
        Assert.Equal("30", h.Hud.txt_value_hp.Text);
    }

    [Fact]
    public void After_a_revival_the_health_shows_full_again()
    {
        var h = Running();
        h.Battle.hero.sp_role.beAttack(App.base_hp_add);
        Assert.Equal("0", h.Hud.txt_value_hp.Text);
        h.Frame();
        Assert.True(h.App.ui_video.Shown());
        // Set before the click, because the host gives this answer in reply to the request that
        // the click opens.
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btnVideo1");
        h.Frame(0);
        Assert.Equal(StateType.None, h.Battle.field.game_state);
        Assert.Equal(App.base_hp_add.ToString(), h.Hud.txt_value_hp.Text);
    }

    [Fact]
    public void The_wave_label_and_banner_name_the_wave_and_the_banner_holds_the_field_for_a_second()
    {
        // No wait for the gate here: the banner itself is under test.
        var h = ScreenFixture.Launch().StartRun();
        Assert.Equal("第 1 波", h.Hud.txt_gk.Text);
        Assert.Equal("第 1 波", h.Hud.txt_start.Text);
        Assert.True(h.Hud.img_start.Shown());
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);
        h.AwaitGate();
        Assert.False(h.Hud.img_start.Shown());

        // A fresh banner, as the next wave would show it: fifty 0.02 s steps, then the gate opens.
        // While the world is paused the count stands still.
        h.Battle.game_battle_state = WaveGate.Closed;
        h.Hud.dealStart();
        h.Frames(20);
        h.World.ClockRate = 0f;
        h.Frames(100);
        Assert.Equal(WaveGate.Closed, h.Battle.game_battle_state);
        h.World.ClockRate = 1f;
        // 20 of the 50 steps passed before the pause and none during it, so exactly 30 remain.
        Assert.Equal(30, h.RunUntil(() => h.Battle.game_battle_state == WaveGate.Open, 100));

        // The wave index counts from 0, so 4 is shown as wave 5.
        App.gk_small_index = 4;
        h.Hud.dealStart();
        Assert.Equal("第 5 波", h.Hud.txt_gk.Text);
        Assert.Equal("第 5 波", h.Hud.txt_start.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_control_shows_only_when_launched_for_development(bool dev)
    {
        var h = Running(options: new GameOptions { Dev = dev });
        Assert.Equal(dev, h.Find("btnDebug") != null);
    }

    [Fact]
    public void The_developer_control_ends_the_run_as_lost_at_wave_eleven()
    {
        var h = Running(options: new GameOptions { Dev = true });
        h.Click("btnDebug");
        // Index 10 is the eleventh wave. The control only sets Lose; the frame after it takes the
        // usual way of a defeat, with the revival offer first.
        Assert.Equal(10, App.gk_small_index);
        Assert.Equal(StateType.Lose, h.Battle.field.game_state);
        h.Frame();
        Assert.Equal(StateType.Count, h.Battle.field.game_state);
        Assert.Equal("观看完整视频，复活继续战斗？", h.App.ui_video.txt_video.Text);
    }

    [Fact]
    public void The_battle_sound_toggle_switches_the_battle_music()
    {
        var h = Running();
        var music = h.App.as_game;
        Assert.True(music.IsPlaying);
        int plays = music.PlayCount;
        // Switching on what is already on starts the music again, which is why the play count goes
        // up by one.
        h.Hud.btnSet(1);
        Assert.Equal(plays + 1, music.PlayCount);
        Assert.True(h.Find("btn_set_on") != null);

        // The control's name tells the present state: btn_set_on is there while the sound is on,
        // and pressing it switches off and puts btn_set_off in its place.
        h.Click("btn_set_on");
        Assert.Equal(0, App.is_sound);
        Assert.False(music.IsPlaying);
        Assert.NotNull(h.Find("btn_set_off"));
        Assert.Null(h.Find("btn_set_on"));

        h.Click("btn_set_off");
        Assert.Equal(1, App.is_sound);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_pause_control_opens_the_pause_only_while_the_battle_runs()
    {
        var h = ScreenFixture.Launch().StartRun();
        // The banner is still up and the gate closed, so the press is ignored.
        h.Click("btnPause");
        Assert.False(h.App.ui_pause.Shown());

        h.AwaitGate();
        h.Click("btnPause");
        Assert.True(h.App.ui_pause.Shown());
        Assert.Equal(0f, h.World.TimeScale);
    }
}
