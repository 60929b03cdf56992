/*
 * Drives the battle controller, mostly through BattleFixture, which hands over a prepared battle
 * with its gate open unless asked otherwise. An end is first only requested, as Win or Lose on the
 * field; a later step with the gate open settles it to Count and shows the result or the revival
 * offer. The remaining tests cover what initStart and initGame reset, which tags are cleared on
 * which layer, the pause, and the template check made while a world is built. Preparation has an
 * order: initStart, then initGame, then the gate.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>The battle controller: preparation, clearing, the state machine and its gate, pause.</summary>
public class BattleTests
{
    [Fact]
    public void A_won_end_is_handled_one_step_later_and_a_second_request_changes_nothing()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.dealGameState(true);
        // The losing request arrives while Win is still pending, and the first request stands.
        b.dealGameState(false);
        Assert.Equal(StateType.Win, b.field.game_state);
        // The counter already holds the full end delay when the request is made, so the very next
        // step settles the end instead of waiting that long.
        Assert.Equal(StepTimer.Steps(GameBattle.EndDelay), b.counter_state);
        h.Frame();
        Assert.Equal(StateType.Count, b.field.game_state);
        Assert.Equal(0, b.counter_state);
        Assert.Equal(Result_type.Win, App.game_result);
        Assert.True(h.App.ui_get.GameObject.ActiveSelf);
        // A settled end is closed to new requests too: Count must not go back to Lose.
        b.dealGameState(false);
        Assert.Equal(StateType.Count, b.field.game_state);
    }

    [Fact]
    public void A_pending_end_waits_while_the_gate_is_held()
    {
        var h = BattleFixture.Start(open: false);
        var b = h.Battle;
        // This hit is enough to lose the battle, and Lose is recorded even though the gate is
        // closed.
        b.hero.sp_role.beAttack(100);
        h.Frames(50);
        Assert.Equal(StateType.Lose, b.field.game_state);
        Assert.False(h.App.ui_video.GameObject.ActiveSelf);
        // The end was held, not dropped: after fifty idle frames a single step with the gate open
        // settles it and brings up the revival offer.
        b.game_battle_state = WaveGate.Open;
        h.Frame();
        Assert.Equal(StateType.Count, b.field.game_state);
        Assert.True(h.App.ui_video.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only gate value 1 together with state None opens the pause; a pending Lose and a settled
    /// Count each block it at that same gate value.
    /// </summary>
    [Theory]
    [InlineData(0, StateType.None, false)]
    [InlineData(1, StateType.Lose, false)]
    [InlineData(1, StateType.Count, false)]
    [InlineData(1, StateType.None, true)]
    public void The_pause_opens_only_in_a_running_battle(int gate, StateType state, bool opens)
    {
        var h = BattleFixture.Start(open: false);
        var b = h.Battle;
        b.game_battle_state = gate;
        b.field.game_state = state;
        b.btnPause();
        Assert.Equal(opens, h.App.ui_pause.GameObject.ActiveSelf);
        // A refused press must leave time running, or the world would stop with no pause screen to
        // resume it from.
        Assert.Equal(opens ? 0f : 1f, h.World.TimeScale);
    }

    /// <summary>
    /// Clearing goes by layer and tag together: "efx" is removed from sp_layer and hun_layer but
    /// stays on bullet_layer and num_layer.
    /// </summary>
    public static TheoryData<string, string, bool> ClearedTags => new()
    {
        { "sp_layer", "efx", true }, { "sp_layer", "game_enemy", true }, { "sp_layer", "js_hand", true },
        { "sp_layer", "partner", true }, { "sp_layer", "item", false },
        { "bullet_layer", "bullet", true }, { "bullet_layer", "sp_atk1", true }, { "bullet_layer", "efx", false },
        { "hun_layer", "item", true }, { "hun_layer", "jianshu", true }, { "hun_layer", "efx", true },
        { "hun_layer", "fuzhou", true }, { "hun_layer", "js_hand", true }, { "hun_layer", "toward", true },
        { "hun_layer", "bullet", false },
        { "num_layer", "num", true }, { "num_layer", "efx", false },
    };

    [Theory]
    [MemberData(nameof(ClearedTags))]
    public void A_new_battle_clears_what_the_last_one_left_by_tag(string layer, string tag, bool removed)
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        // Names without an arm of their own fall to num_layer, so a new layer in the table needs
        // its own arm here.
        var parent = layer switch
        {
            "sp_layer" => b.field.sp_layer,
            "bullet_layer" => b.field.bullet_layer,
            "hun_layer" => b.field.hun_layer,
            _ => b.field.num_layer,
        };
        var leftover = h.World.CreateObject("leftover", parent);
        leftover.Tag = tag;
        b.initGame();
        // Read without running a frame: initGame has to mark the leftover for destruction before
        // it returns.
        Assert.Equal(removed, leftover.IsDestroying);
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
    }

    [Fact]
    public void A_battle_after_a_lost_one_starts_fresh()
    {
        var h = BattleFixture.Start(profile: s => s.SetInt("is_sound", 1));
        var b = h.Battle;
        // Three spawned enemies, a lost hero, a declined revival and playing cover music leave the
        // battle used, so the checks below have something to reset.
        h.RunUntil(() => b.waves.add_enemy_count == 3, 100);
        b.hero.sp_role.beAttack(100);
        h.Frame();
        h.App.ui_video.btnVideo(0);
        h.App.as_ui.Play();

        // initStart alone shuts the gate, the level-up screen and the role canvas, and leaves
        // bullet_wide inactive; initGame then switches bullet_wide back on.
        b.initStart();
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
        Assert.False(b.hero.sp_role.role_canvas.ActiveSelf);
        Assert.False(h.App.ui_levelup.GameObject.ActiveSelf);
        Assert.False(App.level_up_is_show);
        Assert.False(b.bullet_wide.ActiveSelf);
        Assert.Null(b.hero.spAtk1);

        // Counted after initStart, so the one extra play expected below belongs to initGame alone.
        int music = h.App.as_game.PlayCount;
        b.initGame();
        Assert.True(b.bullet_wide.ActiveSelf);
        Assert.Equal(0, App.game_del_hp);
        Assert.Equal(Result_type.Count, App.game_result);
        Assert.Equal(StateType.None, b.field.game_state);
        Assert.Equal(0, b.counter_state);
        Assert.Equal(0, b.hero.sp_role.can_relive);
        Assert.Equal(0, b.field.kill_enemy_num);
        Assert.Equal(0, b.waves.add_enemy_count);
        Assert.Equal(music + 1, h.App.as_game.PlayCount);
        Assert.False(h.App.as_ui.IsPlaying);
        Assert.Equal(WaveGate.Closed, b.game_battle_state);
        // With the gate closed, a step brings no enemy onto the cleared field.
        h.Frame();
        Assert.Empty(h.Enemies());
    }

    [Fact]
    public void Without_sound_no_battle_music_plays()
    {
        var h = BattleFixture.Start(profile: s => s.SetInt("is_sound", 0));
        // The fixture has already run initGame once, so the count is compared before and after a
        // second call.
        int music = h.App.as_game.PlayCount;
        h.Battle.initGame();
        Assert.Equal(music, h.App.as_game.PlayCount);
    }

    /// <summary>
    /// Builds a bare world holding only the controller and returns what Build threw, or null if it
    /// threw nothing; the accepted layout is recognised by that null. The templates are set inside
    /// the build callback because the check runs before Build returns.
    /// </summary>
    static Exception Build(Action<GameBattle> setUp)
    {
        var world = new World(new WorldServices { Log = new MemoryLog() });
        return Record.Exception(() => world.Build(w => setUp(w.CreateObject("battle").AddComponent<GameBattle>())));
    }

    /// <summary>
    /// An empty object is enough, as these tests only vary how many templates there are.
    /// </summary>
    static Template Dummy(string name) => new(name, w => w.CreateObject(name));

    /// <summary>
    /// Six common templates and one boss are needed: 5 and 0 fall short of six, while the last row
    /// has its six but no boss.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "sp_enemy holds 5")]
    [InlineData(0, 1, "sp_enemy holds 0")]
    [InlineData(6, 0, "sp_boss")]
    public void A_field_laid_out_with_too_few_templates_is_refused_at_start_up(int common, int bosses, string message)
    {
        var error = Build(b =>
        {
            b.field.sp_enemy = Enumerable.Range(0, common).Select(i => Dummy("e" + i)).ToArray();
            b.waves.sp_boss = Enumerable.Range(0, bosses).Select(i => Dummy("b" + i)).ToArray();
        });
        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains(message, refused.Message);
    }

    [Fact]
    public void A_field_with_every_template_starts()
    {
        Assert.Null(Build(b =>
        {
            b.field.sp_enemy = Enumerable.Range(0, 6).Select(i => Dummy("e" + i)).ToArray();
            b.waves.sp_boss = new[] { Dummy("boss") };
        }));
    }

    [Fact]
    public void The_revival_offer_holds_time_until_the_video_is_watched()
    {
        var h = BattleFixture.Start();
        var b = h.Battle;
        b.hero.sp_role.beAttack(100);
        h.Frame();
        Assert.Equal(0f, h.World.TimeScale);
        // The list must hold this one reason, so that ending the video is enough to bring the time
        // scale back to 1.
        Assert.Equal(new[] { PauseReason.Video }, h.World.PauseReasons);

        // Success is reported straight to the screen, without the host; the state returns to None,
        // so the same battle goes on.
        App.Instance.ui_video.videoSuccess();

        Assert.Equal(1f, h.World.TimeScale);
        Assert.Equal(StateType.None, b.field.game_state);
    }
}
