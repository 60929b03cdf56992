using Homestand.Desktop.Loop;
using Homestand.Desktop;
using Homestand.Desktop.Replays;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Sim;

/// <summary>One piece of work for a worker: a fresh profile and seed, played for one run or a whole campaign.</summary>
public sealed record Job(int Id, int SettingIndex, Setting Setting, int Seed)
{
    /// <summary>Hand back the job's input as a script the desktop program can replay, and its replays.</summary>
    public bool WantScript { get; init; }
}

/// <summary>
/// A simulated player. It plays the desktop game's own session headless, frame by frame, and acts
/// only as a player can: before a frame it clicks at most one control, by its name, through the
/// desktop input (a window pixel through the letterbox, as a mouse click would arrive); after the
/// frame it reads the scene to see what happened. It never changes the game's state itself, except
/// to set up the profile's purchases before the launch and to let the wall clock run on to the
/// next free run between the runs of a campaign, as a player who comes back later would find it.
/// </summary>
public sealed class Player
{
    /// <summary>The wall clock every job starts at, so the daily reset and the free-run clock are the same for every job.</summary>
    public static readonly DateTime StartTime = new(2026, 3, 15, 12, 0, 0);

    /// <summary>A run that lasts longer than this (two hours of game) is stuck, not played.</summary>
    const int MaxFramesPerRun = 2 * 60 * 60 * 60;

    enum VideoFor { None, Card, Double }

    readonly Job job;
    readonly Setting setting;
    readonly GameSession session;
    readonly DesktopInput input;
    readonly FrameRunner runner;
    readonly Letterbox box;
    readonly ManualClock clock;
    readonly Random choices;
    readonly List<RunRecord> records = new();
    readonly List<(int frame, string control)> clicks = new();
    readonly List<Replay> replays = new();
    readonly Dictionary<EnemyGame, bool> striking = new();

    VideoFor videoFor;
    bool cardTaken;
    bool doubled;
    string? lastClicked;
    object? lastToken;
    bool lastGone = true;

    RunRecord? run;
    bool inBattle;
    bool wasFighting;
    bool rewardSeen;
    bool resultSeen;
    long startSteps;
    int startMoney;
    int runStartFrame;
    int lastDamage;
    readonly List<string> picks = new();

    Player(Job job, GameSession session, ManualClock clock)
    {
        this.job = job;
        setting = job.Setting;
        this.session = session;
        this.clock = clock;
        input = new DesktopInput(session.World, session.Host);
        runner = new FrameRunner(session, input, null, null);
        var (w, h) = Letterbox.InitialWindowSize(int.MaxValue, int.MaxValue);
        box = Letterbox.Fit(w, h);
        // The player's own choices draw from their own sequence: the game's random numbers stay the game's.
        choices = new Random(unchecked(job.Seed * 7919 + 17));
    }

    /// <summary>The job's runs, in the order played.</summary>
    public IReadOnlyList<RunRecord> Runs => records;

    /// <summary>
    /// The replays kept as the job played, each from the launch to a run's reward, when the job asked for
    /// its input: those of the runs before the player first moved the clock on, which no replay repeats.
    /// </summary>
    public IReadOnlyList<Replay> Replays => replays;

    bool clockMoved;

    /// <summary>
    /// The job's input as the desktop program's script: every click at the world frame before which it
    /// was made, a state dump after each run's end (run1.json, ...) and the quit. From a fresh profile the
    /// window replays the same runs to the same state hashes.
    /// </summary>
    public List<string> Script()
    {
        var lines = clicks.Select(c => (c.frame, line: $"{c.frame} click {c.control}"))
            .Concat(records.Select((r, n) => (frame: r.EndFrame + 1, line: $"{r.EndFrame + 1} dump run{n + 1}.json")))
            .OrderBy(x => x.frame).Select(x => x.line).ToList();
        lines.Add($"{runner.Frame + 1} quit");
        return lines;
    }

