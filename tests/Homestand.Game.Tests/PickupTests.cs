/*
 * Places pickups on a battle field and checks how they look, move, hold back the next wave and pay
 * out. Drop creates one through the battle's addItem, and Place then removes the random offset so
 * that distances to the hero are exact. Collection is seen through hasItemNum or the object's
 * IsDestroying flag, and rewards through App's static values. The drop tests set chances in the
 * battle's levers and kill enemies with addHit.
 */
using System.Numerics;
using Homestand.Game.app;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>Pickups: the drop, the attraction, the pull at a wave clear, collection and what each kind gives.</summary>
public class PickupTests
{
    static GameHarness Field(int wave = 0) => BattleFixture.Start(wave: wave, open: false);

    static Vector3 Hero(GameHarness h) => h.Battle.hero.sp_role.GameObject.Position;

    static SpItem Drop(GameHarness h, Vector3 pos, ItemType kind)
    {
        h.Battle.addItem(pos, kind);
        // addItem hands nothing back here, so the new pickup is taken as the last child of its
        // layer. Nothing else may be added in between.
        return h.Battle.field.hun_layer.Children.Last().GetComponent<SpItem>()!;
    }

    /// <summary>A pickup placed exactly, without the random offset of a drop.</summary>
    static SpItem Place(GameHarness h, Vector3 pos, ItemType kind)
    {
        var item = Drop(h, pos, kind);
        item.GameObject.Position = pos;
        return item;
    }

    [Theory]
    [InlineData(ItemType.Exp1)]
    [InlineData(ItemType.Exp10)]
    [InlineData(ItemType.Money1)]
    [InlineData(ItemType.Money10)]
    [InlineData(ItemType.Magnet)]
    [InlineData(ItemType.Bomb)]
    [InlineData(ItemType.Book)]
    public void A_pickup_shows_exactly_the_picture_of_its_kind(ItemType kind)
    {
        var h = Field();
        var item = Drop(h, new Vector3(0, 2, 0), kind);
        Assert.Equal(kind, item.item_index);
        Assert.Equal("item", item.GameObject.Tag);
        Assert.Same(h.Battle.field.hun_layer, item.GameObject.Parent);
        // One picture per kind, indexed by the enum value; exactly one may be active.
        var shown = item.img_item.Where(i => i.ActiveSelf).ToList();
        Assert.Equal(item.img_item[(int)kind], Assert.Single(shown));
        // Initialising the same object again as another kind must also switch the earlier picture
        // off.
        item.init(ItemType.Book);
        Assert.Equal(item.img_item[(int)ItemType.Book], Assert.Single(item.img_item, i => i.ActiveSelf));
    }

    [Fact]
    public void A_drop_lands_within_half_a_unit_of_its_point()
    {
        var h = Field();
        // The offset is random, so thirty drops are checked against the bounds of 0.5 on either
        // side.
        for (int i = 0; i < 30; i++)
        {
            var p = Drop(h, new Vector3(1, 2, 0), ItemType.Exp1).GameObject.Position;
            Assert.InRange(p.X, 0.5f, 1.5f);
            Assert.InRange(p.Y, 1.5f, 2.5f);
            Assert.Equal(0f, p.Z);
        }
    }

    /// <summary>
    /// The two distances lie just inside and just outside a reach of about one unit.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true)]
    [InlineData(1.05f, false)]
    public void A_pickup_within_reach_of_the_hero_flies_to_it_and_is_collected(float dx, bool flies)
    {
        var h = Field();
        var item = Place(h, Hero(h) + new Vector3(dx, 0, 0), ItemType.Exp1);
        var at = item.GameObject.Position;
        h.Frames(30);
        Assert.Equal(flies, item.GameObject.IsDestroying);
        // Out of reach the pickup must not drift at all, hence the exact comparison.
        if (!flies) Assert.Equal(at, item.GameObject.Position);
        Assert.Equal(flies ? 0 : 1, h.Battle.hasItemNum());
    }

