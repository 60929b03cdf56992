using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Rendering;
using Homestand.Game.app;

namespace Homestand.Game.enemy;

/// <summary>The hero as the enemies see it: something to aim at and to strike.</summary>
public interface IHeroTarget
{
    GameObject GameObject { get; }

    /// <param name="type">The attacker's kind, an <see cref="EnemyType"/> as an int, or the shot kind of the run's report.</param>
    void beAttack(int t_atk, int type = 0);
}

/// <summary>What the enemies ask of the hero's side of the field: the hero to strike.</summary>
public interface IHeroSide
{
    IHeroTarget role { get; }
}

/// <summary>The shots the enemies fire: shots of the same kind as the hero's, so the hero's room makes them.</summary>
public interface IEnemyShots
{
    /// <summary>The shooter's aimed shot at the hero.</summary>
    void addBullet_enemy3(Vector3 pos, int t_atk);

    /// <summary>The death burst of an Enemy5.</summary>
    void addBullet_enemy5(Vector3 pos, int t_atk);
}

/// <summary>What the enemies ask of the battle: a death's effect and experience, a drop, the wave-cleared check.</summary>
public interface IEnemyRules
{
    void addDead(EnemyGame t_sp, float t_scale);

    /// <summary>What the death of an enemy of this kind may drop, where it died.</summary>
    void dealDrop(EnemyType kind, Vector3 pos);

    /// <summary>The wave-cleared check, run by every completed death effect.</summary>
    void dealWin();
}

/// <summary>
/// The battlefield, a plain object the battle makes and the world keeps: its layers and camera, the
/// home the enemies march on, the enemies' and the numbers' templates, the battle's state and the
/// kill count, and what shows hits and deaths. What works on it is given it when it is made: an
/// enemy (<see cref="SpawnEnemy"/>), a number, an effect, the hero's part of the field. The field
/// names nothing of the rooms above: the hero's side (<see cref="hero"/>), the enemies' shots
/// (<see cref="shots"/>) and the battle's rules (<see cref="rules"/>) answer through the interfaces
/// above, in their own rooms.
/// </summary>
public sealed class EnemyField
{
    public Camera main_camera;
    public GameObject sp_layer;
    public GameObject bullet_layer;
    public GameObject num_layer;
    public GameObject hun_layer;
    public Template role_hit;
    public Template efx_dead;
    public Template[] sp_enemy;
    public Template sp_game_num;
    public Template sp_game_big_num;
    public GameObject[] bullet_move_wide;
    public GameObject sp_home;
    public StateType game_state;
    public int kill_enemy_num;
    /// <summary>The run's report (a service of the world), handed by the scene builder: what happens on the field is told to it.</summary>
    public RunReport report;

    /// <summary>The lift of the bottom wall above the view's lower edge.</summary>
    public const float BottomWallLift = 5.0f;

    /// <summary>Numbers appear this far above the point that was hit.</summary>
    static readonly Vector3 NumberRaise = new(0, 1.5f, 0);

    World world;

    /// <summary>The hero's side of the field, set by the battle as it opens the field.</summary>
    public IHeroSide hero { get; private set; }

    /// <summary>The enemies' shots, set by the battle as it opens the field.</summary>
    public IEnemyShots shots { get; private set; }

    /// <summary>The battle's answers, set by the battle as it opens the field.</summary>
    public IEnemyRules rules { get; private set; }

    /// <summary>
    /// The world height no floating number's text goes past: the lower edge of the HUD's top band, set
    /// by the scene. A property, not a field, since it is layout and not state of the run.
    /// </summary>
    public float num_ceiling { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The <see cref="App.hit_marks"/> setting as the numbers read it. Numbers are made at every hit, so
    /// the store is read once at the start and again at each change of the settings, not per number.
    /// </summary>
    public bool num_marks { get; private set; }

    /// <summary>Opens the field in <paramref name="world"/>, answered by <paramref name="hero"/>, <paramref name="shots"/> and <paramref name="rules"/>.</summary>
    public void open(World world, IHeroSide hero, IEnemyShots shots, IEnemyRules rules)
    {
        this.world = world;
        this.hero = hero;
        this.shots = shots;
        this.rules = rules;
        App.SettingsChanged += ReadNumberMarks;
        ReadNumberMarks();
    }

    /// <summary>The battle has gone: the field no longer follows the settings.</summary>
    public void close() => App.SettingsChanged -= ReadNumberMarks;

    void ReadNumberMarks() => num_marks = App.hit_marks == 1;

    /// <summary>Told with the boss whenever its health changes: the boss's bar follows it.</summary>
    public event Action<EnemyGame> BossHealthChanged;
    /// <summary>Told when the boss has fallen: its bar goes.</summary>
    public event Action BossFallen;

    public void dealBossHp(EnemyGame boss) => BossHealthChanged?.Invoke(boss);

    public void dealBossDead() => BossFallen?.Invoke();

    public void addGameNum(Vector3 pos, int t_num, int type)
    {
        var go = world.Instantiate(sp_game_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(this, t_num, type);
    }

    public void addGameBigNum(Vector3 pos, int t_num)
    {
        var go = world.Instantiate(sp_game_big_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(this, t_num, SpNum.BigType);
    }

    public GameObject addGameEnemyFenLie(int index, Vector3 pos, int hp, float t_scale)
    {
        var go = SpawnEnemy(sp_enemy[index], pos);
        var enemy = go.GetComponent<EnemyGame>();
        enemy.enemy_hp = hp;
        enemy.is_fen_lie = true;
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
        return go;
    }

    public GameObject SpawnEnemy(Template template, Vector3 pos)
    {
        var go = world.Instantiate(template, pos, 0f, sp_layer);
        go.GetComponent<EnemyGame>().init(this);
        return go;
    }

    /// <summary>Keeps the walls at the edges of the view, the bottom one lifted to the home's line.</summary>
    public void dealMoveWide()
    {
        bullet_move_wide[0].Position = main_camera.ViewportToWorldPoint(new Vector2(0f, 0.5f));
        bullet_move_wide[1].Position = main_camera.ViewportToWorldPoint(new Vector2(1f, 0.5f));
        bullet_move_wide[2].Position = main_camera.ViewportToWorldPoint(new Vector2(0.5f, 1f));
        bullet_move_wide[3].Position = main_camera.ViewportToWorldPoint(new Vector2(0.5f, 0f)) + new Vector3(0, BottomWallLift, 0);
    }
}
