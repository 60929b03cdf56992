using Homestand.Engine.Audio;
using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>
/// The application controller: start-up, the run-wide counters, and the end of a battle. It names
/// no screen: the screens listen to its <see cref="Opening"/> and <see cref="RunEnded"/>. The stored
/// profile accessors are in App.Profile.cs, the clocks in App.Time.cs, a run's counters in RunState.cs.
/// </summary>
public sealed partial class App : SingletonBehaviour<App>
{
    public AudioSource as_ui;
    public AudioSource as_game;
    public AudioSource as_dead;
    /// <summary>The run's report (a service of the world), handed by the scene builder: the end of a run files it.</summary>
    public RunReport report;

    /// <summary>The run being played in the current world, or the last one played; a new run replaces it whole.</summary>
    public static RunState run => Local<RunState>();

    // The run's counters by the names the whole game uses; they live in the run's own record.
    public static int gk_small_index { get => run.gk_small_index; set => run.gk_small_index = value; }
    public static bool level_up_is_show { get => run.level_up_is_show; set => run.level_up_is_show = value; }
    public static int game_level { get => run.game_level; set => run.game_level = value; }
    public static int game_exp { get => run.game_exp; set => run.game_exp = value; }
    public static int game_max_exp { get => run.game_max_exp; set => run.game_max_exp = value; }
    public static int game_del_hp { get => run.game_del_hp; set => run.game_del_hp = value; }
    public static int base_hp_add { get => run.base_hp_add; set => run.base_hp_add = value; }
    public static int base_atk_add { get => run.base_atk_add; set => run.base_atk_add = value; }
    public static float base_atk_speed { get => run.base_atk_speed; set => run.base_atk_speed = value; }
    public static Result_type game_result { get => run.game_result; set => run.game_result = value; }

    public const int SIGN_MAX = 5;
    public const int POWER_CD = 3600;
    public const int POWER_MAX = 50;

    /// <summary>Told on the cover when the stored profile could not be read and a fresh one began (the old file is kept beside it).</summary>
    public const string ProfileSetAsideNotice = "无法读取的数据已保存，游戏重新开始。";

    /// <summary>Told on the cover when a stored value was read as its default: the key, the value it counts as, where the copy of the profile is.</summary>
    public const string ProfileUnreadableNotice = "存档里的 {0} 无法读取，按 {1} 计算；原来的存档已另存为：{2}";

    /// <summary>Starts a run's record afresh: everything a run counts starts from nothing.</summary>
    public static void beginRun() => SetLocal(new RunState());

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        World.TargetFrameRate = 60;
        World.KeepScreenOn = true;
    }

    // No flow of the game runs the daily reset, so a new day is noticed when the game is launched.
    // A duplicate is only destroyed at the end of its first frame, so it must not start the game a second time.
    protected override void Start()
    {
        if (Instance != this) return;
        resetDay();
        Launched?.Invoke();
    }

    /// <summary>Told once, at the end of the application's start, after the day's reset: the skill table is read then, and its read opens the first screen.</summary>
    public event Action Launched;

    /// <summary>Told once, at the end of the skill-table read: the screens bring up the first one.</summary>
    public event Action Opening;

    /// <summary>Told when a run has ended and its result is recorded: the screens show the reward.</summary>
    public event Action RunEnded;

    /// <summary>Told when the player has taken the reward of the run that ended: nothing of that run is left to decide.</summary>
    public event Action RewardTaken;

    public void rewardTaken() => RewardTaken?.Invoke();

    /// <summary>
    /// Told when the player asks to watch a run: the one a stored report tells, or, for null, the run
    /// that just ended. A host that cannot play it does not listen; one that finds no replay of it
    /// answers <c>replayMissing</c> or <c>replayRefused</c> to the report (<c>ui/UI_Report.cs</c>).
    /// </summary>
    public event Action<RunRecord> ReplayAsked;

    public void askReplay(RunRecord stored) => ReplayAsked?.Invoke(stored);

    /// <summary>Brings up the first screen; runs once, at the end of the skill-table read.</summary>
    public void init()
    {
        Opening?.Invoke();
        big_map_open = 0;
    }

    public void resultGame(Result_type index)
    {
        game_result = index;
        report.finish();
        // The best result counts waves cleared, not the wave the run ended in.
        if (best_gk_num < gk_small_index) best_gk_num = gk_small_index;
        RunEnded?.Invoke();
    }

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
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
