using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Game.battle;

/// <summary>
/// The battle controller: the battle state machine and its gate, over the parts it makes as it is
/// made, plain objects the world keeps: the field (<see cref="field"/>), the hero's part of it
/// (<see cref="hero"/>), the enemies' shots (<see cref="shots"/>, made with the hero's part) and the
/// waves (<see cref="waves"/>). It answers what the parts ask of the battle (<see cref="IEnemyRules"/>,
/// <see cref="IHeroRules"/>). The run's operations, the wave check, effects and pickups are in the
/// other GameBattle files.
/// </summary>
public sealed partial class GameBattle : SingletonBehaviour<GameBattle>, IEnemyRules, IHeroRules
{
    /// <summary>The battlefield: layers, camera, the home, the enemies' templates, the battle's state and the kill count.</summary>
    public readonly EnemyField field = new();

    /// <summary>The hero's part of the field: the hero, its templates, volleys and projectiles.</summary>
    public readonly HeroField hero;

    /// <summary>The enemies' shots.</summary>
    public readonly EnemyShots shots;

    /// <summary>The waves: their size and spawn list, the spawns, the boss.</summary>
    public readonly BattleWaves waves;

    public GameBattle()
    {
        hero = new HeroField(field);
        shots = new EnemyShots(hero);
        waves = new BattleWaves(field);
    }

    public Template sp_item;
    public GameObject bullet_wide;

    /// <summary>Physics steps counted toward handling a decided battle.</summary>
    public int counter_state;
    /// <summary>The wave's gate (<see cref="WaveGate"/>): closed while its banner is up.</summary>
    public int game_battle_state;

    /// <summary>
    /// Seconds from a decided battle to its end being handled. Deciding it sets the count to the full
    /// delay, not 0, so the end is handled on the first step after the decision.
    /// </summary>
    public const float EndDelay = 1.0f;

    /// <summary>The revival offer's text.</summary>
    public const string ReliveText = "观看完整视频，复活继续战斗？";

    /// <summary>
    /// The split of an Enemy1 and the burst of an Enemy5 clone the template of their own kind, so the
    /// common list holds one template per kind, in kind order.
    /// </summary>
    public const int CommonKinds = (int)EnemyType.Enemy5 + 1;
    /// <summary>Waves pick their enemies at random among the first five common kinds.</summary>
    public const int RandomKinds = 5;

    static readonly string[] actorLayerTags = { "efx", "game_enemy", "js_hand", "partner" };
    static readonly string[] bulletLayerTags = { "bullet", "sp_atk1" };
    static readonly string[] pickupLayerTags = { "item", "jianshu", "efx", "fuzhou", "js_hand", "toward" };
    static readonly string[] numberLayerTags = { "num" };

