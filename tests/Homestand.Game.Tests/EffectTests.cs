/*
 * Checks what the battle shows and counts around a hit: the rising numbers in num_layer, the
 * one-shot Efx animations, and the sound, experience and effect of a death. Field starts a battle,
 * and the tests then add numbers, enemies or effects themselves and step frames. Timings are
 * counted in frames of a fiftieth of a second, so a half-second rise takes 25. The effect tests
 * build their own short-clipped effect with Effect and follow it to its end with ClipsUntilGone.
 */
using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Tests;

/// <summary>Floating numbers, one-shot effects and the enemy's death as the battle sees it.</summary>
public class EffectTests
{
    /// <summary>
    /// Starts with open: false and an optional wave and stored profile; the tests place the enemies
    /// they need.
    /// </summary>
    static GameHarness Field(int wave = 0, Action<MemorySettingsStore>? profile = null) =>
        BattleFixture.Start(wave: wave, profile: profile, open: false);

    static readonly Color4 Yellow = new(1, 1, 0, 1);
    static readonly Color4 Green = new(0, 1, 0, 1);

    /// <summary>
    /// Each row is type, value, expected text and expected colour: type 0 shows the bare value in
    /// white, 1 adds a plus in yellow and 10 a plus in green.
    /// </summary>
    public static TheoryData<int, int, string, Color4> NumberStyles => new()
    {
        { 0, 7, "7", Color4.White },
        { 1, 5, "+5", Yellow },
        { 10, 5, "+5", Green },
    };

    [Theory]
    [MemberData(nameof(NumberStyles))]
    public void A_number_is_styled_by_its_type(int type, int value, string text, Color4 color)
    {
        var h = Field();
        h.Battle.field.addGameNum(new Vector3(1, 2, 0), value, type);
        var num = Assert.Single(h.Battle.field.num_layer.Children);
        var txt = num.GetComponent<SpNum>()!.txt_num;
        Assert.Equal(text, txt.Text);
        Assert.Equal(color, txt.Color);
        Assert.Equal(h.Battle.field.sp_game_num.Name, num.Name);
    }

