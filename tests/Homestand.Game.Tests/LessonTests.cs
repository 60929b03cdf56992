/*
 * Starts battles on profiles that differ in whether the lesson was closed, and checks the lesson
 * window, the pause reasons and the stored flag. NewPlayer prepares the settings before the battle
 * starts, because the choice to show the lesson is made at that point.
 */
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>The first battle's lesson: shown once per profile, holding the world until it is closed.</summary>
public class LessonTests
{
    /// <summary>A player who has agreed to the terms and never closed the lesson.</summary>
    static void NewPlayer(Homestand.Engine.Storage.MemorySettingsStore s)
    {
        s.SetInt("has_agree", 1);
        // 0 means the lesson has not been closed yet; closing it turns the value to 1.
        s.SetInt("first_game", 0);
    }

    [Fact]
    public void The_first_battle_of_a_new_profile_opens_the_lesson_and_holds_the_world_until_it_is_closed()
    {
        var h = BattleFixture.Start(profile: NewPlayer, open: false);
        var teach = h.App.ui_teach.GameObject;
        Assert.True(teach.ActiveSelf);
        Assert.Contains(PauseReason.Tutorial, h.World.PauseReasons);

        h.Click("btnClose");
        Assert.False(teach.ActiveSelf);
        Assert.Empty(h.World.PauseReasons);
        Assert.Equal(1, App.first_game);

        // A second battle on the same profile: with the flag now 1 the window must stay hidden.
        h.Battle.initGame();
        Assert.False(teach.ActiveSelf);
    }

    [Fact]
    public void A_profile_that_closed_the_lesson_starts_its_battles_at_once()
    {
        // Without a profile argument the fixture's player counts as having closed the lesson.
        var h = BattleFixture.Start(open: false);
        Assert.False(h.App.ui_teach.GameObject.ActiveSelf);
        Assert.Empty(h.World.PauseReasons);
    }

    [Fact]
    public void The_lesson_says_what_the_hero_does_what_hurts_it_the_level_up_choice_and_the_upgrades()
    {
        var h = BattleFixture.Start(profile: NewPlayer, open: false);
        string text = h.Find("txt_teach")!.GetComponent<Homestand.Engine.UI.UiText>()!.Text;
        foreach (var part in new[] { "自己会向最近的敌人出手", "飞弹", "升级时从给出的技能中选一个", "永久提升生命、攻击和攻速" })
            Assert.Contains(part, text);
    }
}
