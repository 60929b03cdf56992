using Homestand.Engine;
using Homestand.Game.ads;
using Homestand.Game.battle;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Game.app;

/// <summary>
/// The application controller: start-up, the registry of screens, the run-wide counters, and the
/// end of a battle. The stored profile accessors are in App.Profile.cs, the clocks in App.Time.cs.
/// </summary>
public sealed partial class App : SingletonBehaviour<App>
{
    public Logo ui_logo;
    public UI_Cover ui_cover;
    public UI_Game ui_game;
    public UI_Change ui_change;
    public UI_End ui_end;
    public GameBattle gameBattle;
    public UI_LevelUp ui_levelup;
    public UI_Hub ui_hub;
    public UI_TS ui_ts;
    public UI_Pause ui_pause;
    public UI_Teach ui_teach;
    public UI_Get ui_get;
    public UI_Video ui_video;
    public UI_Settings ui_settings;
    public UI_Keys ui_keys;
    public UI_Report ui_report;
    public AudioSource as_ui;
    public AudioSource as_game;
    public AudioSource as_dead;

    public static int gk_small_index;
    public static bool level_up_is_show;
    public static int game_level;
    public static int game_exp;
    public static int game_max_exp;
    public static int game_del_hp;
    public static int base_hp_add;
    public static int base_atk_add;
    public static float base_atk_speed;
    public static Result_type game_result = Result_type.Win;
    public static int SIGN_MAX = 5;
    public static int POWER_CD = 3600;
    public static int POWER_MAX = 50;

    /// <summary>Told on the cover when the stored profile could not be read and a fresh one began (the old file is kept beside it).</summary>
    public const string ProfileSetAsideNotice = "无法读取的数据已保存，游戏重新开始。";

    /// <summary>Puts every run-wide field back to its value at program start (tests run many worlds in one process).</summary>
    public static void ResetRunFields()
    {
        gk_small_index = 0;
        level_up_is_show = false;
        game_level = 0;
        game_exp = 0;
        game_max_exp = 0;
        game_del_hp = 0;
        base_hp_add = 0;
        base_atk_add = 0;
        base_atk_speed = 0f;
        game_result = Result_type.Win;
        SIGN_MAX = 5;
        POWER_CD = 3600;
        POWER_MAX = 50;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Bind(World);
        World.TargetFrameRate = 60;
        World.KeepScreenOn = true;
    }

    // No flow of the game runs the daily reset, so a new day is noticed when the game is launched.
    // A duplicate is only destroyed at the end of its first frame, so it must not start the game a second time.
    protected override void Start()
    {
        if (Instance != this) return;
        resetDay();
        CsvManager.Instance.ReadData();
    }

    /// <summary>Brings up the first screen; runs once, at the end of the skill-table read.</summary>
    public void init()
    {
        ui_cover.GameObject.SetActive(false);
        ui_game.GameObject.SetActive(false);
        ui_change.GameObject.SetActive(false);
        ui_end.GameObject.SetActive(false);
        ui_video.GameObject.SetActive(false);
        ui_ts.GameObject.SetActive(false);
        ui_pause.GameObject.SetActive(false);
        ui_teach.GameObject.SetActive(false);
        gameBattle.GameObject.SetActive(false);
        ui_levelup.hideUI();
        ui_hub.GameObject.SetActive(false);
        ui_cover.show();
        ui_logo.GameObject.SetActive(false);
        if (has_agree != 0) NativeCalls.initGameSDK(World);
        else ui_logo.Show(0);
        // Said once: the next launch opens the fresh profile, with nothing set aside.
        if (store.SetAside != null) ui_ts.show(ProfileSetAsideNotice);
        big_map_open = 0;
    }

    public void resultGame(Result_type index)
    {
        game_result = index;
        RunReport.finish();
        // The best result counts waves cleared, not the wave the run ended in.
        if (best_gk_num < gk_small_index) best_gk_num = gk_small_index;
        ui_levelup.hideUI();
        ui_get.show();
    }

    public bool checkMoney(int num)
    {
        if (total_money < num) return false;
        AddMoney(-num, null);
        return true;
    }

    public void AddMoney(int num, Action action)
    {
        total_money = Saturate((long)total_money + num);
        action?.Invoke();
    }

    public void ChangeEffect(Action action) => ui_change.Show(action);
}
