using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Engine.UI;
using Homestand.Game.Scene;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>A native host that records the game's calls and can be told how to answer.</summary>
public sealed class RecordingHost : INativeHost
{
    public List<string> Calls { get; } = new();
    /// <summary>What to answer a rewarded-video request with ("videoSuccess", "hideLoad", "hideLoadSkip"), or null for no answer.</summary>
    public string? VideoAnswer { get; set; }
    public NativeBridge? Bridge { get; set; }
    /// <summary>Runs at each call, before it is answered: lets a test see the game's state at that moment.</summary>
    public Action<string>? OnCall { get; set; }

    public void Call(string method, params object[] args)
    {
        Calls.Add(method);
        OnCall?.Invoke(method);
        if (method == "showRewardVideoAD" && VideoAnswer != null) Bridge?.Send(AdsManager.ReceiverName, VideoAnswer);
    }

    public int Count(string method) => Calls.Count(c => c == method);
}

/// <summary>
/// The whole game, headless: the real scene on a world with an in-memory profile, a hand-set clock,
/// a recording log and native host, and a fixed seed. Frames are stepped by hand.
/// </summary>
public sealed class GameHarness
{
    public const float FrameTime = World.FixedStep;

    /// <summary>
    /// A balance file that turns off what the shipped levers add to the rules (the guard after a hit,
    /// the heal at a wave clear, the drops), so a test of a rule sees the rule alone. Tests of those
    /// levers set them themselves; the shipped values are played by the simulator's and the desktop's tests.
    /// </summary>
    public const string RulesOnly = """
        hero.guard_after_hit = 0
        battle.heal_every_waves = 0
        battle.drop_exp1 = 0
        battle.drop_exp10 = 0
        battle.drop_money1 = 0
        battle.drop_money10 = 0
        """;

    /// <param name="store">Puts a store of the test's own in front of the in-memory profile.</param>
    /// <param name="log">Where the world logs instead of <see cref="Log"/>.</param>
    /// <param name="balance">The balance file the scene is built with; null for the shipped levers.</param>
    public GameHarness(int seed = 1, Action<MemorySettingsStore>? profile = null, GameOptions? options = null,
        string? skillTable = null, DateTime? now = null, bool start = true, Func<MemorySettingsStore, ISettingsStore>? store = null,
        ILog? log = null, string balance = RulesOnly)
    {
        Store = new MemorySettingsStore();
        // A profile that has closed the first battle's lesson, so a test's battle starts at once; the
        // lesson's own tests set it back to 0.
        Store.SetInt("first_game", 1);
        profile?.Invoke(Store);
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 15, 12, 0, 0));
        Log = new MemoryLog();
        Host = new RecordingHost();
        var assets = new AssetStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        if (skillTable != null) assets.Override(SceneBuilder.SkillTableAsset, skillTable);
        if (balance != null) assets.Override(SceneBuilder.BalanceAsset, balance);
        World = new World(new WorldServices
        {
            Random = new SeededRandom(seed),
            Clock = Clock,
            Log = log ?? Log,
            Settings = store?.Invoke(Store) ?? Store,
            NativeHost = Host,
            Assets = assets,
        });
        Host.Bridge = World.Bridge;
        World.Build(w => SceneBuilder.Build(w, options));
        if (start) Frame();
    }

    public World World { get; }
    public MemorySettingsStore Store { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public RecordingHost Host { get; }

    public App App => App.Instance;
    public GameBattle Battle => GameBattle.Instance;
    public UI_Game Hud => UI_Game.Instance;
    public SkillManager Skills => Battle.hero.skills;
    public RunReport Report => GameServices.Of(World).Get<RunReport>();

    /// <summary>One frame; at time scale 1 and the default length it holds exactly one physics step.</summary>
    public void Frame(float dt = FrameTime) => World.Frame(dt);

    public void Frames(int n, float dt = FrameTime)
    {
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>
    /// Runs frames until the condition holds and answers how many it took; fails after
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 20000, float dt = FrameTime)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) World.Frame(dt);
        }
        Assert.Fail($"condition not reached within {maxFrames} frames");
        return -1;
    }

    /// <summary>The active object of that name, or null.</summary>
    public GameObject? Find(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Clicks the active control of that name through the UI input, as a mouse would, and runs a frame:
    /// by default one of no length, or of <paramref name="dt"/>, as a player's click comes in a frame
    /// that goes on to run the world.
    /// </summary>
    public void Click(string name, float dt = 0)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"no active object named {name}");
        var rect = go.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{name} is not a UI object");
        var (center, _) = rect.GetRect();
        World.Input.Click(center);
        Frame(dt);
    }

    public void Key(string key)
    {
        World.Input.Key(key);
        Frame(0);
    }

    public List<GameObject> ChildrenTagged(GameObject layer, string tag) =>
        layer.Children.Where(c => c.Tag == tag && !c.IsDestroying).ToList();
}
