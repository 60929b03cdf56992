using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.enemy;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

/// <summary>
/// With the hit-marks setting on, each kind of hit on an enemy reads apart from the others by the shape
/// of its number's mark, not by colour alone: plain shots show the bare number, big hits a star, the
/// blast a triangle, the slowing shot a diamond and the chain a spark. With it off, as it is by default,
/// every number is the bare number.
/// </summary>
public class DamageMarkTests
{
    static readonly Vector3 Spot = new(0, 1, 0);

    static readonly (string kind, string mark)[] kinds =
    {
        ("plain shot", ""),
        ("big shot", SpNum.BigMark),
        ("bomb blast", SpNum.FireMark),
        ("bomb pickup", SpNum.FireMark),
        ("slowing shot", SpNum.FrostMark),
        ("chain", SpNum.ChainMark),
    };

    public static TheoryData<string, bool, string> Kinds
    {
        get
        {
            var data = new TheoryData<string, bool, string>();
            foreach (var (kind, mark) in kinds)
            {
                data.Add(kind, true, mark);
                data.Add(kind, false, "");
            }
            return data;
        }
    }

    static void Strike(SkillScene s, string kind)
    {
        switch (kind)
        {
            case "plain shot": s.HeroShot(0, Spot, atk: 4); break;
            case "big shot": s.HeroShot(0, Spot, atk: 4).bullet_index = 5; break;
            case "bomb blast": s.Battle.hero.addAtk2Bomb(Spot, 4, 1f); break;
            case "bomb pickup": s.Battle.dealGetItem(ItemType.Bomb); break;
            case "slowing shot": s.HeroShot(4, Spot, atk: 4); break;
            case "chain": s.Battle.hero.addSkill_atk6(Skill(4, 0, 0, 0.02f), new Vector3(0, -5, 0), 4); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hit_number_carries_the_mark_of_its_kind_only_with_the_marks_on(string kind, bool marks, string mark)
    {
        var s = new SkillScene();
        if (marks) App.hit_marks = 1;
        var enemy = s.Enemy(Spot);
        Strike(s, kind);
        s.H.RunUntil(() => enemy.enemy_hp < 100, maxFrames: 120);
        var first = s.Battle.field.num_layer.Children.First(n => !n.IsDestroying);
        Assert.Equal(mark + (100 - enemy.enemy_hp), first.GetComponent<SpNum>()!.txt_num.Text);
    }

    [Fact]
    public void Switched_on_in_the_pauses_settings_the_marks_show_from_the_next_hit()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        var enemy = h.Battle.field.addGameEnemyFenLie(0, new Vector3(0, 3, 0), 50, 1f).GetComponent<EnemyGame>()!;
        h.Frame(0);
        enemy.addHit(2, 0, SpNum.FireType);
        Assert.Equal("2", h.Battle.field.num_layer.Children.Last().GetComponent<SpNum>()!.txt_num.Text);

        h.Click("btnPause");
        h.Click("btnSettings");
        h.Click("btnHitMarks");
        h.Key("Escape");
        h.Key("Escape");
        enemy.addHit(3, 0, SpNum.FireType);
        Assert.Equal(SpNum.FireMark + "3", h.Battle.field.num_layer.Children.Last().GetComponent<SpNum>()!.txt_num.Text);
    }
}
