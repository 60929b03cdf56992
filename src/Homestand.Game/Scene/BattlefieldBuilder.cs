using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Game.Scene;

/// <summary>The battlefield: controller, layers, home, hero, walls, spawn area, enemy and effect templates.</summary>
public static class BattlefieldBuilder
{
    /// <summary>Draw orders of the field, bottom to top.</summary>
    public const int GroundOrder = -100;
    public const int SpawnGroundOrder = -95;
    /// <summary>
    /// Far below zero so that enemies, pickups and the hero draw over the home, with room left
    /// above the spawn ground at -95.
    /// </summary>
    public const int HomeOrder = -50;
    /// <summary>
    /// Above the enemies (0) and their arrow (1), below the hero (10), so a pickup stays visible
    /// under a crowd.
    /// </summary>
    public const int PickupOrder = 5;
    public const int EnemyOrder = 0;
    /// <summary>
    /// The hero takes three orders in a row: the body at 10, the ring at 11 and the healing effect
    /// at 12. Another order placed close above must leave those free.
    /// </summary>
    public const int HeroOrder = 10;
    public const int DeathEffectOrder = 40;
    public const int HitEffectOrder = 50;
    /// <summary>
    /// Above both effects (40 and 50), so a burst does not hide an enemy's bar; only the numbers at
    /// 200 lie higher.
    /// </summary>
    public const int EnemyBarOrder = 150;
    public const int NumberOrder = 200;

    /// <summary>Shots are removed this far beyond the edge of the view, once they are well out of sight.</summary>
    const float EdgeMargin = 0.4f;
    /// <summary>
    /// Depth of each strip. A shot that moves less than this in one physics step cannot jump clean
    /// over it, so thinning the strips lowers the speed at which shots are still caught.
    /// </summary>
    const float EdgeThickness = 2f;

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;
        CollisionLayers.Apply(world.Physics);
        var root = world.CreateObject("GameBattle");
        var battle = root.AddComponent<GameBattle>();
        ctx.Battle = battle;
        battle.field.main_camera = ctx.Camera;
        battle.hero.skills = ctx.Skills;
        battle.field.report = ctx.Report;
        battle.levers = ctx.Levers.battle;
        var field = ctx.Levers.field;

        BuildField(world, root, battle, field);
        battle.field.sp_layer = Layer(world, root, "sp_layer");
        battle.field.bullet_layer = Layer(world, root, "bullet_layer");
        battle.field.hun_layer = Layer(world, root, "hun_layer");
        battle.field.num_layer = Layer(world, root, "num_layer");
        battle.hero.sp_role = BuildHero(world, root, ctx.Levers.hero, battle.hero);
        BuildSpawnArea(world, root, battle, field);
        BuildWalls(world, root, battle, ctx.Camera);
        BuildEdges(world, root, ctx.Camera);

