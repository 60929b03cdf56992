using Homestand.Game.app;

namespace Homestand.Tests;

public class StepTimerTests
{
    [Theory]
    [InlineData(0.3f, 15)]
    [InlineData(1.0f, 50)]
    [InlineData(2.0f, 100)]
    [InlineData(0.02f, 1)]
    // A length between two step counts lasts until the first step that reaches it: 0.45 s / 1.1 is 20.45 steps.
    [InlineData(0.45f / 1.1f, 21)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    public void A_length_in_seconds_is_a_whole_number_of_steps(float seconds, int steps) =>
        Assert.Equal(steps, StepTimer.Steps(seconds));

    [Fact]
    public void A_shooter_fires_exactly_every_hundred_steps_its_two_second_pause_lasts()
    {
        var h = BattleFixture.Start();
        // Only this shooter fires: the hero's skills and the wave's spawning are held.
        h.Skills.game_skill_list.Clear();
        h.Battle.waves.add_enemy_count = h.Battle.waves.enemy_total_count;
        h.Spawn(EnemyType.Enemy4, new System.Numerics.Vector3(0, 4, 0)).enemy_hp = 100000;
        var shotAt = new List<long>();
        for (int i = 0; i < 320; i++)
        {
            int before = h.ChildrenTagged(h.Battle.field.bullet_layer, "bullet").Count;
            h.Frame();
            if (h.ChildrenTagged(h.Battle.field.bullet_layer, "bullet").Count > before) shotAt.Add(h.World.FixedStepCount);
        }
        Assert.True(shotAt.Count == 4, string.Join(", ", shotAt));
        for (int i = 1; i < shotAt.Count; i++) Assert.Equal(100, shotAt[i] - shotAt[i - 1]);
    }
}
