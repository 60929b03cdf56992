/*
 * Checks the game's start-up and the state it keeps: the consent question, calls to the native
 * host, the coins, the best wave, and the singletons and persistent objects. Most tests launch
 * through GameHarness with a settings profile, and a later launch is played by building a second
 * harness from what the first one stored. Two tests build a bare World instead, to see the object
 * rules without the game, and one builds the scene itself with duplicates in it. Much state is
 * read from App's static members, which a new launch sets afresh and which are separate for each
 * thread.
 */
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>Profiles carried from one launch to the next.</summary>
static class Profiles
{
    /// <summary>
    /// Stands for a player who has already agreed, so the launch goes past the consent question. It
    /// has the shape of a profile callback and can be passed to GameHarness as it is.
    /// </summary>
    public static void Consented(MemorySettingsStore s) => s.SetInt("has_agree", 1);

    /// <summary>The next launch's profile: everything the last one stored.</summary>
    public static Action<MemorySettingsStore> CarriedFrom(MemorySettingsStore from) => to =>
    {
        // The store lists its values as text with a type name, so each is parsed and written back
        // through the setter of its own type. The copy is made when the new launch applies the
        // profile, not when CarriedFrom is called.
        foreach (var v in from.All())
        {
            switch (v.Type)
            {
                case "int": to.SetInt(v.Key, int.Parse(v.Value)); break;
                // Parsed with the invariant culture, since on a machine that writes decimals with
                // a comma the text would otherwise be misread.
                case "float": to.SetFloat(v.Key, float.Parse(v.Value, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: to.SetString(v.Key, v.Value); break;
            }
        }
    };
}

/// <summary>A singleton of its own, so the registration rules can be seen without any game start-up.</summary>
public sealed class ProbeSingleton : SingletonBehaviour<ProbeSingleton> { }

public class AppStartupTests
{
    /// <summary>
    /// The screens that must be hidden at start-up. The cover and the consent dialog are left out
    /// because their state depends on the launch, and the tests check them one by one. A new screen
    /// has to be added here to be covered.
    /// </summary>
    static IEnumerable<GameObject> Screens(App app) => new Component[]
    {
        app.ui_game, app.ui_change, app.ui_end, app.ui_video, app.ui_ts, app.ui_pause, app.ui_teach,
        GameBattle.Instance, app.ui_levelup, app.ui_hub, app.ui_get,
    }.Select(c => c.GameObject);

    [Fact]
    public void First_launch_shows_the_cover_with_the_consent_question_and_asks_the_host_nothing()
    {
        // Stored as 5 so that the 0 expected below can only come from the launch resetting it.
        var h = new GameHarness(profile: s => s.SetInt("big_map_open", 5));
        var app = h.App;
        Assert.True(app.ui_cover.GameObject.ActiveSelf);
        Assert.True(app.ui_logo.GameObject.ActiveSelf);
        Assert.True(app.ui_logo.btn_yes.ActiveSelf);
        Assert.True(app.ui_logo.btn_no.ActiveSelf);
        Assert.False(app.ui_logo.btn_close.ActiveSelf);
        // The object's name is the failure message, which tells which screen was left open.
        Assert.All(Screens(app), go => Assert.False(go.ActiveSelf, go.Name));
        Assert.Empty(h.Host.Calls);
        Assert.Equal(0, App.big_map_open);
        Assert.Equal((60, true), (h.World.TargetFrameRate, h.World.KeepScreenOn));
    }

    [Fact]
    public void A_new_application_counts_no_run_whatever_the_world_before_it_left()
    {
        _ = new GameHarness();
        // Makes the static run state differ from its starting values in each of the four fields,
        // so that the second launch has something to reset.
        App.gk_small_index = 7;
        App.game_del_hp = 3;
        App.game_result = Result_type.Lose;
        App.level_up_is_show = true;
        _ = new GameHarness();
        Assert.Equal((0, 0, Result_type.Win, false), (App.gk_small_index, App.game_del_hp, App.game_result, App.level_up_is_show));
    }

    [Fact]
    public void A_later_launch_shows_only_the_cover_and_asks_the_host_to_initialise_twice()
    {
        var h = new GameHarness(profile: Profiles.Consented);
        Assert.True(h.App.ui_cover.GameObject.ActiveSelf);
        Assert.False(h.App.ui_logo.GameObject.ActiveSelf);
        Assert.All(Screens(h.App), go => Assert.False(go.ActiveSelf, go.Name));
        // Two calls are expected when consent is already stored, against one when the player
        // agrees during the launch, as the next test shows.
        Assert.Equal(new[] { "initGameSDK", "initGameSDK" }, h.Host.Calls);
    }

    [Fact]
    public void Agreeing_stores_consent_before_the_host_is_asked_and_the_next_launch_does_not_ask_again()
    {
        var h = new GameHarness();
        int agreedWhenAsked = -1;
        // Reads the store at the moment the host is called, which catches consent written too
        // late. The starting value of -1 would remain if the host were not asked at all.
        h.Host.OnCall = m => { if (m == "initGameSDK") agreedWhenAsked = h.Store.GetInt("has_agree", 0); };
        h.Click("btn_yes");
        Assert.Equal(1, agreedWhenAsked);
        Assert.Equal(new[] { "initGameSDK" }, h.Host.Calls);
        Assert.False(h.App.ui_logo.GameObject.ActiveSelf);
        Assert.True(h.App.ui_cover.GameObject.ActiveSelf);

        var next = new GameHarness(profile: Profiles.CarriedFrom(h.Store));
        Assert.False(next.App.ui_logo.GameObject.ActiveSelf);
        Assert.Equal(2, next.Host.Count("initGameSDK"));
    }

    [Fact]
    public void Consent_stands_when_the_host_fails_to_initialise()
    {
        var h = new GameHarness();
        h.Host.OnCall = _ => throw new InvalidOperationException("no activity");
        h.Click("btn_yes");
        // Consent is stored before the host is called, so the exception cannot undo it. The frames
        // afterwards show that the game keeps running.
        Assert.Equal(1, App.has_agree);
        Assert.False(h.App.ui_logo.GameObject.ActiveSelf);
        h.Frames(5);
    }

    [Fact]
    public void Declining_asks_the_host_to_quit_stores_nothing_and_the_next_launch_asks_again()
    {
        var h = new GameHarness();
        h.Click("btn_no");
        Assert.True(h.World.QuitRequested);
        // The key must be absent, not merely 0: declining leaves no trace in the store.
        Assert.False(h.Store.HasKey("has_agree"));
        Assert.Empty(h.Host.Calls);

        var next = new GameHarness(profile: Profiles.CarriedFrom(h.Store));
        Assert.True(next.App.ui_logo.GameObject.ActiveSelf);
        Assert.True(next.App.ui_logo.btn_yes.ActiveSelf);
        Assert.False(next.World.QuitRequested);
    }

    [Fact]
    public void A_host_that_fails_every_call_does_not_stop_start_up()
    {
        // Held back from starting so that the failing host is in place before the first frame, in
        // which start-up makes its calls.
        var h = new GameHarness(profile: Profiles.Consented, start: false);
        h.Host.OnCall = _ => throw new InvalidOperationException("no such method");
        h.Frame();
        Assert.True(h.App.ui_cover.GameObject.ActiveSelf);
        Assert.Equal(2, h.Host.Count("initGameSDK"));
    }

    [Theory]
    [InlineData(0, 0, 0, Result_type.Lose)]
    [InlineData(0, 6, 6, Result_type.Lose)]
    [InlineData(5, 6, 6, Result_type.Lose)]
    [InlineData(6, 6, 6, Result_type.Lose)]
    [InlineData(9, 6, 9, Result_type.Lose)]
    [InlineData(5, 6, 6, Result_type.Win)]
    [InlineData(9, 6, 9, Result_type.Win)]
    public void The_end_of_a_run_keeps_the_most_waves_cleared(int storedBest, int wave, int best, Result_type result)
    {
        // The stored best changes only if the wave beats it: 5 stored with wave 6 gives 6, while 9
        // stored with wave 6 stays 9. Winning or losing makes no difference to this.
        var h = new GameHarness(profile: s => { Profiles.Consented(s); s.SetInt("best_gk_num", storedBest); });
        // Opened on purpose, so the check that it is closed shows that ending a run shuts a
        // level-up still on screen.
        h.App.ui_levelup.GameObject.SetActive(true);
        App.gk_small_index = wave;
        h.App.resultGame(result);
        Assert.Equal(best, App.best_gk_num);
        Assert.Equal(result, App.game_result);
        Assert.False(h.App.ui_levelup.GameObject.ActiveSelf);
        Assert.True(h.App.ui_get.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(25, 16, true, 9)]
    [InlineData(0, 0, true, 0)]
    public void Paying_takes_the_coins_only_when_there_are_enough(int coins, int price, bool paid, int left)
    {
        var h = new GameHarness(profile: s => s.SetInt("total_money", coins));
        // Having exactly the price is enough: 10 coins pay 10 and leave 0. With 9 coins the
        // payment is refused and all 9 stay, and 25 coins less 16 leave 9.
        Assert.Equal(paid, h.App.checkMoney(price));
        Assert.Equal(left, App.total_money);
    }

    [Fact]
    public void Adding_coins_stores_them_before_the_action_runs()
    {
        var h = new GameHarness(profile: s => s.SetInt("total_money", 3));
        // The action may be null; the coins are then simply added, 3 + 5 = 8.
        h.App.AddMoney(5, null);
        Assert.Equal(8, App.total_money);
        var seen = new List<int>();
        // The action reads the total itself and sees 8 + 2 = 10, so the sum is already updated
        // when it runs.
        h.App.AddMoney(2, () => seen.Add(App.total_money));
        Assert.Equal(new[] { 10 }, seen);
    }

    [Fact]
    public void A_second_singleton_loses_its_whole_object_and_the_first_stays_registered()
    {
        var world = new World();
        ProbeSingleton? first = null, second = null;
        GameObject? child = null;
        world.Build(w =>
        {
            first = w.CreateObject("first").AddComponent<ProbeSingleton>();
            var dup = w.CreateObject("second");
            // A child under the second object, to show that the whole object goes, with all below
            // it, and not just the duplicate component.
            child = w.CreateObject("child", dup);
            second = dup.AddComponent<ProbeSingleton>();
        });
        // The duplicate is gone once this frame has run.
        world.Frame(World.FixedStep);
        Assert.Same(first, ProbeSingleton.Instance);
        Assert.True(ProbeSingleton.Exists);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.True(child!.IsDestroyed);

        // Destroying the registered one clears the registration, so neither Instance nor Exists
        // may go on pointing at a destroyed object.
        world.Destroy(first!.GameObject);
        world.Frame(World.FixedStep);
        Assert.Null(ProbeSingleton.Instance);
        Assert.False(ProbeSingleton.Exists);
    }

    [Fact]
    public void Worlds_on_two_threads_each_keep_their_own_singletons_run_and_profile()
    {
        (App app, int wave, int coins) Play(int wave, int coins)
        {
            var h = new GameHarness(profile: s => s.SetInt("total_money", coins));
            App.gk_small_index = wave;
            h.Frames(30);
            // Read on the thread that played, because the static members give each thread its own
            // values; the caller's thread would see its own game.
            return (App.Instance, App.gk_small_index, App.total_money);
        }
        // Launched on this thread before the other one starts, so a shared static would be
        // overwritten by the second launch and the last checks would fail.
        _ = new GameHarness(profile: s => s.SetInt("total_money", 1));
        var mine = App.Instance;
        App.gk_small_index = 1;
        (App app, int wave, int coins) there = default;
        var other = new Thread(() => there = Play(9, 900));
        other.Start();
        // The join is bounded, so a world that hangs fails the test and does not block the whole
        // test run.
        Assert.True(other.Join(TimeSpan.FromMinutes(1)), "the world on the other thread did not play its 30 frames");
        Assert.Equal((9, 900), (there.wave, there.coins));
        Assert.NotSame(mine, there.app);
        Assert.Same(mine, App.Instance);
        Assert.Equal((1, 1), (App.gk_small_index, App.total_money));
    }

    [Fact]
    public void A_scene_holding_a_second_app_and_ads_manager_starts_the_game_only_once()
    {
        var store = new MemorySettingsStore();
        Profiles.Consented(store);
        var host = new RecordingHost();
        var log = new MemoryLog();
        var world = new World(new WorldServices { Settings = store, NativeHost = host, Log = log, Clock = new ManualClock(new DateTime(2026, 3, 15)) });
        App? extraApp = null;
        AdsManager? extraAds = null;
        world.Build(w =>
        {
            SceneBuilder.Build(w, null);
            // The copies are added after the scene is built and within the same Build call, so
            // they meet an App and an AdsManager that are already there.
            extraApp = w.CreateObject("App (copy)").AddComponent<App>();
            extraAds = w.CreateObject("AdsManager (copy)").AddComponent<AdsManager>();
        });
        // Taken before the first frame, to show below that the registered App is the same one
        // before and after the duplicates are removed.
        var app = App.Instance;
        world.Frame(World.FixedStep);

        Assert.NotSame(extraApp, app);
        Assert.True(extraApp!.GameObject.IsDestroyed);
        Assert.True(extraAds!.GameObject.IsDestroyed);
        Assert.Same(app, App.Instance);
        // The same two calls as in a normal launch with consent: the copies must not add any of
        // their own. The single log line shows in the same way that the day reset ran once.
        Assert.Equal(2, host.Count("initGameSDK"));
        Assert.Single(log.Lines, l => l == "====== resetDay =====");
        Assert.True(app.ui_cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_persistent_objects_of_one_name_the_one_that_starts_second_removes_itself()
    {
        var world = new World();
        GameObject? a = null, b = null, other = null;
        world.Build(w =>
        {
            a = w.CreateObject("Music");
            // DontDestroy marks the object as persistent, which the check of Persistent below
            // confirms.
            a.AddComponent<DontDestroy>();
            a.AddComponent<RemoveIfExist>();
            // Has RemoveIfExist too but a name of its own, so it must survive: the rule goes by
            // name and not by the component alone.
            other = w.CreateObject("Sfx");
            other.AddComponent<RemoveIfExist>();
        });
        world.Frame(World.FixedStep);
        // Created after the first Music has been through a frame, so that one is already
        // established and the newcomer has to give way.
        b = world.CreateObject("Music");
        b.AddComponent<RemoveIfExist>();
        world.Frame(World.FixedStep);
        Assert.True(a!.Persistent);
        Assert.False(a.IsDestroyed);
        Assert.False(other!.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }
}
