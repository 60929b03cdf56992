/*
 * Plays the host's side of the video advertisements. Answers go by name through the world's bridge
 * to the ads manager's receiver, which hands a success on only while a request is open, and the
 * tests then look at what was paid. The first tests send repeated, stray and late answers in the
 * reward, start and revival flows. The last one runs random sequences and compares the real
 * payments with a small model after each step.
 */
using CsCheck;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// The host's answers to video requests are not to be trusted: one may come twice, late, or with no
/// request at all. Each request pays at most once, and only a success to an open request pays.
/// </summary>
public class HostAnswerTests
{
    static void Answer(GameHarness h, string answer)
    {
        h.World.Bridge.Send(AdsManager.ReceiverName, answer);
        // One frame passes after the answer, so two Answer calls in a row arrive a frame apart,
        // never within the same one.
        h.Frame();
    }

    /// <summary>The reward dialog of a run that held seven waves, its doubling video requested and not yet answered.</summary>
    static GameHarness DoublingRequested()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        App.gk_small_index = 7;
        h.App.resultGame(Result_type.Lose);
        // btn_video on the reward dialog only opens the video dialog; its button 1 is what opens
        // the request to the host.
        h.Click("btn_video");
        h.Click("btnVideo1");
        return h;
    }

    [Fact]
    public void A_repeated_success_doubles_the_reward_once()
    {
        var h = DoublingRequested();
        Answer(h, "videoSuccess");
        Answer(h, "videoSuccess");
        // Seven waves are worth 7, doubled to 14. A second payment would show 28.
        Assert.Equal("+ 14", h.App.ui_get.txt_money.Text);
        h.Click("btnOK");
        // The money reaches the total only with btnOK, so the amount on the screen and the amount
        // banked are checked separately.
        Assert.Equal(14, App.total_money);
    }

    [Fact]
    public void A_stray_success_after_the_doubling_pays_nothing_and_is_logged()
    {
        var h = DoublingRequested();
        Answer(h, "videoSuccess");
        Assert.Equal("+ 14", h.App.ui_get.txt_money.Text);
        // Here the stray answer comes well after the request was settled, unlike the test above
        // where it follows a frame later.
        h.Frames(30);
        Answer(h, "videoSuccess");
        Assert.Equal("+ 14", h.App.ui_get.txt_money.Text);
        Assert.Contains(h.Log.Lines, l => l.Contains("videoSuccess with no open video request"));
    }

    [Fact]
    public void A_second_success_during_a_run_started_by_video_does_not_restart_it()
    {
        var noon = new DateTime(2026, 3, 15, 12, 0, 0);
        // The launch clock is fixed at noon, so the stored power_time lies exactly 600 ahead of
        // it. With this profile the run is started through the cover's btn_video instead of
        // StartRun.
        var h = ScreenFixture.Launch(s => s.SetString("power_time", (App.ConvertDateTimeToLong(noon) + 600).ToString()), now: noon);
        h.Click("btn_video");
        h.Click("btnVideo1");
        Answer(h, "videoSuccess");
        h.AwaitFade();
        h.AwaitGate();
        h.Frames(50);
        int spawned = h.Battle.waves.add_enemy_count;
        // The count must be above zero, or a restart that set it back to zero could not be noticed
        // below.
        Assert.True(spawned > 0);

        Answer(h, "videoSuccess");
        Assert.False(h.App.ui_change.GameObject.ActiveSelf);
        h.Frames(100);
        Assert.True(h.Battle.waves.add_enemy_count >= spawned, "the run started again");
        // A run that had begun again would be behind its wave banner with the gate closed.
        Assert.Equal(WaveGate.Open, h.Battle.game_battle_state);
    }

    [Fact]
    public void A_late_success_after_the_revival_was_declined_leaves_the_hero_down_behind_the_reward()
    {
        var h = ScreenFixture.Launch(options: new GameOptions { Dev = true }).StartRun();
        h.AwaitGate();
        h.Click("btnDebug");
        h.RunUntil(() => h.App.ui_video.GameObject.ActiveSelf, maxFrames: 200);
        h.Click("btnVideo1");
        // The order matters: button 1 opens the request and button 0 then declines, so the success
        // below answers a request the player has already turned down.
        h.Click("btnVideo0");
        Assert.True(h.App.ui_get.Shown());

        Answer(h, "videoSuccess");
        Assert.Equal(Result_type.Lose, App.game_result);
        Assert.True(h.App.ui_get.Shown());
        // Time stays stopped behind the reward dialog, and can_relive stays 0 because no revival
        // took place.
        Assert.Equal(0f, h.World.TimeScale);
        Assert.Equal(0, h.Battle.hero.sp_role.can_relive);
    }

    enum Step { Offer, Watch, Decline, Success, LoadFailed, Skipped, Frame }

    /// <summary>
    /// Random sequences of offers, player choices and host answers against a model of what may pay:
    /// a success pays the offer whose request is open, once, and nothing else ever pays.
    /// </summary>
    [Fact]
    [Trait("Category", Reliability.Category)]
    public void Random_host_answers_never_pay_without_an_open_request_nor_twice_for_one()
    {
        int sequences = 0, answers = 0, payments = 0, doubles = 0;
        var gen = Gen.Select(Gen.Bool, Gen.Enum<Step>().Array[1, 40]);
        // Sequences run on a single thread, because App and AdsManager.Instance are static and
        // parallel harnesses would overwrite each other's state.
        gen.Sample((debug, steps) =>
        {
            var h = new GameHarness(profile: Profiles.Consented, options: new GameOptions { AdsDebug = debug });
            // Both lists are indexed by offer number: paid counts the real callbacks, expected
            // what the model allows.
            var paid = new List<int>();
            var expected = new List<int>();
            // shown is the offer on the screen, requested the one the host was asked about.
            // requested is either null or equal to shown, since whatever takes the dialog away
            // also drops the request.
            int? shown = null, requested = null;
            foreach (var step in steps)
            {
                var video = h.App.ui_video;
                switch (step)
                {
                    case Step.Offer:
                        // Declared inside the loop, so each callback keeps its own number and a
                        // late payment is booked to the offer it belongs to.
                        int id = paid.Count;
                        paid.Add(0);
                        expected.Add(0);
                        // A new offer replaces the one on the screen and cancels its request:
                        // after Offer, Watch, Offer, a Success pays neither.
                        video.showVideo("offer " + id, () => paid[id]++, null);
                        (shown, requested) = (id, null);
                        break;
                    // With no dialog open the guard fails and the step does nothing. Watching
                    // twice still leaves one request.
                    case Step.Watch when shown != null:
                        video.btnVideo(1);
                        // With AdsDebug the video counts as watched at once: the offer pays and
                        // closes without an answer from the host.
                        if (debug)
                        {
                            expected[shown.Value]++;
                            (shown, requested) = (null, null);
                        }
                        else requested = shown;
                        break;
                    case Step.Decline when shown != null:
                        video.btnVideo(0);
                        (shown, requested) = (null, null);
                        break;
                    case Step.Success:
                        answers++;
                        Answer(h, "videoSuccess");
                        // Without an open request a success changes neither the payments nor the
                        // dialog.
                        if (requested is int r)
                        {
                            expected[r]++;
                            (shown, requested) = (null, null);
                        }
                        break;
                    // Neither a failed load nor a skip closes the request in this model: Offer,
                    // Watch, LoadFailed, Success still pays once.
                    case Step.LoadFailed:
                        answers++;
                        Answer(h, "hideLoad");
                        break;
                    case Step.Skipped:
                        answers++;
                        Answer(h, "hideLoadSkip");
                        break;
                    case Step.Frame:
                        h.Frame();
                        break;
                }
                // Compared after each step, so a failure shows the first step at which game and
                // model part.
                Assert.Equal(expected, paid);
                Assert.Equal(shown != null, video.GameObject.ActiveSelf);
            }
            sequences++;
            payments += paid.Sum();
            doubles += paid.Count(p => p > 1);
        }, iter: Reliability.Size(150, 5000), threads: 1);

        Assert.Equal(0, doubles);
        Reliability.Report($"host fuzzer: {sequences} sequences, {answers} host answers, {payments} payments, {doubles} double payments");
    }
}
