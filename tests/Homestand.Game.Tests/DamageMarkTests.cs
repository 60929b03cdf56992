using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.enemy;
using static Homestand.Tests.SkillScene;

namespace Homestand.Tests;

/// <summary>
/// Each kind of hit on an enemy reads apart from the others by the shape of its number's mark, not by
/// colour alone: plain shots show the bare number, big hits a star, the blast a triangle, the slowing
/// shot a diamond and the chain a spark.
/// </summary>
public class DamageMarkTests
{
    static readonly Vector3 Spot = new(0, 1, 0);

    public static TheoryData<string, string> Kinds => new()
    {
        { "plain shot", "" },
        { "big shot", SpNum.BigMark },
        { "bomb blast", SpNum.FireMark },
        { "bomb pickup", SpNum.FireMark },
        { "slowing shot", SpNum.FrostMark },
        { "chain", SpNum.ChainMark },
    };

    static void Strike(SkillScene s, string kind)
    {
        switch (kind)
        {
            case "plain shot": s.HeroShot(0, Spot, atk: 4); break;
            case "big shot": s.HeroShot(0, Spot, atk: 4).bullet_index = 5; break;
            case "bomb blast": s.Battle.addAtk2Bomb(Spot, 4, 1f); break;
            case "bomb pickup": s.Battle.dealGetItem(ItemType.Bomb); break;
            case "slowing shot": s.HeroShot(4, Spot, atk: 4); break;
            case "chain": s.Battle.addSkill_atk6(Skill(4, 0, 0, 0.02f), new Vector3(0, -5, 0), 4); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hit_number_carries_the_mark_of_its_kind(string kind, string mark)
    {
        var s = new SkillScene();
        var enemy = s.Enemy(Spot);
        Strike(s, kind);
        s.H.RunUntil(() => enemy.enemy_hp < 100, maxFrames: 120);
        var first = s.Battle.num_layer.Children.First(n => !n.IsDestroying);
        Assert.Equal(mark + (100 - enemy.enemy_hp), first.GetComponent<SpNum>().txt_num.Text);
    }
}
