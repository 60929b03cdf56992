/*
 * Opens the level-up choice with dealLevelUp and follows an offer from its button into the skill
 * roster and the icon strip. Most tests fix the number of offers beforehand by raising chosen
 * skills to their top level, then click buttons and check the roster, the screens and the time
 * scale. The third button is tied to a video, whose outcome is set through the host's VideoAnswer.
 * The last test reaches level-up through real kills instead and checks that two of them in one
 * step do not open two choices.
 */
using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

public class LevelUpTests
{
    /// <summary>A running battle whose roster holds the given skills at level 3, so only the others are offered.</summary>
    static GameHarness RunningWithMaxed(params int[] maxed)
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        h.MaxOut(maxed);
        return h;
    }

    static BtnSkillSelect Button(GameHarness h, int i) => h.App.ui_levelup.btn_skill_select[i];

    /// <summary>
    /// The second value is the smaller of 3 and the offers left. With skills 0 to 3 maxed, 6 - 4 =
    /// 2 offers remain, so buttons 0 and 1 show and button 2, the video offer, is hidden.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 3)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 1, 2, 3 }, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 1)]
    public void The_screen_stops_the_world_and_shows_the_first_offers_with_fewer_than_three_hiding_the_video_offer(
        int[] maxed, int shown)
    {
        var h = RunningWithMaxed(maxed);
        h.Battle.dealLevelUp();
        var screen = h.App.ui_levelup;
        Assert.True(screen.Shown());
        Assert.Equal(0f, h.World.TimeScale);
        var offers = h.Skills.lvup_skill_list;
        Assert.Equal(6 - maxed.Length, offers.Count);
        for (int i = 0; i < 3; i++)
        {
            var b = Button(h, i);
            Assert.Equal(i < shown, b.Shown());
            if (i >= shown) continue;
            // Buttons take the offers in list order, so button i must hold entry i with the same
            // skill and level.
            Assert.Equal((offers[i].skill_index, offers[i].skill_level), (b.skill_data.sk_index, b.skill_data.sk_level));
            var record = h.Skills.getSkillAtkData(offers[i].skill_index, offers[i].skill_level);
            Assert.Equal(record.skill_name, b.txt_name.Text);
            Assert.Equal(record.skill_info, b.txt_info.Text);
            Assert.Equal("skill/" + record.sk_index, b.img_skill.Sprite);
            // Levels count from 0, so a level 0 offer lights one star and a level 3 offer lights
            // four.
            Assert.Equal(record.sk_level + 1, ScreenFixture.LitStars(b.img_star));
        }
        // Time stands still: nothing moves or spawns while the choice is open.
        int spawned = h.Battle.waves.add_enemy_count;
        h.Frames(100);
        Assert.Equal(spawned, h.Battle.waves.add_enemy_count);
    }

    [Fact]
    public void With_no_offer_left_the_screen_closes_at_once_and_the_strip_is_refreshed_all_the_same()
    {
        // All six skills are at level 3, which leaves the offer list empty.
        var h = RunningWithMaxed(0, 1, 2, 3, 4, 5);
        // MaxOut changes the roster without redrawing the strip, so the strip still has one icon
        // here. The six icons found later prove that dealLevelUp refreshed it.
        Assert.Single(h.StripIcons());
        h.Battle.dealLevelUp();
        Assert.False(h.App.ui_levelup.Shown());
        Assert.Equal(1f, h.World.TimeScale);
        h.Frame(0);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, h.StripIcons().Select(i => i.skill_data.sk_index));
        Assert.All(h.StripIcons(), i => Assert.Equal(4, ScreenFixture.LitStars(i.img_star)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Taking_a_plain_offer_learns_it_closes_the_screen_and_resumes_the_battle(int pick)
    {
        var h = RunningWithMaxed();
        h.Battle.dealLevelUp();
        // Kept before the click, because the later checks compare by reference: the button's own
        // object must end up in the roster and behind a strip icon.
        var taken = Button(h, pick).skill_data;
        h.Click("btn_skill_select" + pick);
        Assert.False(h.App.ui_levelup.Shown());
        Assert.Equal(1f, h.World.TimeScale);
        Assert.Same(taken, h.Skills.getGameSkillByIndex(taken.sk_index));
        h.Frame(0);
        Assert.Contains(h.StripIcons(), i => ReferenceEquals(i.skill_data, taken));
        // Equal counts rule out an old icon left beside its replacement.
        Assert.Equal(h.Skills.game_skill_list.Count, h.StripIcons().Count);
    }

    [Fact]
    public void The_video_offer_is_learned_in_addition_and_the_screen_stays_open_for_a_free_pick()
    {
        var h = RunningWithMaxed();
        h.Battle.dealLevelUp();
        var video = Button(h, 2).skill_data;
        var free = Button(h, 1).skill_data;
        // Must be set before btnVideo1 is clicked, since the answer decides whether the skill is
        // granted.
        h.Host.VideoAnswer = "videoSuccess";

        h.Click("btn_skill_select2");
        Assert.True(h.App.ui_video.Shown());
        Assert.Equal("观看完整视频，额外多学习一个技能？", h.App.ui_video.txt_video.Text);
        h.Click("btnVideo1");
        h.Frame(0);

        Assert.Same(video, h.Skills.getGameSkillByIndex(video.sk_index));
        // Only the used video offer disappears. The two plain ones remain and time stays stopped
        // until one of them is picked.
        Assert.False(Button(h, 2).Shown());
        Assert.True(Button(h, 0).Shown());
        Assert.True(Button(h, 1).Shown());
        Assert.True(h.App.ui_levelup.Shown());
        Assert.Equal(0f, h.World.TimeScale);

        h.Click("btn_skill_select1");
        Assert.Same(free, h.Skills.getGameSkillByIndex(free.sk_index));
        Assert.Same(video, h.Skills.getGameSkillByIndex(video.sk_index));
        Assert.False(h.App.ui_levelup.Shown());
        Assert.Equal(1f, h.World.TimeScale);
        h.Frame(0);
        Assert.Contains(h.StripIcons(), i => ReferenceEquals(i.skill_data, video));
        Assert.Contains(h.StripIcons(), i => ReferenceEquals(i.skill_data, free));
    }

    /// <summary>
    /// The first two values are answers given by the host. "decline" is this test's own word for
    /// pressing btnVideo0, where no video is requested at all.
    /// </summary>
    [Theory]
    [InlineData("hideLoad")]
    [InlineData("hideLoadSkip")]
    [InlineData("decline")]
    public void A_video_not_watched_to_the_end_learns_nothing_and_keeps_the_offer(string answer)
    {
        var h = RunningWithMaxed();
        h.Battle.dealLevelUp();
        var video = Button(h, 2).skill_data;
        // Copied so that the comparison below would notice a skill added to the live list.
        var before = h.Skills.game_skill_list.ToList();
        h.Click("btn_skill_select2");
        if (answer == "decline")
        {
            h.Click("btnVideo0");
            Assert.False(h.App.ui_video.Shown());
        }
        else
        {
            h.Host.VideoAnswer = answer;
            h.Click("btnVideo1");
            h.Frame(0);
            // After an unfinished video a further window, ui_ts, opens while the video dialog
            // stays up; declining closes the dialog instead.
            Assert.True(h.App.ui_ts.Shown());
            Assert.True(h.App.ui_video.Shown());
        }
        Assert.Equal(before, h.Skills.game_skill_list);
        Assert.DoesNotContain(h.Skills.game_skill_list, s => ReferenceEquals(s, video));
        Assert.True(Button(h, 2).Shown());
        Assert.True(h.App.ui_levelup.Shown());
        Assert.Equal(0f, h.World.TimeScale);
    }

    [Fact]
    public void An_owned_skill_at_level_2_is_offered_at_level_3_with_four_stars()
    {
        // With the other five maxed, skill 0 is the sole offer and must land on button 0. Owned at
        // level 2, it is offered at 3, which lights 3 + 1 = 4 stars.
        var h = RunningWithMaxed(1, 2, 3, 4, 5);
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(0, 2));
        h.Battle.dealLevelUp();
        var b = Button(h, 0);
        Assert.True(b.Shown());
        Assert.False(Button(h, 1).Shown());
        Assert.Equal((0, 3), (b.skill_data.sk_index, b.skill_data.sk_level));
        Assert.Equal(4, ScreenFixture.LitStars(b.img_star));
    }

    [Fact]
    public void Each_opening_draws_its_offers_afresh()
    {
        var h = RunningWithMaxed();
        h.Battle.dealLevelUp();
        Assert.Equal(6, h.Skills.lvup_skill_list.Count);
        h.Host.VideoAnswer = "videoSuccess";
        h.Click("btn_skill_select2");
        h.Click("btnVideo1");
        h.Frame(0);
        // The free pick closes the first choice. Two skills have been learned by now, so the next
        // offers must reflect a changed roster.
        h.Click("btn_skill_select0");

        h.Battle.dealLevelUp();
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(Button(h, i).Shown()));
        foreach (var b in h.App.ui_levelup.btn_skill_select)
        {
            var owned = h.Skills.getGameSkillByIndex(b.skill_data.sk_index);
            // A skill not owned is offered at level 0, an owned one at its level plus one. Offers
            // left over from the first opening would fail this for a skill just learned.
            Assert.Equal(owned == null ? 0 : owned.sk_level + 1, b.skill_data.sk_level);
        }
    }

    [Fact]
    public void Two_kills_by_one_shot_in_one_step_open_one_level_up_and_the_second_waits_for_the_pick()
    {
        // A boss's death fills the level bar, so each of the two gives its level's last point.
        var s = new SkillScene();
        s.H.Skills.initGame();
        var spot = new Vector3(0, 1, 0);
        // The bosses stand 0.25 to either side of the shot with 1 health against an attack of 5,
        // so the shot touches both and one strike kills either.
        var first = s.Enemy(spot + new Vector3(-0.25f, 0, 0), hp: 1, kind: EnemyType.Boss);
        var second = s.Enemy(spot + new Vector3(0.25f, 0, 0), hp: 1, kind: EnemyType.Boss);
        int level = App.game_level, opened = 0;
        s.Battle.LevelReached += () => opened++;
        var shot = s.HeroShot(0, spot, atk: 5, through: 1);

        s.H.RunUntil(() => opened > 0, 10);
        // Copied when the first choice opens. A second opening during the next five frames would
        // draw a new list and differ from it.
        var offers = s.H.Skills.lvup_skill_list.ToList();
        s.H.Frames(5);

        Assert.Equal(1, opened);
        Assert.NotEmpty(offers);
        Assert.Equal(0f, s.World.TimeScale);
        Assert.Equal(level + 1, App.game_level);
        Assert.Equal(offers, s.H.Skills.lvup_skill_list);
        // Either boss may be struck first, so the test counts: one is dying and the other still
        // has its full 1 health.
        Assert.Equal(1, new[] { first, second }.Count(e => e.GameObject.IsDestroying));
        Assert.Equal(1, new[] { first, second }.Count(e => e.enemy_hp == 1));

        // The pick lets time run again, and the shot still over the other one strikes it then.
        Button(s.H, 0).btnPress();
        s.H.RunUntil(() => opened > 1, 10);
        Assert.Equal(level + 2, App.game_level);
        Assert.True(first.GameObject.IsDestroyed && second.GameObject.IsDestroyed);
        // The shot has to survive both strikes, otherwise the second boss could not have been hit
        // after the pick.
        Assert.False(shot.GameObject.IsDestroying);
        Assert.True(s.H.App.ui_levelup.Shown());
    }
}