    /// <summary>Told when a run is being prepared, before its field is laid: no level-up stays open.</summary>
    public event Action Preparing;
    /// <summary>Told when a run's battle begins: the tutorial's hint goes.</summary>
    public event Action Started;
    /// <summary>Told with the answer to give when the fallen hero may revive for a video.</summary>
    public event Action<Action<bool>> ReliveOffered;
    /// <summary>Told when the player asks to pause a battle still being fought.</summary>
    public event Action PauseAsked;
    /// <summary>Told when the experience bar has filled: the level-up offers open.</summary>
    public event Action LevelReached;
    /// <summary>Told when a wave's banner should show.</summary>
    public event Action WaveShown;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        field.open(World, hero, shots, this);
        hero.open(World, this);
        shots.open(World);
        waves.open(World);
        CheckTemplates();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) field.close();
        base.OnDestroy();
    }

    /// <summary>
    /// A battlefield laid out with too few templates would fail in the middle of a wave, the first time
    /// a missing kind is drawn; it is refused here, before the game starts.
    /// </summary>
    void CheckTemplates()
    {
        if (field.sp_enemy == null || field.sp_enemy.Length < CommonKinds)
            throw new InvalidOperationException(
                $"GameBattle.sp_enemy holds {field.sp_enemy?.Length ?? 0} enemy templates; it needs {CommonKinds}, " +
                "one per kind Enemy0..Enemy5 in kind order (waves draw from the first five, and a splitting " +
                "or bursting enemy clones the template of its own kind).");
        for (int i = 0; i < field.sp_enemy.Length; i++)
            if (field.sp_enemy[i] == null)
                throw new InvalidOperationException($"GameBattle.sp_enemy[{i}] (kind {(EnemyType)i}) is empty.");
        if (waves.sp_boss == null || waves.sp_boss.Length < 1 || waves.sp_boss[0] == null)
            throw new InvalidOperationException("GameBattle.sp_boss needs at least one boss template (boss waves spawn sp_boss[0]).");
    }

    public void initStart()
    {
        game_battle_state = WaveGate.Closed;
        hero.sp_role.role_canvas.SetActive(false);
        Preparing?.Invoke();
        App.level_up_is_show = false;
        bullet_wide.SetActive(false);
        hero.spAtk1 = null;
    }

    public void initGame()
    {
        field.kill_enemy_num = 0;
        cleanGame();
        bullet_wide.SetActive(true);
        waves.dealBattleData();
        App.game_del_hp = 0;
        App.game_result = Result_type.Count;
        hero.sp_role.init();
        field.game_state = StateType.None;
        counter_state = 0;
        var app = App.Instance;
        app.as_ui.Stop();
        if (App.is_sound == 1) app.as_game.Play();
        Started?.Invoke();
        hero.dealStats();
        game_battle_state = WaveGate.Closed;
    }

    public void cleanGame()
    {
        game_battle_state = WaveGate.Closed;
        // A next-wave routine still waiting for the last pickups would bring the next wave's banner
        // up behind whatever screen comes next.
        StopAllRoutines();
        DestroyTagged(field.sp_layer, actorLayerTags);
        DestroyTagged(field.bullet_layer, bulletLayerTags);
        DestroyTagged(field.hun_layer, pickupLayerTags);
        DestroyTagged(field.num_layer, numberLayerTags);
    }

    // Destruction waits for the end of the frame, so the child list does not change under the loop.
    void DestroyTagged(GameObject layer, string[] tags)
    {
        var children = layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (Array.IndexOf(tags, children[i].Tag) >= 0) World.Destroy(children[i]);
    }

    protected override void FixedUpdate(float dt)
    {
        if (field.game_state == StateType.None) field.report.fought();
        if (game_battle_state == WaveGate.Closed) return;
        field.dealMoveWide();
        if (field.game_state == StateType.None) waves.CreateEnemy();
        if (field.game_state == StateType.Win)
        {
            counter_state++;
            if (counter_state >= StepTimer.Steps(EndDelay))
            {
                field.game_state = StateType.Count;
                counter_state = 0;
                App.Instance.resultGame(Result_type.Win);
            }
        }
        if (field.game_state == StateType.Lose)
        {
            counter_state++;
            if (counter_state >= StepTimer.Steps(EndDelay))
            {
                field.game_state = StateType.Count;
                counter_state = 0;
                if (hero.sp_role.can_relive != 0) App.Instance.resultGame(Result_type.Lose);
                else ReliveOffered?.Invoke(gameRelive);
            }
        }
    }

    public void dealGameState(bool is_win)
    {
        if (field.game_state != StateType.None) return;
        field.game_state = is_win ? StateType.Win : StateType.Lose;
        counter_state = StepTimer.Steps(EndDelay);
    }

    public void btnPause()
    {
        if (game_battle_state != WaveGate.Closed && field.game_state == StateType.None) PauseAsked?.Invoke();
    }

    public void gameRelive(bool is_success)
    {
        if (!is_success)
        {
            App.Instance.resultGame(Result_type.Lose);
            return;
        }
        hero.sp_role.makeRelive();
    }

    public void roleRelive()
    {
        field.game_state = StateType.None;
        App.game_del_hp = 0;
        hero.sp_role.dealHp();
    }

    public void ReflashGame() => waves.dealBattleData();

    /// <summary>Adds experience; a negative amount (a boss kill) fills the bar.</summary>
    public void getExp(int num)
    {
        if (num < 0) App.game_exp = App.game_max_exp;
        else App.game_exp += num;
        hero.dealStats();
        if (App.game_exp >= App.game_max_exp) dealLevelUp();
    }

    /// <summary>Starts a level afresh: what was left over from the last one is dropped.</summary>
    public void initExp()
    {
        App.game_exp = 0;
        App.game_max_exp = BattleBalance.MaxExp(App.game_level);
    }

    public void dealLevelUp()
    {
        App.game_level += 1;
        if (levers.heal_on_level_up) addJiaxueNum();
        initExp();
        hero.dealStats();
        LevelReached?.Invoke();
    }
}
