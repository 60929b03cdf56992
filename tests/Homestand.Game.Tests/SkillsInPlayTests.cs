using Homestand.Engine.Rendering;
using Homestand.Game.app;
using Homestand.Game.hero;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// A real battle with every skill owned: each can be seen doing its work, and they clear wave after
/// wave. The hero is made invulnerable so that the run tests the skills, not the hero's health.
/// </summary>
public class SkillsInPlayTests
{
    static readonly (int, int)[] AllSkills = { (0, 2), (1, 2), (2, 2), (3, 2), (4, 2), (5, 2) };

    static GameHarness Battle(int seed)
    {
        var h = new GameHarness(seed, options: new GameOptions { GrantSkills = AllSkills });
        var b = h.Battle;
        b.GameObject.SetActive(true);
        // The HUD's banner opens the gate of every later wave.
        h.Hud.GameObject.SetActive(true);
        h.Skills.initGame();
        App.gk_small_index = 0;
        // No level-up screen in this run: the skills stay as granted.
        App.game_level = 1;
        App.game_max_exp = int.MaxValue;
        b.initStart();
        b.initGame();
        b.game_battle_state = WaveGate.Open;
        b.hero.sp_role.makeWuDi(0f);
        return h;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_skill_shows_on_the_field_and_together_they_clear_several_waves(int seed)
    {
        var h = Battle(seed);
        var b = h.Battle;
        var seen = new HashSet<string>();
        var body = Assert.Single(h.ChildrenTagged(b.field.bullet_layer, "sp_atk1"));
        var bodyStart = body.Position;
        // 60 s of battle.
        for (int step = 0; step < 3000; step++)
        {
            h.Frame();
            foreach (var shot in h.ChildrenTagged(b.field.bullet_layer, "bullet"))
            {
                var sprite = shot.GetComponent<SpriteRenderer>();
                if (sprite != null) seen.Add(sprite.Sprite!);
                if (shot.GetComponent<SpBulletAtk1>() is { hop_from_index: not null }) seen.Add("hop");
            }
            if (h.ChildrenTagged(b.field.sp_layer, "efx").Any(o => o.GetComponent<EfxDanBomb>() != null)) seen.Add("bomb");
            if (h.ChildrenTagged(b.field.hun_layer, "jianshu").Count > 0) seen.Add("area");
        }
        var expected = new[] { "shot/hero0", "shot/partner1", "shot/partner2", "shot/chain", "shot/partner4", "hop", "bomb", "area" };
        Assert.Empty(expected.Except(seen));
        Assert.Same(body, Assert.Single(h.ChildrenTagged(b.field.bullet_layer, "sp_atk1")));
        Assert.NotEqual(bodyStart, body.Position);
        Assert.True(App.gk_small_index >= 3, $"wave index {App.gk_small_index}, enemies {h.Enemies().Count}");
        Assert.Equal(StateType.None, b.field.game_state);
    }
}
