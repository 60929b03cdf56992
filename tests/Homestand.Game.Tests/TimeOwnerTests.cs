using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>
/// Who stops time: every screen that stops the world holds its own reason, so time runs again only when
/// the last of them closes; the revival offer holds the whole battle where it stood; leaving from the
/// pause takes the whole battle off the field before anything of it can run again.
/// </summary>
public class TimeOwnerTests
{
    /// <summary>Two screens open at once, closed innermost first.</summary>
    public sealed record Overlap(string Name, Action<GameHarness> OpenFirst, Action<GameHarness> OpenSecond,
        Action<GameHarness> CloseSecond, Action<GameHarness> CloseFirst, string[] HeldBetween)
    {
        public override string ToString() => Name;
    }

    static void Fall(GameHarness h)
    {
        h.Battle.hero.sp_role.beAttack(1000);
        h.Frame();
    }

    public static TheoryData<Overlap> Overlaps => new()
    {
        new("a level-up opened under the revival offer, then the revival",
            Fall, h => h.App.ui_levelup.show(), h => h.App.ui_video.videoSuccess(),
            h => h.Click("btn_skill_select0"), new[] { PauseReason.LevelUp }),
        new("the pause over a level-up, continued",
            h => h.App.ui_levelup.show(), h => h.App.ui_pause.show(), h => h.Click("btnContinue"),
            h => h.Click("btn_skill_select0"), new[] { PauseReason.LevelUp }),
        new("the level-up's video card, watched",
            h => h.App.ui_levelup.show(), h => h.Click("btn_skill_select2"), h => h.App.ui_video.videoSuccess(),
            h => h.Click("btn_skill_select0"), new[] { PauseReason.LevelUp }),
        new("the doubling video over the reward, then the reward taken",
            h => h.Battle.dealGameState(false), h => { h.Frame(); h.Click("btnVideo0"); h.Click("btn_video"); },
            h => h.App.ui_video.videoSuccess(), h => h.Click("btnOK"), new[] { PauseReason.Reward }),
    };

    /// <summary>
    /// The registry's stack is every screen it holds, in the order the scene lays them out (so the order
    /// they are drawn in), and every one that stops the world does it through its own reason.
    /// </summary>
    [Fact]
    public void The_screen_stack_holds_every_screen_in_drawing_order_and_each_pausing_one_holds_only_its_reason()
    {
        var h = ScreenFixture.Launch();
        var screens = h.App.screens;
        var stack = screens.Stack();
        var registered = typeof(Screens).GetFields().Select(f => f.GetValue(screens)).ToList();
        Assert.Equal(registered.Count, stack.Length);
        Assert.All(registered, r => Assert.Contains(r, stack));
        var layout = h.App.ui_cover.GameObject.Parent!.Children;
        Assert.Equal(stack.Select(s => s.GameObject), layout.Where(o => stack.Any(s => s.GameObject == o)));

        foreach (var pausing in stack.OfType<PausingScreen>())
        {
            var reason = pausing switch
            {
                UI_LevelUp => PauseReason.LevelUp, UI_Get => PauseReason.Reward, UI_End => PauseReason.Result,
                UI_Pause => PauseReason.Pause, UI_Teach => PauseReason.Tutorial, UI_Video => PauseReason.Video,
                UI_Settings => PauseReason.Settings, _ => throw new InvalidOperationException(pausing.GetType().Name),
            };
            h.World.Pause("other");
            pausing.GameObject.SetActive(true);
            h.World.Pause(reason);
            pausing.Close();
            Assert.False(pausing.Shown());
            Assert.Equal(new[] { "other" }, h.World.PauseReasons);
            h.World.Resume("other");
        }
    }

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Time_runs_again_only_when_the_last_overlapping_screen_has_closed(Overlap o)
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        // An enemy pressing the home would hurt the hero at once if the world ran behind a screen.
        h.Spawn(EnemyType.Enemy0, h.Battle.field.sp_home.Position + new Vector3(0, 0.5f, 0));
        o.OpenFirst(h);
        o.OpenSecond(h);
        Assert.Equal(0f, h.World.TimeScale);