    /// <summary>
    /// Plays the job in a new session on a fresh profile file in <paramref name="folder"/> and returns
    /// its runs. <paramref name="assets"/> replaces shipped content (the skill table, a balance file) when given.
    /// </summary>
    public static Player Play(Job job, string folder, AssetStore? assets, ILog log)
    {
        string profile = Path.Combine(folder, $"job{job.Id}.db");
        DeleteProfile(profile);
        var parsed = LaunchOptions.Parse(new[] { "--profile", profile, "--seed", job.Seed.ToString(), "--ads", "instant" });
        var clock = new ManualClock(StartTime);
        // The scene's singletons are static: a worker plays its jobs one after another, each from a clean start.
        try
        {
            Buy(profile, job.Setting, log);
            Player? player = null;
            Action<Replay>? keep = job.WantScript ? r => { if (!player!.clockMoved) player.replays.Add(r); } : null;
            using (var session = GameSession.Start(parsed.Options!, log, new SilentAudioOutput(), clock, assets, keep))
            {
                player = new Player(job, session, clock);
                player.PlayAll();
            }
            return player!;
        }
        finally
        {
            DeleteProfile(profile);
        }
    }

    /// <summary>
    /// The setting's purchases, made on the fresh profile before the launch, as a player who bought them
    /// comes to the game: the launch's replay starts from them as the runs do.
    /// </summary>
    static void Buy(string profile, Setting setting, ILog log)
    {
        int[] bought = { setting.Hp, setting.Atk, setting.Speed };
        if (bought.All(b => b == 0)) return;
        using var store = new SqliteSettingsStore(profile, log);
        for (int k = 0; k < bought.Length; k++)
            if (bought[k] != 0) App.storeBought(store, k, bought[k]);
        store.Save();
    }

