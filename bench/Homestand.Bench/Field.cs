using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Bench;

/// <summary>
/// A battle prepared as a run start would, the gate open and the spawner spent, with its enemies placed
/// one of two ways. The pile: N enemies piled against the home the way play piles them, coming down in
/// columns across the spawn area's width and stacked row on row above the home's wall, each row resting
/// on the one below, none overlapping more than their bodies allow. A real crowd (<see cref="Crowd"/>):
/// every enemy a wave-100 run held, of its kind, scale and place. They take every hit and never die, so
/// the field holds its size.
/// </summary>
internal sealed class Field
{
    public enum Kind
    {
        /// <summary>The hero without skills: walking, striking, shooting, contacts and the shooters' shots.</summary>
        Crowd,
        /// <summary>The crowd with a steady <see cref="Program.ShotCount"/> aimed shots crossing the pile to the hero.</summary>
        Shots,
        /// <summary>The crowd under fire from all six skills at their top level: shots, bombs, areas, chain, roaming body, numbers.</summary>
        Skills,
    }

    const int WarmFrames = 400;
    /// <summary>Frames in a row that allocate nothing of the engine's and the game's before a field counts as settled.</summary>
    const int SettledFrames = 300;
    /// <summary>Frames at most a field steps past its warm-up to settle.</summary>
    const int MaxSettleFrames = 2000;
    /// <summary>
    /// Centre to centre across a row and between rows, set for a common enemy's body of 0.7 by 0.8 (the
    /// capsule it was) and kept so that piles compare across bodies: the octagon, 0.76 wide, starts a
    /// few hundredths into its neighbours and settles in the warm-up.
    /// </summary>
    const float ColumnStep = 0.72f;
    const float RowStep = 0.82f;

    public readonly World World;
    public readonly Kind FieldKind;
    public readonly int Enemies;
    readonly GameBattle battle;
    readonly List<GameObject> enemyObjects = new();
    readonly Random shotRandom = new(11);

    Field(World world, Kind kind, int enemies)
    {
        World = world;
        FieldKind = kind;
        Enemies = enemies;
        battle = GameBattle.Instance;
    }

    public static Field Prepare(Kind kind, int enemies, int seed = 1) => Prepare(kind, enemies, seed, f => f.Pile(seed));

    public static Field Prepare(Kind kind, IReadOnlyList<Crowd.Member> crowd, int seed = 1) => Prepare(kind, crowd.Count, seed, f => f.Place(crowd));

    static Field Prepare(Kind kind, int enemies, int seed, Action<Field> place)
    {
        // A profile that has closed the first battle's lesson, which would otherwise hold the world.
        var profile = new MemorySettingsStore();
        profile.SetInt("first_game", 1);
        var world = new World(new WorldServices
        {
            Random = new SeededRandom(seed),
            Clock = new ManualClock(new DateTime(2026, 3, 15, 12, 0, 0)),
            Log = new MemoryLog(),
            Settings = profile,
            Assets = new AssetStore(Path.Combine(AppContext.BaseDirectory, "assets")),
        });
        world.Build(w => SceneBuilder.Build(w, new GameOptions()));
        world.Frame(World.FixedStep);
        var field = new Field(world, kind, enemies);
        field.Start();
        place(field);
        // After the enemies, so that the engine's lists of bodies and colliders grow once to hold them
        // and all the pooled clones together.
        field.FillPools();
        return field;
    }

    void Start()
    {
        var skills = battle.hero.skills;
        battle.GameObject.SetActive(true);
        App.game_level = 1;
        App.game_max_exp = int.MaxValue;
        skills.initGame();
        if (FieldKind == Kind.Skills)
            for (int s = 0; s < SkillManager.OfferedSkillCount; s++)
                skills.addGameSkillList(skills.getSkillAtkData(s, SkillManager.MaxLevel));
        else skills.game_skill_list.Clear();
        battle.initStart();
        battle.initGame();
        battle.hero.sp_role.makeWuDi(0);
        battle.game_battle_state = 1;
        // The wave's own list is spent: only the enemies placed here are on the field.
        battle.waves.add_enemy_count = battle.waves.enemy_total_count;
    }

    void Pile(int seed)
    {
        var random = new Random(6 + seed);
        float left = FieldLayout.SpawnMin.X, right = FieldLayout.SpawnMax.X;
        int perRow = (int)((right - left) / ColumnStep) + 1;
        float bottom = FieldLayout.Home.Y + FieldLayout.HomeSize.Y / 2 + RowStep / 2;
        for (int i = 0; i < Enemies; i++)
        {
            int row = i / perRow, column = i % perRow;
            // Alternate rows sit in the gaps of the row below, as a settled pile does.
            float x = left + column * ColumnStep + (row % 2 == 1 ? ColumnStep / 2 : 0) + (float)(random.NextDouble() - 0.5) * 0.06f;
            if (x > right) x -= ColumnStep * perRow;
            float y = bottom + row * RowStep;
            Hold(battle.waves.addGameEnemy(0, new Vector3(x, y, 0)));
        }
    }

