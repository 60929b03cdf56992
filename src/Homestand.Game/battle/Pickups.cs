using System.Globalization;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Tweens;
using Homestand.Game.app;

namespace Homestand.Game.battle;

/// <summary>Keeps its object on the hero.</summary>
public sealed class PointLayer : Component
{
    protected override void FixedUpdate(float dt) =>
        GameObject.Position = GameBattle.Instance.hero.sp_role.GameObject.Position;
}

/// <summary>A pickup lying on the field.</summary>
public sealed class SpItem : Component
{
    public ItemType item_index;
    public GameObject[] img_item;

    /// <summary>A pickup this close to the hero (x and y) flies to it.</summary>
    public const float AttractRange = 1.0f;
    /// <summary>Pickups arrive this far above the hero's position.</summary>
    public static readonly Vector3 Arrival = new(0, 0.5f, 0);
    /// <summary>
    /// A pickup this close to its arrival point is collected. The attraction restarts its short move
    /// every step, so that move never completes; this catch ends it.
    /// </summary>
    public const float CollectRange = 0.3f;

    Tween moving;
    Action arrived;

    protected override void Awake() => arrived = onArrived;

    public void init(ItemType index)
    {
        item_index = index;
        for (int i = 0; i < img_item.Length; i++) img_item[i].SetActive(false);
        img_item[(int)index].SetActive(true);
    }

    public void moveTo(Vector3 pos) => startMove(pos + Arrival, 0.2f);

    protected override void FixedUpdate(float dt)
    {
        if (collect()) return;
        var hero = GameBattle.Instance.hero.sp_role.GameObject.Position;
        var p = GameObject.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(hero.X, hero.Y)) < AttractRange)
            startMove(hero + Arrival, 0.07f);
    }

    void startMove(Vector3 to, float duration)
    {
        moving?.Kill();
        moving = World.Tweens.Move(GameObject, to, duration).OnComplete(arrived);
    }

    void onArrived() => collect();

    /// <summary>Collects the pickup if it has arrived at the hero; true if it did.</summary>
    bool collect()
    {
        if (GameObject.IsDestroying) return false;
        var battle = GameBattle.Instance;
        var at = battle.hero.sp_role.GameObject.Position + Arrival;
        var p = GameObject.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(at.X, at.Y)) > CollectRange) return false;
        moving?.Kill();
        World.Destroy(GameObject);
        battle.dealGetItem(item_index);
        return true;
    }
}