    static void DeleteProfile(string path)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var p in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(p)) File.Delete(p);
    }

    void PlayAll()
    {
        while (records.Count < setting.CampaignRuns)
        {
            if (runner.Frame - runStartFrame > MaxFramesPerRun)
                throw new InvalidOperationException($"job {job.Id}: run {records.Count + 1} made no end in {MaxFramesPerRun} frames; " +
                    $"screens shown: {string.Join(", ", session.World.AllObjects().Where(o => o.Name.StartsWith("ui_") && o.ActiveInHierarchy).Select(o => o.Name))}; " +
                    $"paused for: {string.Join(", ", session.World.PauseReasons)}; last click {lastClicked}");
            Act();
            runner.RunFrame(box);
            if (runner.Finished) throw new InvalidOperationException($"job {job.Id}: the game quit at frame {runner.Frame}");
            Observe();
        }
    }

    App Game => App.Instance;

    static bool Shows(Component c) => c != null && c.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Clicks a control a player could press now. The same control is not clicked again until it has
    /// gone away once (a fade or a closing screen may let a second press through), unless the click is
    /// for a new <paramref name="token"/> (a new level-up's card, another screen's control of the same
    /// name) or a repeat is meant (buying again).
    /// </summary>
    bool Click(string control, object? token = null, bool repeat = false)
    {
        if (!repeat && control == lastClicked && token == lastToken && !lastGone) return false;
        if (!input.CanReach(control)) return false;
        input.ClickControl(box, control);
        clicks.Add((runner.Frame + 1, control));
        lastClicked = control;
        lastToken = token;
        lastGone = false;
        return true;
    }

    void Act()
    {
        var app = Game;
        if (app == null || app.World == null) return;
        if (lastClicked != null && !lastGone && !input.CanReach(lastClicked)) lastGone = true;

        if (Shows(app.ui_logo))
        {
            Click("btn_yes");
            return;
        }
        if (Shows(app.ui_video))
        {
            AnswerVideo();
            return;
        }
        if (Shows(app.ui_teach))
        {
            Click("btnClose", app.ui_teach);
            return;
        }
        if (Shows(app.ui_get))
        {
            if (setting.Videos.Double && !doubled)
            {
                if (Click("btn_video"))
                {
                    doubled = true;
                    videoFor = VideoFor.Double;
                }
                return;
            }
            Click("btnOK", app.ui_get);
            return;
        }
        if (Shows(app.ui_end))
        {
            Spend();
            return;
        }
        if (Shows(app.ui_levelup))
        {
            LevelUp(app.ui_levelup);
            return;
        }
        cardTaken = false;
        if (inBattle && App.gk_small_index >= setting.WaveCap && run != null && !run.Capped)
        {
            EndRun(capped: true);
            return;
        }
        if (Shows(app.ui_cover) && !Shows(app.ui_change) && records.Count < setting.CampaignRuns) StartRun(app);
    }

    void StartRun(App app)
    {
        if (app.ui_cover.btn_start.ActiveInHierarchy)
        {
            Click("btn_start");
            return;
        }
        // The free run is not ready yet: come back when it is, as a player would.
        var ready = new DateTime(1970, 1, 1).AddSeconds(App.power_time);
        if (clock.LocalNow >= ready) return;
        clock.LocalNow = ready;
        clockMoved = true;
    }

    void AnswerVideo()
    {
        switch (videoFor)
        {
            case VideoFor.Card:
            case VideoFor.Double:
                if (Click("btnVideo1")) videoFor = VideoFor.None;
                return;
            default:
                // The only video the game offers by itself: the revival.
                if (setting.Videos.Revive)
                {
                    if (Click("btnVideo1")) run!.Revived = true;
                }
                else Click("btnVideo0");
                return;
        }
    }

    void LevelUp(UI_LevelUp screen)
    {
        var buttons = screen.btn_skill_select;
        int card = Array.FindIndex(buttons, b => b.btn_index == BtnSkillSelect.VideoOffer);
        if (setting.Videos.Card && !cardTaken && card >= 0 && Shows(buttons[card]))
        {
            if (Click(buttons[card].GameObject.Name, buttons[card].skill_data))
            {
                cardTaken = true;
                videoFor = VideoFor.Card;
                Learned(buttons[card].skill_data, video: true);
            }
            return;
        }
        var free = buttons.Where(b => b.btn_index != BtnSkillSelect.VideoOffer && Shows(b)).ToList();
        if (free.Count == 0) return;
        var pick = Choose(free);
        if (Click(pick.GameObject.Name, pick.skill_data)) Learned(pick.skill_data, video: false);
    }

    void Learned(SkillAll skill, bool video)
    {
        if (run!.FirstPick < 0 && !video) run.FirstPick = skill.sk_index;
        picks.Add($"{skill.sk_index}.{skill.sk_level}{(video ? "v" : "")}");
    }

    BtnSkillSelect Choose(List<BtnSkillSelect> free)
    {
        var strategy = setting.Picks;
        switch (strategy.Kind)
        {
            case PickKind.Random:
                return free[choices.Next(free.Count)];
            case PickKind.Order:
                return free.OrderBy(b => Rank(strategy.Order!, b.skill_data.sk_index)).First();
            case PickKind.Greedy:
                return free.OrderByDescending(b => Gain(b.skill_data)).First();
            default:
                return free[0];
        }
    }

    static int Rank(int[] order, int skill)
    {
        int i = Array.IndexOf(order, skill);
        return i < 0 ? order.Length : i;
    }

    /// <summary>What taking the offer adds to the hero's <see cref="HitsPerSecond"/> over the level it owns.</summary>
    static double Gain(SkillAll offer)
    {
        var owned = GameBattle.Instance.hero.skills.getGameSkillByIndex(offer.sk_index);
        return HitsPerSecond(offer) - (owned == null ? 0 : HitsPerSecond(owned));
    }

    /// <summary>
    /// A simple score of a skill at a level, read from its table values: about how many hits a second
    /// it lands (a pierce, a bomb, a fan's spread and a slowing area are weighed by rough guesses).
    /// </summary>
    public static double HitsPerSecond(SkillAll s)
    {
        static double Per(float cooldown) => cooldown > 0 ? 1.0 / cooldown : 0;
        switch (s.sk_index)
        {
            case SkillSlot.Arrows:
                var aimed = AimedShots.Of(s);
                return aimed.Targets * Per(aimed.Cooldown) * (aimed.Pierce != 0 ? 1.5 : 1);
            case SkillSlot.Roaming:
                var body = RoamingBody.Of(s);
                return body.Speed * body.Scale * 0.5;
            case SkillSlot.Bomb:
                var bomb = PartnerShot.Of(s);
                return (1 + 2 * bomb.Scale) * Per(bomb.Cooldown);
            case SkillSlot.Fan:
                var fan = FanShots.Of(s);
                return fan.Shots * 0.5 * Per(fan.Cooldown);
            case SkillSlot.Chain:
                var chain = ChainShot.Of(s);
                return (chain.Hops + 1) * Per(chain.Cooldown);
            case SkillSlot.Frost:
                var area = PartnerShot.Of(s);
                return area.Scale * 1.5 * Per(area.Cooldown);
            default:
                return 0;
        }
    }

    void Spend()
    {
        if (!resultSeen) return;
        if (setting.IsCampaign && records.Count + 1 < setting.CampaignRuns)
        {
            int k = NextPurchase(setting.Policy!.Value);
            if (k >= 0)
            {
                Click("btnSelect" + k, repeat: true);
                return;
            }
        }
        FinishRun();
        if (records.Count < setting.CampaignRuns) Click("btnOK", Game.ui_end);
    }

    static int Price(int k)
    {
        int n = App.getValueAddCount(k) + 1;
        return n * n;
    }

    /// <summary>The stat the policy buys next with the badges at hand, or -1 to keep them.</summary>
    static int NextPurchase(SpendPolicy policy)
    {
        int money = App.total_money;
        int k = policy switch
        {
            SpendPolicy.Attack => 1,
            SpendPolicy.Balanced => Enumerable.Range(0, 3).OrderBy(App.getValueAddCount).First(),
            _ => Enumerable.Range(0, 3).OrderBy(Price).First(),
        };
        return Price(k) <= money ? k : -1;
    }

    void Observe()
    {
        var app = Game;
        var battle = GameBattle.Instance;
        if (app == null || battle == null) return;
        // A run starts when the battle comes up; the battle and its HUD stay up beneath the reward and result.
        bool fighting = Shows(app.ui_game) && battle.GameObject.ActiveInHierarchy;
        bool started = fighting && !wasFighting;
        wasFighting = fighting;
        if (started)
        {
            run = new RunRecord();
            inBattle = true;
            rewardSeen = resultSeen = doubled = false;
            picks.Clear();
            striking.Clear();
            startSteps = session.World.FixedStepCount;
            startMoney = App.total_money;
            lastDamage = 0;
        }
        if (run == null) return;
        if (inBattle) CountDamage(battle);
        if (Shows(app.ui_get) && !rewardSeen)
        {
            rewardSeen = true;
            EndRun(capped: false);
        }
        if (Shows(app.ui_end) && !resultSeen)
        {
            resultSeen = true;
            run.Coins = App.total_money - startMoney;
        }
    }

    /// <summary>
    /// The battle is over: by the hero's fall (the reward shows) or at the wave cap, where the player
    /// leaves and the run brings in nothing.
    /// </summary>
    void EndRun(bool capped)
    {
        inBattle = false;
        run!.Capped = capped;
        run.Waves = capped ? setting.WaveCap : App.gk_small_index;
        run.BattleSeconds = (session.World.FixedStepCount - startSteps) * (double)World.FixedStep;
        run.Level = App.game_level;
        run.Picks = string.Join(" ", picks);
        run.Hash = StateDump.Hash(session.World, typeof(App), GameBattle.Instance);
        run.EndFrame = runner.Frame;
        if (capped)
        {
            if (records.Count + 1 < setting.CampaignRuns) LeaveBattle();
            FinishRun();
        }
    }

    /// <summary>From the pause, the way a player leaves a run: no reward, no result screen.</summary>
    void LeaveBattle()
    {
        var app = Game;
        for (int frames = 0; !Shows(app.ui_cover); frames++)
        {
            if (frames > 600) throw new InvalidOperationException($"job {job.Id}: the run could not be left from the pause");
            Click(Shows(app.ui_pause) ? "btnExit" : "btnPause", repeat: true);
            runner.RunFrame(box);
        }
    }

    void FinishRun()
    {
        if (run == null) return;
        for (int k = 0; k < 3; k++) run.Bought[k] = App.getValueAddCount(k);
        run.Money = App.total_money;
        run.Frames = runner.Frame - runStartFrame;
        records.Add(run);
        run = null;
        runStartFrame = runner.Frame;
    }

    /// <summary>
    /// Who took the health lost this frame: each enemy that struck the home in it (its strike begins
    /// the one-second wait between strikes) for its attack, and whatever is left, the enemies' shots.
    /// </summary>
    void CountDamage(GameBattle battle)
    {
        int now = App.game_del_hp;
        // A revival starts the count again from 0.
        int lost = now >= lastDamage ? now - lastDamage : now;
        lastDamage = now;
        var seen = new List<EnemyGame>();
        var children = battle.field.sp_layer.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i].Tag == "game_enemy" ? children[i].GetComponent<EnemyGame>() : null;
            if (e == null) continue;
            seen.Add(e);
            bool was = striking.TryGetValue(e, out bool w) && w;
            if (e.is_atking && !was && lost > 0)
            {
                int part = Math.Min(e.enemy_atk, lost);
                run!.Damage[(int)e.enemy_index] += part;
                lost -= part;
            }
        }
        striking.Clear();
        foreach (var e in seen) striking[e] = e.is_atking;
        if (lost > 0) run!.Damage[Strikers.Shots] += lost;
    }
}
