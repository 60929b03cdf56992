using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.battle;

// Pickups: drops, the pull at a wave clear, and what each kind gives when it reaches the hero.
public sealed partial class GameBattle
{
    /// <summary>What an enemy's death may drop; set in the scene. Every rate is 0 unless a designer turns drops on.</summary>
    public PickupDrops pickup_drops = new();

    readonly List<EnemyGame> struckByBomb = new();

    public override void dealDrop(Vector3 pos) => pickup_drops.dealDrop(this, pos);

    public void addItem(Vector3 pos, ItemType t_index)
    {
        float dx = World.Random.Range(-0.5f, 0.5f);
        float dy = World.Random.Range(-0.5f, 0.5f);
        var go = World.Instantiate(sp_item, pos + new Vector3(dx, dy, 0), 0f, hun_layer);
        go.GetComponent<SpItem>().init(t_index);
    }

    public void dealPullItem()
    {
        var hero = sp_role.GameObject.Position;
        var children = hun_layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Tag == "item") children[i].GetComponent<SpItem>().moveTo(hero);
    }

    public int hasItemNum() => CountTagged(hun_layer, "item");

    /// <summary>A pickup has reached the hero: what its kind gives.</summary>
    public void dealGetItem(ItemType kind)
    {
        switch (kind)
        {
            case ItemType.Exp1: getExp(1); break;
            case ItemType.Exp10: getExp(10); break;
            case ItemType.Money1: App.Instance.AddMoney(1, null); break;
            case ItemType.Money10: App.Instance.AddMoney(10, null); break;
            case ItemType.Magnet: dealPullItem(); break;
            case ItemType.Bomb: StrikeEveryEnemy(App.base_atk_add); break;
            case ItemType.Book: getExp(-1); break;
        }
    }

    // Deaths and splits add children to the layer while the bomb goes off, so it strikes a snapshot.
    void StrikeEveryEnemy(int damage)
    {
        struckByBomb.Clear();
        var children = sp_layer.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Tag != "game_enemy") continue;
            var enemy = children[i].GetComponent<EnemyGame>();
            if (enemy != null) struckByBomb.Add(enemy);
        }
        for (int i = 0; i < struckByBomb.Count; i++) struckByBomb[i].addHit(damage, 0, "炸弹道具", SpNum.FireType);
        struckByBomb.Clear();
    }
}

/// <summary>
/// The chance, per enemy death, that each kind of pickup drops where the enemy died. The battle as
/// designed drops nothing; the table is the one place to change that.
/// </summary>
public sealed class PickupDrops
{
    readonly float[] rate = new float[(int)ItemType.Book + 1];

    public float this[ItemType kind]
    {
        get => rate[(int)kind];
        set => rate[(int)kind] = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rolls every kind with a chance above 0; kinds at 0 draw no random number, so a table of zeros changes nothing.</summary>
    public void dealDrop(GameBattle battle, Vector3 pos)
    {
        for (int i = 0; i < rate.Length; i++)
        {
            if (rate[i] <= 0f) continue;
            if (battle.World.Random.Range(0f, 1f) < rate[i] || rate[i] >= 1f) battle.addItem(pos, (ItemType)i);
        }
    }
}