    /// <summary>Each enemy made as the spawner makes it, then scaled as a split enemy is.</summary>
    void Place(IReadOnlyList<Crowd.Member> crowd)
    {
        foreach (var m in crowd)
        {
            var template = m.Kind == EnemyType.Boss ? battle.waves.sp_boss[0] : battle.field.sp_enemy[(int)m.Kind];
            var go = World.Instantiate(template, new Vector3(m.Position, 0), 0f, battle.field.sp_layer);
            go.GetComponent<EnemyGame>()!.init(battle.field);
            go.LocalScale = new Vector3(m.Scale, m.Scale, 1);
            Hold(go);
        }
    }

    void Hold(GameObject go)
    {
        var e = go.GetComponent<EnemyGame>()!;
        e.enemy_hp = e.enemy_max_hp = 1_000_000_000;
        enemyObjects.Add(go);
    }

    /// <summary>
    /// The pools hold from the start what the field keeps alive at once, so that a step in the steady
    /// state clones nothing anew: the topped-up shots and the shooters' (shooters far up a tall pile
    /// keep theirs in flight a long way down to the view, and their number goes on rising: about two per
    /// enemy at 3000, and at 1000 past two per enemy a thousand frames after the warm-up), a few hundred
    /// of each skill's shots, blasts and effects, and the numbers (they rise for half a second, so with
    /// every skill firing a thousand enemies keep 350 to 450 of them up).
    /// </summary>
    void FillPools()
    {
        const int Each = 300, Numbers = 1000;
        World.FillPool(battle.shots.enemy_bullet3, 3 * Enemies + (FieldKind == Kind.Shots ? Program.ShotCount : 0), battle.field.bullet_layer);
        foreach (var t in battle.hero.bullet_partner) World.FillPool(t, Each, battle.field.bullet_layer);
        World.FillPool(battle.hero.sp_bullet_atk6, Each, battle.field.bullet_layer);
        World.FillPool(battle.hero.efx_atk2_bomb, Each, battle.field.sp_layer);
        World.FillPool(battle.hero.atk8_area, Each, battle.field.hun_layer);
        World.FillPool(battle.field.efx_dead, Each, battle.field.sp_layer);
        World.FillPool(battle.field.role_hit, Each);
        World.FillPool(battle.field.sp_game_num, Numbers, battle.field.num_layer);
        World.FillPool(battle.field.sp_game_big_num, Numbers, battle.field.num_layer);
    }

    public void Warm()
    {
        for (int i = 0; i < WarmFrames; i++)
        {
            TopUp();
            World.Frame(World.FixedStep);
        }
    }

    /// <summary>
    /// The warm-up, then frames until the field has settled: until <see cref="SettledFrames"/> in a row allocate
    /// nothing outside the physics library's own step. A pile goes on packing tighter and its shooters' shots go on
    /// stacking up for a while after the warm-up, and each new high grows a pool, or a list the engine keeps
    /// between steps, once to hold it. Garbage made at every step never settles: the field is measured with it
    /// once <see cref="MaxSettleFrames"/> are spent.
    /// </summary>
    /// <returns>The frames stepped after the warm-up.</returns>
    public int Settle()
    {
        Warm();
        int frames = 0;
        for (int clean = 0; clean < SettledFrames && frames < MaxSettleFrames; frames++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread(), libBytes = World.Physics.SimulationAllocatedBytes;
            TopUp();
            World.Frame(World.FixedStep);
            bool allocated = GC.GetAllocatedBytesForCurrentThread() - bytes > World.Physics.SimulationAllocatedBytes - libBytes;
            clean = allocated ? 0 : clean + 1;
        }
        return frames;
    }

    /// <summary>Keeps the shots in flight at their number: each new one is a shooter's aimed shot from an enemy in view.</summary>
    public void TopUp()
    {
        if (FieldKind != Kind.Shots) return;
        float top = FieldLayout.ViewCenterY + FieldLayout.ViewHalfHeight - 0.5f;
        for (int missing = Program.ShotCount - ShotsInFlight(); missing > 0;)
        {
            var e = enemyObjects[shotRandom.Next(enemyObjects.Count)].GetComponent<EnemyGame>()!;
            var p = e.GameObject.Position;
            if (p.Y > top) continue;
            battle.shots.addBullet_enemy3(p, e.enemy_atk);
            missing--;
        }
    }

    public int ShotsInFlight()
    {
        int n = 0;
        var shots = battle.field.bullet_layer.Children;
        for (int i = 0; i < shots.Count; i++)
            if (!shots[i].IsDestroying && shots[i].ActiveSelf && shots[i].Tag == "bullet") n++;
        return n;
    }

    public IReadOnlyList<GameObject> EnemyObjects => enemyObjects;

    /// <summary>
    /// Each enemy as the yardstick's single circle where it stands: as wide as its body is across and
    /// tall on the mean, at its scale (a common enemy's 0.76 by 0.8 gives 0.39).
    /// </summary>
    public List<Yardstick.Circle> Circles() => enemyObjects.Select(e =>
    {
        var size = e.GetComponent<EnemyGame>()!.capsuleCollider2D.Size * e.LocalScale.X;
        return new Yardstick.Circle(new Vector2(e.Position.X, e.Position.Y), (size.X + size.Y) / 4);
    }).ToList();

    public void CheckHeld()
    {
        int alive = 0;
        var layer = battle.field.sp_layer.Children;
        for (int i = 0; i < layer.Count; i++)
            if (layer[i].Tag == "game_enemy" && !layer[i].IsDestroying) alive++;
        if (alive != Enemies) throw new InvalidOperationException($"{alive} of {Enemies} enemies left the field");
    }
}
