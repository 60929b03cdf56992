using System.Numerics;
using Homestand.Engine;
using Homestand.Game.app;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Game.battle;

/// <summary>
/// The battle controller: the field's layers, the hero and the templates, the battle state machine
/// and its gate. Waves, effects, pickups, volleys and projectiles are in the other GameBattle files.
/// </summary>
public sealed partial class GameBattle : SingletonBehaviour<GameBattle>
{
    public Camera main_camera;
    public GameObject sp_layer;
    public GameObject bullet_layer;
    public GameObject num_layer;
    public Template role_hit;
    public Template efx_atk2_bomb;
    public Template atk8_area;
    public Template efx_dead;
    public GameObject hun_layer;
    public SpRole sp_role;
    public Template[] bullet_partner;
    public Template sp_bullet_atk6;
    public Template enemy_bullet3;
    public Template enemy_bullet5;
    public Template enemy_bullet12;
    public Template sp_item;
    public Template[] sp_enemy;
    public Template[] sp_boss;
    public Template sp_atk1;
    public Template sp_game_num;
    public Template sp_game_big_num;
    public GameObject bullet_wide;
    public GameObject[] bullet_move_wide;
    public GameObject[] add_point;
    public GameObject sp_home;

    public GameObject spAtk1;
    public StateType game_state;
    /// <summary>Physics steps counted toward handling a decided battle.</summary>
    public int counter_state;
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

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        CheckTemplates();
    }

    /// <summary>
    /// A battlefield laid out with too few templates would fail in the middle of a wave, the first time
    /// a missing kind is drawn; it is refused here, before the game starts.
    /// </summary>
    void CheckTemplates()
    {
        if (sp_enemy == null || sp_enemy.Length < CommonKinds)
            throw new InvalidOperationException(
                $"GameBattle.sp_enemy holds {sp_enemy?.Length ?? 0} enemy templates; it needs {CommonKinds}, " +
                "one per kind Enemy0..Enemy5 in kind order (waves draw from the first five, and a splitting " +
                "or bursting enemy clones the template of its own kind).");
        for (int i = 0; i < sp_enemy.Length; i++)
            if (sp_enemy[i] == null)
                throw new InvalidOperationException($"GameBattle.sp_enemy[{i}] (kind {(EnemyType)i}) is empty.");
        if (sp_boss == null || sp_boss.Length < 1 || sp_boss[0] == null)
            throw new InvalidOperationException("GameBattle.sp_boss needs at least one boss template (boss waves spawn sp_boss[0]).");
    }

    public void initStart()
    {
        game_battle_state = 0;
        sp_role.role_canvas.SetActive(false);
        App.Instance.ui_levelup?.hideUI();
        App.level_up_is_show = false;
        bullet_wide.SetActive(false);
        spAtk1 = null;
    }

    public void initGame()
    {
        kill_enemy_num = 0;
        cleanGame();
        bullet_wide.SetActive(true);
        dealBattleData();
        App.game_del_hp = 0;
        App.game_result = Result_type.Count;
        sp_role.init();
        game_state = StateType.None;
        counter_state = 0;
        var app = App.Instance;
        app.as_ui.Stop();
        if (App.is_sound == 1) app.as_game.Play();
        app.ui_teach?.GameObject.SetActive(false);
        UI_Game.Instance?.dealUI();
        game_battle_state = 0;
    }

    public void cleanGame()
    {
        game_battle_state = 0;
        // A next-wave routine still waiting for the last pickups would bring the next wave's banner
        // up behind whatever screen comes next.
        StopAllRoutines();
        DestroyTagged(sp_layer, actorLayerTags);
        DestroyTagged(bullet_layer, bulletLayerTags);
        DestroyTagged(hun_layer, pickupLayerTags);
        DestroyTagged(num_layer, numberLayerTags);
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
        if (game_state == StateType.None) RunReport.fought();
        if (game_battle_state == 0) return;
        dealMoveWide();
        if (game_state == StateType.None) CreateEnemy();
        if (game_state == StateType.Win)
        {
            counter_state++;
            if (counter_state >= StepTimer.Steps(EndDelay))
            {
                game_state = StateType.Count;
                counter_state = 0;
                App.Instance.resultGame(Result_type.Win);
            }
        }
        if (game_state == StateType.Lose)
        {
            counter_state++;
            if (counter_state >= StepTimer.Steps(EndDelay))
            {
                game_state = StateType.Count;
                counter_state = 0;
                if (sp_role.can_relive != 0) App.Instance.resultGame(Result_type.Lose);
                else App.Instance.ui_video.showVideo(ReliveText, () => gameRelive(true), () => gameRelive(false));
            }
        }
    }

    public void dealGameState(bool is_win)
    {
        if (game_state != StateType.None) return;
        game_state = is_win ? StateType.Win : StateType.Lose;
        counter_state = StepTimer.Steps(EndDelay);
    }

    public void btnPause()
    {
        if (game_battle_state != 0 && game_state == StateType.None) App.Instance.ui_pause.show();
    }

    public void gameRelive(bool is_success)
    {
        if (!is_success)
        {
            App.Instance.resultGame(Result_type.Lose);
            return;
        }
        sp_role.makeRelive();
    }

    public void roleRelive()
    {
        game_state = StateType.None;
        App.game_del_hp = 0;
        sp_role.dealHp();
    }

    public void ReflashGame() => dealBattleData();
}

/// <summary>The battle by its usual name on the application, as the screens reach it.</summary>
public static class BattleOnApp
{
    extension(App app)
    {
        public GameBattle gameBattle => GameBattle.Instance;
    }
}
