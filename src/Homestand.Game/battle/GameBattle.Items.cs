using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.battle;

// Pickups: drops, the pull at a wave clear, and what each kind gives when it reaches the hero.
public sealed partial class GameBattle
{
    /// <summary>The battle's levers (drops, what pickups give, the heal); set in the scene.</summary>
    public BattleLevers levers = new();

    readonly List<EnemyGame> struckByBomb = new();

    /// <summary>A boss may leave a book; every other death rolls each kind on its own.</summary>
    public void dealDrop(EnemyType kind, Vector3 pos)
    {
        if (kind == EnemyType.Boss)
        {
            rollDrop(levers.boss_drop_book, ItemType.Book, pos);
            return;
        }
        for (var item = ItemType.Exp1; item <= ItemType.Book; item++) rollDrop(levers.DropChance(item), item, pos);
    }

    /// <summary>A chance of 0 draws no random number, so turning a kind off leaves every other draw of the run as it was.</summary>
    void rollDrop(float chance, ItemType kind, Vector3 pos)
    {
        if (chance <= 0f) return;
        if (chance >= 1f || World.Random.Range(0f, 1f) < chance) addItem(pos, kind);
    }

    public void addItem(Vector3 pos, ItemType t_index)
    {
        float dx = World.Random.Range(-0.5f, 0.5f);
        float dy = World.Random.Range(-0.5f, 0.5f);
        var go = World.Instantiate(sp_item, pos + new Vector3(dx, dy, 0), 0f, field.hun_layer);
        go.GetComponent<SpItem>().init(t_index);
    }

    public void dealPullItem()
    {
        var at = hero.sp_role.GameObject.Position;
        var children = field.hun_layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Tag == "item") children[i].GetComponent<SpItem>().moveTo(at);
    }

    public int hasItemNum() => CountTagged(field.hun_layer, "item");

    /// <summary>A pickup has reached the hero: what its kind gives.</summary>
    public void dealGetItem(ItemType kind)
    {
        switch (kind)
        {
            case ItemType.Exp1: getExp(levers.exp_small); break;
            case ItemType.Exp10: getExp(levers.exp_big); break;
            case ItemType.Money1: App.Instance.AddMoney(levers.money_small, null); break;
            case ItemType.Money10: App.Instance.AddMoney(levers.money_big, null); break;
            case ItemType.Magnet: dealPullItem(); break;
            case ItemType.Bomb: StrikeEveryEnemy(levers.bomb_attacks * App.base_atk_add); break;
            case ItemType.Book: getExp(-1); break;
        }
    }

    // Deaths and splits add children to the layer while the bomb goes off, so it strikes a snapshot.
    void StrikeEveryEnemy(int damage)
    {
        struckByBomb.Clear();
        var children = field.sp_layer.Children;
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