    /// <summary>
    /// A finished number's object is used again for the next one, so leftovers could show through.
    /// Type 99 sets neither text nor colour, which means a yellow "+5" from the first use would
    /// still be visible if the object were not put back to its template's state.
    /// </summary>
    [Fact]
    public void A_number_made_again_after_its_rise_shows_only_what_its_new_start_sets()
    {
        var h = Field();
        var b = h.Battle;
        b.field.addGameNum(new Vector3(1, 2, 0), 5, 1);
        var first = Assert.Single(b.field.num_layer.Children);
        // Waits for IsDestroyed rather than IsDestroying, because the object is reused only after
        // its removal is complete.
        h.RunUntil(() => first.IsDestroyed, 100);

        b.field.addGameNum(new Vector3(-1, 0, 0), 9, 99);
        var again = Assert.Single(b.field.num_layer.Children);
        Assert.Same(first, again);
        // A new copy of the template gives the expected text and colour, so the test does not have
        // to spell them out.
        var fresh = h.World.Instantiate(b.field.sp_game_num, Vector3.Zero).GetComponent<SpNum>()!.txt_num;
        var txt = again.GetComponent<SpNum>()!.txt_num;
        Assert.Equal((fresh.Text, fresh.Color), (txt.Text, txt.Color));
        // A number starts 1.5 units above the point it is given, so y = 0 becomes 1.5 and the end
        // of the rise is 1.5 plus SpNum.Rise.
        Assert.Equal(new Vector3(-1, 1.5f, 0), again.Position);
        h.Frames(30);
        Assert.Equal(1.5f + SpNum.Rise, again.Position.Y, 3);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void A_big_number_keeps_its_templates_colour_and_another_type_its_templates_text()
    {
        var h = Field();
        var b = h.Battle;
        var template = h.World.Instantiate(b.field.sp_game_big_num, Vector3.Zero).GetComponent<SpNum>()!.txt_num;
        b.field.addGameBigNum(Vector3.Zero, 9);
        var big = b.field.num_layer.Children.Last().GetComponent<SpNum>()!.txt_num;
        Assert.Equal("9", big.Text);
        Assert.Equal(template.Color, big.Color);
        // Guards the comparison above: with a white template, a big number wrongly styled like a
        // plain one would pass too.
        Assert.NotEqual(Color4.White, big.Color);

        // Type 3 has no style of its own, so the value 4 is not written and the template's text
        // stays.
        b.field.addGameNum(Vector3.Zero, 4, 3);
        var other = b.field.num_layer.Children.Last().GetComponent<SpNum>()!.txt_num;
        var plain = h.World.Instantiate(b.field.sp_game_num, Vector3.Zero).GetComponent<SpNum>()!.txt_num;
        Assert.Equal(plain.Text, other.Text);
        Assert.Equal(plain.Color, other.Color);
    }

    /// <summary>
    /// The number starts at 2 + 1.5 = 3.5 and ends at 4.5. After 24 of its 25 frames it must still
    /// be alive and well on its way; the next frame finishes the rise and removes it.
    /// </summary>
    [Fact]
    public void A_hit_of_seven_shows_seven_above_the_enemy_rising_one_unit_in_half_a_second_then_gone()
    {
        var h = Field(8);
        var e = h.Spawn(EnemyType.Enemy4, new Vector3(1, 2, 0));
        e.addHit(7, 0);
        var num = Assert.Single(h.Battle.field.num_layer.Children);
        Assert.Equal("num", num.Tag);
        Assert.Equal("7", num.GetComponent<SpNum>()!.txt_num.Text);
        Assert.Equal(new Vector3(1, 3.5f, 0), num.Position);
        h.Frames(24);
        Assert.False(num.IsDestroying);
        Assert.InRange(num.Position.Y, 3.9f, 4.5f);
        h.Frame();
        Assert.True(num.IsDestroying);
        Assert.Equal(4.5f, num.Position.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(SpNum.BigType)]
    [InlineData(SpNum.HurtType)]
    public void A_number_of_a_hit_at_the_top_of_the_field_stays_under_the_HUDs_top_band(int type)
    {
        var h = Field();
        var b = h.Battle;
        var (centre, size) = h.World.AllObjects().First(o => o.Name == "top_band").GetComponent<UiRect>()!.GetRect();
        // The band's rectangle is measured downwards from the top of the canvas, while viewport
        // height runs upwards, hence the 1 minus. A band centred at 50 and 100 high on a canvas of
        // 1000 would end at viewport height 0.9.
        float bandFoot = b.field.main_camera.ViewportToWorldPoint(new Vector2(0.5f, 1f - (centre.Y + size.Y / 2) / Canvas.ReferenceHeight)).Y;
        // Half a unit below the band, the usual 1.5 offset would start the number a full unit
        // above the band's foot, so this position forces the limit to act.
        var hit = new Vector3(1, bandFoot - 0.5f, 0);
        if (type == SpNum.BigType) b.field.addGameBigNum(hit, 9);
        else b.field.addGameNum(hit, 9, type);
        var num = Assert.Single(b.field.num_layer.Children);
        var txt = num.GetComponent<SpNum>()!.txt_num;
        float highest = num.Position.Y;
        // The highest point is kept for every frame, so the check does not assume that the peak
        // comes at the end.
        h.RunUntil(() =>
        {
            highest = MathF.Max(highest, num.Position.Y);
            return num.IsDestroying;
        }, 100);
        // Half the font size is added because the position marks the middle of the text, not its
        // top.
        Assert.True(highest + txt.FontSize / 2 <= bandFoot, $"the text's top reached {highest + txt.FontSize / 2}, the band's foot is at {bandFoot}");
        Assert.Equal(1f, num.Position.X);
    }

    [Fact]
    public void A_rising_number_stands_still_while_the_world_is_paused()
    {
        var h = Field();
        h.Battle.field.addGameNum(Vector3.Zero, 1, 0);
        var num = h.Battle.field.num_layer.Children[0];
        h.Frames(5);
        float y = num.Position.Y;
        // The clock rate is set to 0, and the 100 frames that follow are four times the number's
        // normal life.
        h.World.ClockRate = 0;
        h.Frames(100);
        Assert.Equal(y, num.Position.Y);
        Assert.False(num.IsDestroying);
    }

    [Theory]
    [InlineData(EnemyType.Enemy0, 1.2f)]
    [InlineData(EnemyType.Enemy3, 1.2f)]
    [InlineData(EnemyType.Boss, 3.0f)]
    public void A_death_plays_its_effect_where_the_enemy_stood_at_its_scale(EnemyType kind, float scale)
    {
        var h = Field(4);
        var e = h.Spawn(kind, new Vector3(1, 2, 0));
        // Lets the enemy move away from where it was spawned, so the effect must use its position
        // at death.
        h.Frames(30);
        var at = e.GameObject.Position;
        e.addHit(1000, 0);
        var effect = Assert.Single(h.DeathEffects());
        Assert.Equal(at, effect.Position);
        Assert.Equal(new Vector3(scale, scale, 1), effect.LocalScale);
        Assert.Equal("efx_dead", effect.GetComponent<AnimationPlayer>()!.CurrentClip);
        h.RunUntil(() => effect.IsDestroying, 100);
    }

    /// <summary>
    /// The limit of 50 keeps the two common kills from raising the level. The boss then completes
    /// the level whatever was gathered: experience goes from 2 to 0, with nothing carried over.
    /// </summary>
    [Fact]
    public void A_common_enemy_gives_one_experience_point_and_a_boss_a_level_at_once()
    {
        var h = Field(4);
        App.game_exp = 0;
        App.game_max_exp = 50;
        h.Spawn(EnemyType.Enemy0, new Vector3(0, 2, 0)).addHit(100, 0);
        h.Spawn(EnemyType.Enemy2, new Vector3(0, 2, 0)).addHit(100, 0);
        Assert.Equal(2, App.game_exp);
        int level = App.game_level;
        h.Spawn(EnemyType.Boss, new Vector3(0, 2, 0)).addHit(100, 0);
        Assert.Equal(level + 1, App.game_level);
        Assert.Equal(0, App.game_exp);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_death_sound_plays_only_with_sound_on(int sound, int plays)
    {
        var h = Field(profile: s => s.SetInt("is_sound", sound));
        // Plays are compared as a difference, so earlier ones do not count.
        int before = h.App.as_dead.PlayCount;
        h.Spawn(EnemyType.Enemy0, new Vector3(0, 2, 0)).addHit(100, 0);
        Assert.Equal(plays, h.App.as_dead.PlayCount - before);
    }

    /// <summary>An effect whose clips are all 0.1 s long, started under the actor layer.</summary>
    static Efx Effect(GameHarness h, string first)
    {
        var template = new Template("test_efx", w =>
        {
            var go = w.CreateObject("test_efx");
            go.Tag = "efx";
            var player = go.AddComponent<AnimationPlayer>();
            // The clips cover the names the tests start or expect to follow, plus "other", which
            // has no special handling. At 0.1 s each lasts five frames.
            foreach (var clip in new[] { "efx_dead", "chx", "xsh", "efx_tanhao", "other" }) player.AddClip(clip, 0.1f, 3);
            var efx = go.AddComponent<Efx>();
            efx.sp_efx = player;
            efx.str_efx = first;
            return go;
        });
        var effect = h.World.Instantiate(template, Vector3.Zero, 0f, h.Battle.field.sp_layer).GetComponent<Efx>()!;
        effect.init(h.Battle);
        return effect;
    }

    /// <summary>The clip of each frame until the effect is gone, with repeats collapsed.</summary>
    static List<string> ClipsUntilGone(GameHarness h, Efx effect)
    {
        var clips = new List<string>();
        for (int i = 0; i < 100 && !effect.GameObject.IsDestroying; i++)
        {
            // The clip is noted before the frame is stepped, so the first one is included. The
            // play count is appended once it is above 0, which tells a second run of the same clip
            // from the first.
            clips.Add(effect.sp_efx.CurrentClip + (effect.efx_count > 0 ? "#" + effect.efx_count : ""));
            h.Frame();
        }
        Assert.True(effect.GameObject.IsDestroying);
        // Distinct keeps the first appearance of each label, so the list gives the clips in the
        // order they were first seen.
        return clips.Distinct().ToList();
    }

    /// <summary>
    /// The count is 0 during the first play, 1 during the second and 2 when the effect goes.
    /// </summary>
    [Fact]
    public void The_warning_effect_plays_twice_then_goes()
    {
        var h = Field();
        var effect = Effect(h, "efx_tanhao");
        Assert.Equal(new[] { "efx_tanhao", "efx_tanhao#1" }, ClipsUntilGone(h, effect));
        Assert.Equal(2, effect.efx_count);
    }

    [Fact]
    public void A_two_part_effect_plays_its_second_part_then_goes()
    {
        var h = Field();
        Assert.Equal(new[] { "chx", "xsh" }, ClipsUntilGone(h, Effect(h, "chx")));
    }

    /// <summary>
    /// The kill count is set to the wave's full total, so the wave check would succeed as soon as
    /// it ran. The "other" effect must leave the index at 0 and log nothing; the death effect then
    /// moves it to 1.
    /// </summary>
    [Fact]
    public void Only_a_completed_death_effect_runs_the_wave_check()
    {
        var h = Field();
        h.Battle.field.kill_enemy_num = h.Battle.waves.total_add_enemy;
        Assert.Equal(new[] { "other" }, ClipsUntilGone(h, Effect(h, "other")));
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("kill_enemy_num"));
        Assert.Equal(0, App.gk_small_index);

        Assert.Equal(new[] { "efx_dead" }, ClipsUntilGone(h, Effect(h, "efx_dead")));
        Assert.Contains(h.Log.Lines, l => l.StartsWith("kill_enemy_num"));
        Assert.Equal(1, App.gk_small_index);
    }

    [Fact]
    public void The_hit_on_the_home_is_a_one_shot_effect_that_removes_itself()
    {
        var h = Field();
        var hit = h.World.Instantiate(h.Battle.field.role_hit, Vector3.Zero, 0f, h.Battle.field.sp_layer).GetComponent<Efx>()!;
        hit.init(h.Battle);
        // A single label means one clip, played once, before the effect removed itself.
        Assert.Single(ClipsUntilGone(h, hit));
    }
}