        battle.field.sp_enemy = new Template[GameBattle.CommonKinds];
        var enemy = ctx.Levers.enemy;
        for (int k = 0; k < battle.field.sp_enemy.Length; k++) battle.field.sp_enemy[k] = EnemyTemplate((EnemyType)k, enemy);
        battle.waves.sp_boss = new[] { EnemyTemplate(EnemyType.Boss, enemy) };
        battle.field.role_hit = EffectTemplate("role_hit", "role_hit", "efx_hit", 0.3f, 0.7f, HitEffectOrder);
        battle.field.efx_dead = EffectTemplate("efx_dead", "efx_dead", "efx_dead", 0.45f, 1f, DeathEffectOrder);
        battle.field.sp_game_num = NumberTemplate("sp_game_num", 0.42f, Color4.White, UiStyle.Outline);
        battle.field.sp_game_big_num = NumberTemplate("sp_game_big_num", 0.62f, UiStyle.Gold, UiStyle.Outline);
        battle.sp_item = ItemTemplate();
    }

    static GameObject Layer(World world, GameObject root, string name) => world.CreateObject(name, root);

    /// <summary>
    /// Returns the renderer, not the object, so a caller that wants to hide or store the object
    /// goes through its GameObject. Position is relative to the parent and size is in world units.
    /// </summary>
    static SpriteRenderer Sprite(World world, GameObject parent, string name, string key, Vector3 pos, Vector2 size,
        Color4 color, int order)
    {
        var go = world.CreateObject(name, parent);
        go.LocalPosition = pos;
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = key;
        s.Size = size;
        s.Color = color;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>The ground, the trodden band the enemies come down, the spawn ground, and the home with its solid wall.</summary>
    static void BuildField(World world, GameObject root, GameBattle battle, FieldLevers levers)
    {
        var field = world.CreateObject("field", root);
        float viewW = FieldLayout.ViewHalfWidth * 2, viewH = FieldLayout.ViewHalfHeight * 2;
        Sprite(world, field, "ground", "field/ground", new Vector3(0, FieldLayout.ViewCenterY, 0),
            new Vector2(viewW, viewH), Color4.FromHex(0x46583A), GroundOrder);
        var spawnMin = levers.SpawnMin;
        var spawnMax = levers.SpawnMax;
        Sprite(world, field, "spawn_edge", "field/spawn_edge",
            new Vector3(0, (spawnMin.Y + spawnMax.Y) / 2, 0),
            new Vector2(spawnMax.X - spawnMin.X + 1.2f, spawnMax.Y - spawnMin.Y + 1.2f),
            Color4.FromHex(0x2E3A26, 0.85f), SpawnGroundOrder);

        var home = world.CreateObject("sp_home", root);
        home.Tag = "sp_home";
        home.LocalPosition = FieldLayout.Home;
        var art = home.AddComponent<AnimationPlayer>();
        art.Skin = "home";
        art.Size = FieldLayout.HomeSize;
        art.SortingOrder = HomeOrder;
        art.AddClip("dj", 2f, 0);
        art.Play("dj", false);
        var wall = home.AddComponent<BoxCollider2D>();
        wall.Size = FieldLayout.HomeWallSize;
        wall.Offset = FieldLayout.HomeWallOffset;
        wall.Layer = CollisionLayers.Home;
        battle.field.sp_home = home;
    }

    static SpRole BuildHero(World world, GameObject root, HeroLevers levers, HeroField part)
    {
        var go = world.CreateObject("sp_role", root);
        go.LocalPosition = FieldLayout.Hero;
        var role = go.AddComponent<SpRole>();
        role.levers = levers;
        role.part = part;
        // Kinematic: nothing pushes the hero, yet the enemies' shots (dynamic triggers) see its body.
        go.AddComponent<RigidBody2D>().BodyType = BodyType.Kinematic;

        var bodyGo = world.CreateObject("body", go);
        var body = bodyGo.AddComponent<AnimationPlayer>();
        body.Skin = "hero";
        body.Size = new Vector2(1.0f, 1.0f);
        body.SortingOrder = HeroOrder;
        body.AddClip("dj", 1.2f, 0).AddClip("gj", 0.35f, 1).AddClip("xz", 0.6f, 0);
        role.sp_efx = body;
        role.feedback = go.AddComponent<HeroFeedback>();
        role.feedback.body = body;
        role.feedback.field = part.field;

        var healGo = world.CreateObject("jiaxue", go);
        var heal = healGo.AddComponent<AnimationPlayer>();
        heal.Skin = "jiaxue";
        heal.Size = new Vector2(1.5f, 1.5f);
        heal.SortingOrder = HeroOrder + 2;
        heal.AddClip("jiaxue", 0.6f, 1);
        healGo.SetActive(false);
        role.jiaxue_efx = heal;

        var wudi = Sprite(world, go, "img_wudi", "shape/ring", Vector3.Zero, new Vector2(1.4f, 1.4f),
            Color4.FromHex(0x7FE3FF, 0.8f), HeroOrder + 1);
        wudi.GameObject.SetActive(false);
        role.img_wudi = wudi.GameObject;

        var canvasGo = world.CreateObject("role_canvas", go);
        canvasGo.LocalPosition = new Vector3(0, 0.75f, 0);
        canvasGo.AddComponent<Canvas>().WorldSpace = true;
        var rect = canvasGo.AddComponent<UiRect>();
        rect.Width = 1f;
        rect.Height = 0.3f;
        role.img_hp = BarFill(world, canvasGo, 0.9f, 0.1f, UiStyle.Video);
        var txtGo = world.CreateObject("txt_hp", canvasGo);
        txtGo.LocalPosition = new Vector3(0, 0.18f, 0);
        var txtRect = txtGo.AddComponent<UiRect>();
        txtRect.Width = 1f;
        txtRect.Height = 0.25f;
        role.txt_hp = txtGo.AddComponent<UiText>();
        role.txt_hp.FontSize = 0.22f;
        canvasGo.SetActive(false);
        role.role_canvas = canvasGo;

        var hitGo = world.CreateObject("role_body", go);
        hitGo.Tag = "role_body";
        var hit = hitGo.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = levers.hit_radius;
        hit.Layer = CollisionLayers.HeroHit;

        // Skill effects that follow the hero live here, outside the hero's own tree.
        var skillLayer = world.CreateObject("skill_layer", root);
        skillLayer.LocalPosition = FieldLayout.Hero;
        skillLayer.AddComponent<PointLayer>();
        role.skill_layer = skillLayer;
        return role;
    }

    /// <summary>A world-space bar: a dark back and the fill image the game sets.</summary>
    static UiImage BarFill(World world, GameObject canvas, float w, float h, Color4 fill)
    {
        var bgGo = world.CreateObject("bar_bg", canvas);
        var bgRect = bgGo.AddComponent<UiRect>();
        bgRect.Width = w;
        bgRect.Height = h;
        var bg = bgGo.AddComponent<UiImage>();
        bg.Sprite = "ui/bar_bg";
        bg.Color = new Color4(0, 0, 0, 0.6f);
        bg.RaycastTarget = false;
        var fillGo = world.CreateObject("img_hp", bgGo);
        var fillRect = fillGo.AddComponent<UiRect>();
        // The fill is 0.04 smaller than the back in each direction, which leaves a dark rim of
        // 0.02 all round. The hero's bar of 0.9 by 0.1 gets a fill of 0.86 by 0.06; a bar of 0.04
        // or less would leave no fill at all.
        fillRect.Width = w - 0.04f;
        fillRect.Height = h - 0.04f;
        var img = fillGo.AddComponent<UiImage>();
        img.Sprite = "ui/bar_fill";
        img.Color = fill;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The spawn area: x from [0] to [1], y from [2] to [1].</summary>
    static void BuildSpawnArea(World world, GameObject root, GameBattle battle, FieldLevers levers)
    {
        var holder = world.CreateObject("add_point", root);
        var corners = new[] { levers.SpawnMin, levers.SpawnMax, levers.SpawnMin };
        battle.waves.add_point = new GameObject[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = world.CreateObject("add_point" + i, holder);
            p.LocalPosition = corners[i];
            battle.waves.add_point[i] = p;
        }
    }

    /// <summary>
    /// The four walls the roaming body turns at; the battle keeps them at the edges of the view. Each
    /// carries a dynamic body with only a trigger: nothing ever pushes it, and every other body, moved
    /// directly or not, sees its trigger.
    /// </summary>
    static void BuildWalls(World world, GameObject root, GameBattle battle, Camera camera)
    {
        var holder = world.CreateObject("bullet_wide", root);
        battle.bullet_wide = holder;
        float w = camera.ViewWidth, h = camera.ViewHeight;
        var walls = new (Vector2 viewport, float raise, Vector2 size, int type)[]
        {
            (new Vector2(0, 0.5f), 0, new Vector2(0.3f, h), 0),
            (new Vector2(1, 0.5f), 0, new Vector2(0.3f, h), 0),
            (new Vector2(0.5f, 1), 0, new Vector2(w, 0.3f), 1),
            (new Vector2(0.5f, 0), 5f, new Vector2(w, 0.3f), 1),
        };
        battle.field.bullet_move_wide = new GameObject[walls.Length];
        for (int i = 0; i < walls.Length; i++)
        {
            var go = world.CreateObject("bullet_move_wide" + i, holder);
            go.Tag = "bullet_wide";
            go.LocalPosition = camera.ViewportToWorldPoint(walls[i].viewport) + new Vector3(0, walls[i].raise, 0);
            var wide = go.AddComponent<BulletWide>();
            wide.wide_index = i;
            wide.wide_type = walls[i].type;
            go.AddComponent<RigidBody2D>().BodyType = BodyType.Dynamic;
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = walls[i].size;
            box.Layer = CollisionLayers.Wall;
            battle.field.bullet_move_wide[i] = go;
        }
    }

    /// <summary>Static triggers just beyond the four edges of the view: a shot that leaves the view meets one and is removed.</summary>
    static void BuildEdges(World world, GameObject root, Camera camera)
    {
        var holder = world.CreateObject("side", root);
        float hw = camera.ViewWidth / 2, hh = camera.ViewHeight / 2;
        var c = camera.GameObject.Position;
        // Distance from the view's edge to a strip's middle: 0.4 + 2 / 2 = 1.4. The strip's inner
        // face then lies at 1.4 - 1 = 0.4, exactly the margin.
        float off = EdgeMargin + EdgeThickness / 2;
        // Each strip is 4 * 2 = 8 longer than the view, 4 past each end. The neighbouring strips
        // end 2.4 beyond the view, so the strips overlap at the corners and leave no gap for a
        // diagonal shot.
        var edges = new (Vector3 pos, Vector2 size)[]
        {
            (new Vector3(c.X - hw - off, c.Y, 0), new Vector2(EdgeThickness, 2 * hh + 4 * EdgeThickness)),
            (new Vector3(c.X + hw + off, c.Y, 0), new Vector2(EdgeThickness, 2 * hh + 4 * EdgeThickness)),
            (new Vector3(c.X, c.Y + hh + off, 0), new Vector2(2 * hw + 4 * EdgeThickness, EdgeThickness)),
            (new Vector3(c.X, c.Y - hh - off, 0), new Vector2(2 * hw + 4 * EdgeThickness, EdgeThickness)),
        };
        // Unlike the walls, the strips get no body and are not handed to the battle: they are
        // placed once, from the camera's position and view at this moment.
        for (int i = 0; i < edges.Length; i++)
        {
            var go = world.CreateObject("side" + i, holder);
            go.Tag = "side";
            go.LocalPosition = edges[i].pos;
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = edges[i].size;
            box.Layer = CollisionLayers.Edge;
        }
    }

    /// <summary>
    /// Measures of an enemy kind's body, in world units: its picture, the solid box it pushes and is
    /// pushed with (full size and how far its corners are cut), its health bar and its mass.
    /// </summary>
    readonly record struct EnemyBody(Vector2 Art, Vector2 Body, float CornerCut, float BarY, float BarWidth, float Mass);

    /// <summary>
    /// An enemy's body is an octagon, a box with its corners cut deep, for the crowd to move as it did when
    /// each body was a capsule (0.7 by 0.8 for a common enemy, 1.6 by 1.8 for the boss) made of a box
    /// between two circles, at a fraction of the cost of three shapes. A plain box (or a capsule's
    /// outline, which the simulation meets as its box) jams against the home, and as wide as the
    /// capsule it strikes the home a third more often; wide enough to strike it as often, it lets a fifth
    /// fewer enemies reach it. The cut corners slide past each other as the round caps did.
    /// </summary>
    static readonly EnemyBody CommonBody = new(new Vector2(0.85f, 0.85f), new Vector2(0.76f, 0.8f), 0.27f, 0.6f, 0.7f, 1f);
    static readonly EnemyBody BossBody = new(new Vector2(1.9f, 1.9f), new Vector2(1.74f, 1.8f), 0.61f, 1.15f, 1.4f, 6f);

    /// <summary>An enemy's picture has a little air around its figure: drawn this share of its hit circle's width, the figure meets the circle.</summary>
    const float ArtPerHitWidth = 0.95f;

    /// <summary>
    /// Serves as template name, object name and art key alike; a common kind with number 2 gives
    /// "enemy2". A new kind therefore needs art under the name its number produces.
    /// </summary>
    static string Skin(EnemyType kind) => kind == EnemyType.Boss ? "boss" : "enemy" + (int)kind;

    static Template EnemyTemplate(EnemyType kind, EnemyLevers levers) => new(Skin(kind), world =>
    {
        var m = kind == EnemyType.Boss ? BossBody : CommonBody;
        float hitRadius = kind == EnemyType.Boss ? levers.boss_hit_radius : levers.hit_radius;
        // The picture is drawn about as wide as the circle the hero's shots strike, never smaller than the body.
        var artSize = Vector2.Max(m.Art, new Vector2(hitRadius * 2 * ArtPerHitWidth));
        var go = world.CreateObject(Skin(kind));
        go.Tag = "game_enemy";
        var enemy = go.AddComponent<EnemyGame>();
        enemy.enemy_index = kind;
        var rb = go.AddComponent<RigidBody2D>();
        rb.BodyType = BodyType.Dynamic;
        rb.Mass = m.Mass;
        // Shoves from the crowd die out at once instead of sliding an enemy across the field.
        rb.LinearDamping = 10f;
        var body = go.AddComponent<BoxCollider2D>();
        body.Size = m.Body;
        body.CornerCut = m.CornerCut;
        body.Layer = CollisionLayers.EnemyBody;
        enemy.capsuleCollider2D = body;

        var hitGo = world.CreateObject("body", go);
        hitGo.Tag = "enemy_body";
        var hit = hitGo.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = hitRadius;
        hit.Layer = CollisionLayers.EnemyHit;
        enemy.en_body = hitGo;

        var artGo = world.CreateObject("efx", go);
        var art = artGo.AddComponent<AnimationPlayer>();
        art.Skin = Skin(kind);
        art.Size = artSize;
        art.SortingOrder = EnemyOrder;
        if (kind == EnemyType.Enemy4) art.AddClip("dj0", 1.2f, 0).AddClip("dj1", 1.2f, 0);
        else art.AddClip("dj", 1.2f, 0);
        // "gj" loops for a charger's dash; a strike on the home plays it once.
        art.AddClip("xz", 0.6f, 0).AddClip("gj", 0.5f, 0);
        if (kind == EnemyType.Enemy1) art.AddClip("fl", 0.5f, 1);
        enemy.sp_efx = art;

        var canvasGo = world.CreateObject("en_canvas", go);
        canvasGo.LocalPosition = new Vector3(0, m.BarY, 0);
        canvasGo.AddComponent<Canvas>().WorldSpace = true;
        canvasGo.GetComponent<Canvas>().SortingOrder = EnemyBarOrder;
        var rect = canvasGo.AddComponent<UiRect>();
        rect.Width = m.BarWidth;
        rect.Height = 0.12f;
        enemy.img_hp = BarFill(world, canvasGo, m.BarWidth, 0.12f, UiStyle.Danger);
        enemy.en_canvas = canvasGo;

        if (kind == EnemyType.Enemy2)
        {
            var arrow = Sprite(world, go, "en_toawrd", "shape/arrow", Vector3.Zero, new Vector2(0.5f, 1.3f),
                Color4.White, EnemyOrder + 1);
            arrow.GameObject.SetActive(false);
            enemy.en_toawrd = arrow.GameObject;
        }
        // A strike on the home puts its effect under the enemy for a moment.
        go.ReserveChildren(go.Children.Count + 1);
        return go;
    });

    /// <summary>
    /// One object per effect: a single clip that plays once. The same clip name goes to the player
    /// and to Efx, so the two cannot disagree. Size is the side of a square, and Pooled marks the
    /// template's objects for reuse.
    /// </summary>
    static Template EffectTemplate(string name, string skin, string clip, float duration, float size, int order) =>
        new(name, world =>
        {
            var go = world.CreateObject(name);
            go.Tag = "efx";
            var player = go.AddComponent<AnimationPlayer>();
            player.Skin = skin;
            player.Size = new Vector2(size, size);
            player.SortingOrder = order;
            player.AddClip(clip, duration, 1);
            var efx = go.AddComponent<Efx>();
            efx.sp_efx = player;
            efx.str_efx = clip;
            return go;
        }) { Pooled = true };

    /// <summary>
    /// The box is 1.4 times the font size high, room for the outline and line height: 0.42 gives
    /// 0.588 and 0.62 gives 0.868. The width of 2 is fixed, so long numbers have to fit in it.
    /// </summary>
    static Template NumberTemplate(string name, float fontSize, Color4 color, Color4 outline) => new(name, world =>
    {
        var go = world.CreateObject(name);
        go.Tag = "num";
        // The canvas is on the object itself, which is created without a parent. UiInput gathers
        // screen canvases from the world's roots, and this flag is what makes it pass over a
        // number.
        go.AddComponent<Canvas>().WorldSpace = true;
        go.GetComponent<Canvas>().SortingOrder = NumberOrder;
        var rect = go.AddComponent<UiRect>();
        rect.Width = 2f;
        rect.Height = fontSize * 1.4f;
        var num = go.AddComponent<SpNum>();
        var txtGo = world.CreateObject("txt_num", go);
        var txtRect = txtGo.AddComponent<UiRect>();
        txtRect.Width = 2f;
        txtRect.Height = fontSize * 1.4f;
        var txt = txtGo.AddComponent<UiText>();
        txt.Text = "0";
        txt.FontSize = fontSize;
        txt.Color = color;
        txt.Outline = outline;
        num.txt_num = txt;
        return go;
    }) { Pooled = true };

    /// <summary>Picture keys of the pickup kinds, indexed by <see cref="ItemType"/>.</summary>
    public static readonly string[] ItemSprites =
        { "item/exp1", "item/exp10", "item/money1", "item/money10", "item/magnet", "item/bomb", "item/book" };

    /// <summary>
    /// Builds one object that holds the pictures of all kinds, so the same template serves every
    /// pickup.
    /// </summary>
    static Template ItemTemplate() => new("sp_item", world =>
    {
        var go = world.CreateObject("sp_item");
        go.Tag = "item";
        var item = go.AddComponent<SpItem>();
        item.img_item = new GameObject[ItemSprites.Length];
        for (int i = 0; i < ItemSprites.Length; i++)
        {
            // The index is the ItemType value, so index 4 takes "item/magnet"; a new kind needs
            // its key at the matching place in ItemSprites. The pictures lie on one spot and none
            // is hidden here, so all are active when the function returns.
            var s = Sprite(world, go, ((ItemType)i).ToString(), ItemSprites[i], Vector3.Zero, new Vector2(0.45f, 0.45f),
                Color4.White, PickupOrder);
            item.img_item[i] = s.GameObject;
        }
        return go;
    });
}