        o.CloseSecond(h);
        Assert.Equal(o.HeldBetween, h.World.PauseReasons);
        int damage = App.game_del_hp;
        long steps = h.World.FixedStepCount;
        h.Frames(200);
        Assert.Equal(steps, h.World.FixedStepCount);
        Assert.Equal(damage, App.game_del_hp);

        o.CloseFirst(h);
        Assert.DoesNotContain(h.World.PauseReasons, r => r != PauseReason.Result);
    }

    [Fact]
    public void While_the_revival_offer_is_open_nothing_of_the_battle_moves_and_the_hero_comes_back_to_the_field_as_it_stood()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(1, 0));
        b.hero.sp_role.initGameSkill();
        var hero = b.hero.sp_role.GameObject.Position;
        for (int i = 0; i < 6; i++)
        {
            var e = h.Spawn(EnemyType.Enemy0, hero + new Vector3(-2.5f + i, 4f, 0));
            e.enemy_hp = 1;
        }
        // Shots are in flight and the roaming body is out when the hero falls.
        h.RunUntil(() => h.ChildrenTagged(b.field.bullet_layer, "bullet").Count > 0, 200);
        b.hero.sp_role.beAttack(1000);
        h.Frame();
        Assert.True(h.App.ui_video.Shown());

        var before = Snapshot(h);
        h.Frames(300);
        Assert.Equal(before, Snapshot(h));
        Assert.False(h.App.ui_levelup.Shown());

        h.App.ui_video.videoSuccess();
        Assert.Equal(StateType.None, b.field.game_state);
        Assert.Equal(1f, h.World.TimeScale);
        Assert.Equal(before, Snapshot(h));
    }

    /// <summary>What the battle has come to: its counts, and where every actor and shot is.</summary>
    static string Snapshot(GameHarness h)
    {
        var b = h.Battle;
        var things = b.field.sp_layer.Children.Concat(b.field.bullet_layer.Children)
            .Where(c => !c.IsDestroying)
            .Select(c => $"{c.Name}@{c.Position.X:0.000},{c.Position.Y:0.000}");
        return $"wave {App.gk_small_index} kills {b.field.kill_enemy_num} spawned {b.waves.add_enemy_count} exp {App.game_exp} " +
               string.Join(" ", things);
    }

    public static TheoryData<int> SplitPhases()
    {
        var phases = new TheoryData<int>();
        // The split plays for 0.5 s, 25 frames here: leave at each of them and just after it ends.
        for (int k = 0; k <= 28; k++) phases.Add(k);
        return phases;
    }

    [Theory]
    [MemberData(nameof(SplitPhases))]
    public void Leaving_from_the_pause_takes_the_whole_battle_off_the_field_whatever_the_moment(int framesIntoTheSplit)
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        var b = h.Battle;
        h.Skills.addGameSkillList(h.Skills.getSkillAtkData(1, 0));
        b.hero.sp_role.initGameSkill();
        var splitter = h.Spawn(EnemyType.Enemy1, b.hero.sp_role.GameObject.Position + new Vector3(0, 3f, 0));
        splitter.addHit(splitter.enemy_hp, 0);
        h.Frames(framesIntoTheSplit);

        h.Click("btnPause");
        Assert.True(h.App.ui_pause.Shown());
        // The click comes in a frame that then runs its steps and its animations, as a player's does,
        // with every skill due to fire in its first step.
        foreach (var skill in h.Skills.game_skill_list) skill.start_time = int.MaxValue / 2;
        h.Click("btnExit", GameHarness.FrameTime);
        AssertFieldEmpty(h, "right after leaving");
        h.Frames(300);

        Assert.True(h.App.ui_cover.Shown());
        Assert.False(h.App.ui_levelup.Shown());
        Assert.Empty(h.World.PauseReasons);
        AssertFieldEmpty(h, "300 frames after leaving");
    }

    static void AssertFieldEmpty(GameHarness h, string when)
    {
        var b = h.Battle;
        foreach (var layer in new[] { b.field.sp_layer, b.field.bullet_layer, b.field.hun_layer, b.field.num_layer })
        {
            var left = layer.Children.Where(c => c.Tag is "game_enemy" or "bullet" or "sp_atk1" or "efx" or "num" or "item").ToList();
            Assert.True(left.Count == 0, $"{when}, left on {layer.Name}: {string.Join(", ", left.Select(c => c.Name))}");
        }
    }
}