    [Fact]
    public void An_attracted_pickup_heads_for_half_a_unit_above_the_hero()
    {
        var h = Field();
        // About 0.95 from the hero (the root of 0.81 + 0.09), so just within reach. Progress is
        // measured to the arrival point above the hero, not to the hero itself.
        var item = Place(h, Hero(h) + new Vector3(0.9f, -0.3f, 0), ItemType.Exp1);
        float before = Vector3.Distance(item.GameObject.Position, Hero(h) + SpItem.Arrival);
        h.Frame();
        float after = Vector3.Distance(item.GameObject.Position, Hero(h) + SpItem.Arrival);
        Assert.True(after < before);
        Assert.False(item.GameObject.IsDestroying);
    }

    [Fact]
    public void The_pull_sends_every_pickup_to_the_hero_in_a_fifth_of_a_second()
    {
        var h = Field();
        var far = Place(h, new Vector3(3, 4, 0), ItemType.Money1);
        var other = Place(h, new Vector3(-3, 1, 0), ItemType.Exp1);
        h.Battle.dealPullItem();
        h.Frames(5);
        Assert.False(far.GameObject.IsDestroying);
        // Below 3.99 shows it has left its start at 4; the lower bound is the height of the
        // arrival point, which it must not pass.
        Assert.InRange(far.GameObject.Position.Y, Hero(h).Y + 0.5f, 3.99f);
        h.Frames(6);
        Assert.True(far.GameObject.IsDestroying);
        Assert.True(other.GameObject.IsDestroying);
    }

    [Fact]
    public void Only_pickups_hold_the_next_wave_and_it_starts_once_the_last_is_collected()
    {
        var h = Field();
        var b = h.Battle;
        Place(h, new Vector3(3, 4, 0), ItemType.Exp1);
        // An area on the same layer is no pickup.
        var area = h.World.CreateObject("area", b.field.hun_layer);
        // This tag differs from "item", so hasItemNum must skip the object although it shares the
        // layer.
        area.Tag = "jianshu";
        Assert.Equal(1, b.hasItemNum());

        b.field.kill_enemy_num = b.waves.total_add_enemy;
        b.dealWin();
        // The flag is up while the pull runs and the wave number stays the same. Both change once
        // the last pickup has been collected.
        Assert.True(App.level_up_is_show);
        Assert.Equal(0, App.gk_small_index);
        h.RunUntil(() => App.gk_small_index == 1, 100);
        Assert.Equal(0, b.hasItemNum());
        Assert.False(area.IsDestroying);
        Assert.False(App.level_up_is_show);
    }

    [Fact]
    public void The_pull_waits_also_while_the_world_is_paused()
    {
        var h = Field();
        var b = h.Battle;
        Place(h, new Vector3(3, 4, 0), ItemType.Exp1);
        b.field.kill_enemy_num = b.waves.total_add_enemy;
        b.dealWin();
        // Stopped after dealWin has started the pull: a hundred frames may then neither collect
        // the pickup nor move to the next wave.
        h.World.ClockRate = 0;
        h.Frames(100);
        Assert.Equal(0, App.gk_small_index);
        Assert.Equal(1, b.hasItemNum());
        h.World.ClockRate = 1;
        h.RunUntil(() => App.gk_small_index == 1, 100);
    }

    /// <summary>Every drop chance of the battle at 0 (the harness plays the rules alone), then the given ones.</summary>
    static GameHarness FieldDropping(Action<BattleLevers> set)
    {
        var h = Field();
        set(h.Battle.levers);
        return h;
    }

    [Fact]
    public void With_every_chance_at_0_deaths_drop_nothing()
    {
        var h = FieldDropping(_ => { });
        // i % 5 - 2 spreads the deaths over x from -2 to 2.
        for (int i = 0; i < 20; i++) h.Spawn(EnemyType.Enemy0, new Vector3(i % 5 - 2, 3, 0)).addHit(100, 0);
        Assert.Equal(0, h.Battle.hasItemNum());
    }

