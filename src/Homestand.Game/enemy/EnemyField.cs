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

/// <summary>
/// The battlefield as the enemies know it: its layers and camera, the home they march on, the hero
/// they strike, and what shows their hits and deaths. The battle controller is built on it: the
/// hero's part of the field derives from it, and the battle's waves, pickups and state from that.
/// An enemy reaches the field as <c>EnemyField.Instance</c> and names nothing of the rooms above;
/// where the battle must answer (a death's effect and experience, a drop, the wave-cleared check,
/// an enemy's shot), it is asked here and answers in its own room.
/// </summary>
public abstract class EnemyField : SingletonBehaviour<EnemyField>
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

    /// <summary>The lift of the bottom wall above the view's lower edge.</summary>
    public const float BottomWallLift = 5.0f;

    /// <summary>Numbers appear this far above the point that was hit.</summary>
    static readonly Vector3 NumberRaise = new(0, 1.5f, 0);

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

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        App.SettingsChanged += ReadNumberMarks;
        ReadNumberMarks();
    }

    protected override void OnDestroy()
    {
        App.SettingsChanged -= ReadNumberMarks;
        base.OnDestroy();
    }

    void ReadNumberMarks() => num_marks = App.hit_marks == 1;

    /// <summary>Told with the boss whenever its health changes: the boss's bar follows it.</summary>
    public event Action<EnemyGame> BossHealthChanged;
    /// <summary>Told when the boss has fallen: its bar goes.</summary>
    public event Action BossFallen;

    public abstract IHeroTarget role { get; }

    public abstract void addDead(EnemyGame t_sp, float t_scale);

    /// <summary>What the death of an enemy of this kind may drop, where it died.</summary>
    public abstract void dealDrop(EnemyType kind, Vector3 pos);

    /// <summary>The wave-cleared check, run by every completed death effect.</summary>
    public abstract void dealWin();

    public abstract void addBullet_enemy3(Vector3 pos, int t_atk);

    public abstract void addBullet_enemy5(Vector3 pos, int t_atk);

    public void dealBossHp(EnemyGame boss) => BossHealthChanged?.Invoke(boss);

    public void dealBossDead() => BossFallen?.Invoke();

    public void addGameNum(Vector3 pos, int t_num, int type)
    {
        var go = World.Instantiate(sp_game_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(t_num, type);
    }

    public void addGameBigNum(Vector3 pos, int t_num)
    {
        var go = World.Instantiate(sp_game_big_num, pos + NumberRaise, 0f, num_layer);
        go.GetComponent<SpNum>().init(t_num, SpNum.BigType);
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

    protected GameObject SpawnEnemy(Template template, Vector3 pos)
    {
        var go = World.Instantiate(template, pos, 0f, sp_layer);
        go.GetComponent<EnemyGame>().init();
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
