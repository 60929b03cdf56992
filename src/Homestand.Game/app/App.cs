using Homestand.Engine;

namespace Homestand.Game.app;

/// <summary>
/// The application controller: start-up, the run-wide counters, and the end of a battle. It names
/// no screen: the screens listen to its <see cref="Opening"/> and <see cref="RunEnded"/>. The stored profile accessors are in App.Profile.cs, the clocks in App.Time.cs.
/// </summary>
public sealed partial class App : SingletonBehaviour<App>
{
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
    }

    /// <summary>Told once, at the end of the skill-table read: the screens bring up the first one.</summary>
    public event Action Opening;

    /// <summary>Told when a run has ended and its result is recorded: the screens show the reward.</summary>
    public event Action RunEnded;

    /// <summary>Brings up the first screen; runs once, at the end of the skill-table read.</summary>
    public void init()
    {
        Opening?.Invoke();
        big_map_open = 0;
    }

    public void resultGame(Result_type index)
    {
        game_result = index;
        RunReport.finish();
        // The best result counts waves cleared, not the wave the run ended in.
        if (best_gk_num < gk_small_index) best_gk_num = gk_small_index;
        RunEnded?.Invoke();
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

}