    [Theory]
    [InlineData(EnemyType.Enemy0, ItemType.Money10)]
    [InlineData(EnemyType.Enemy3, ItemType.Exp10)]
    [InlineData(EnemyType.Boss, ItemType.Book)]
    public void A_sure_chance_drops_that_kind_where_the_enemy_died(EnemyType kind, ItemType item)
    {
        // The boss has a drop lever of its own, so the lever to raise depends on the enemy as well
        // as the item.
        var h = FieldDropping(l =>
        {
            if (kind == EnemyType.Boss) l.boss_drop_book = 1f;
            else if (item == ItemType.Money10) l.drop_money10 = 1f;
            else l.drop_exp10 = 1f;
        });
        h.Spawn(kind, new Vector3(2, 3, 0)).addHit(1000, 0);
        var drop = Assert.Single(h.Battle.field.hun_layer.Children, c => c.Tag == "item").GetComponent<SpItem>()!;
        Assert.Equal(item, drop.item_index);
        // The enemy died at x = 2 and a drop is offset by up to 0.5, which gives 1.5 to 2.5.
        Assert.InRange(drop.GameObject.Position.X, 1.5f, 2.5f);
    }

    [Fact]
    public void The_common_drop_chances_do_not_apply_to_the_boss()
    {
        var h = FieldDropping(l => l.drop_money1 = 1f);
        h.Spawn(EnemyType.Boss, new Vector3(2, 3, 0)).addHit(1000, 0);
        Assert.Equal(0, h.Battle.hasItemNum());
    }

    [Theory]
    [InlineData(ItemType.Exp1, 1, 0)]
    [InlineData(ItemType.Exp10, 10, 0)]
    [InlineData(ItemType.Money1, 0, 1)]
    [InlineData(ItemType.Money10, 0, 10)]
    public void Experience_and_coin_pickups_give_their_amount(ItemType kind, int exp, int coins)
    {
        var h = Field();
        // Zeroed so that the final value is the amount gained; coins are compared with their
        // earlier total instead.
        App.game_exp = 0;
        int money = App.total_money;
        Place(h, Hero(h) + new Vector3(0.2f, 0, 0), kind);
        h.Frames(10);
        Assert.Equal(0, h.Battle.hasItemNum());
        Assert.Equal(exp, App.game_exp);
        Assert.Equal(money + coins, App.total_money);
    }

    [Fact]
    public void The_book_fills_the_experience_bar()
    {
        var h = Field();
        // The bar needs 5 points here, and a single book must be enough to gain one level.
        App.game_max_exp = 5;
        int level = App.game_level;
        Place(h, Hero(h) + new Vector3(0.2f, 0, 0), ItemType.Book);
        h.Frames(10);
        Assert.Equal(level + 1, App.game_level);
    }

    [Fact]
    public void The_magnet_pulls_every_other_pickup()
    {
        var h = Field();
        // Far outside the hero's own reach, so it can be collected only through the magnet's pull.
        var far = Place(h, new Vector3(3, 4, 0), ItemType.Exp1);
        Place(h, Hero(h) + new Vector3(0.2f, 0, 0), ItemType.Magnet);
        h.Frames(3);
        h.RunUntil(() => far.GameObject.IsDestroying, 20);
    }

    [Fact]
    public void The_bomb_strikes_every_enemy_on_the_field_for_the_heros_attack()
    {
        var h = Field(5);
        var a = h.Spawn(EnemyType.Enemy0, new Vector3(-2, 3, 0));
        var splitter = h.Spawn(EnemyType.Enemy1, new Vector3(2, 3, 0));
        // Health equal to the hero's attack makes the bomb's strike just enough to bring the
        // splitter to zero.
        splitter.enemy_hp = App.base_atk_add;
        Place(h, Hero(h) + new Vector3(0.2f, 0, 0), ItemType.Bomb);
        h.Frames(2);
        // At wave index 5 this enemy starts with 7 health and loses exactly one attack's worth.
        Assert.Equal(7 - App.base_atk_add, a.enemy_hp);
        Assert.Equal(1, splitter.is_in_fenlie);
    }
}
