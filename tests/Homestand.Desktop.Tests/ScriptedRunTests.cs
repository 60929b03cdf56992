using Homestand.Engine.Storage;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Whole runs of the real program played by scripts: the same seed and input reach the same state at
/// any speed, in the window and headless; what an advertisement covers and what the toasts show as the
/// host answers.
/// </summary>
public class ScriptedRunTests
{
    /// <summary>A fresh hero's first run from the consent to the reward, closing the first battle's lesson, taking every first offer.</summary>
    const string ToTheReward = """
        1 wait btn_yes
        +2 click btn_yes
        +1 wait btn_start
        +2 click btn_start
        +1 wait btnClose
        +2 dump lesson.json
        +1 click btnClose
        +0 answer btn_skill_select0
        +1 wait btnVideo0
        +30 dump revive.json
        +1 click btnVideo0
        +1 wait btn_video
        +10 dump reward.json
        +1 quit
        """;

    [Fact]
    public void A_seeded_run_reaches_one_state_hash_at_every_speed_in_the_window_and_headless()
    {
        GameProcess.RequireDisplay();
        // The last: the HUD's ×2 on in the profile, so the window runs two world frames to each of its own in the battle.
        var launches = new (string[] extra, bool fastForward)[]
        {
            (new[] { "--speed", "1" }, false),
            (new[] { "--speed", "5" }, false),
            (new[] { "--speed", "100" }, false),
            (new[] { "--headless" }, false),
            (new[] { "--speed", "1" }, true),
        };
        var runs = launches.Select(launch =>
        {
            var folder = GameProcess.NewFolder();
            if (launch.fastForward)
                using (var profile = new SqliteSettingsStore(Path.Combine(folder, "profile.db")))
                {
                    profile.SetInt("fast_forward", 1);
                    profile.Save();
                }
            var run = GameProcess.Run(folder, ToTheReward,
                new[] { "--seed", "1", "--ads", "instant", "--dump", "end.json" }.Concat(launch.extra).ToArray());
            Assert.True(run.ExitCode == 0, $"{string.Join(" ", launch.extra)} exited {run.ExitCode}:\n{run.Log}");
            return run;
        }).ToList();
        Assert.Equal(1, runs[^1].Dump("end.json").Profile("fast_forward").GetInt32());

        foreach (var dump in new[] { "lesson.json", "revive.json", "reward.json", "end.json" })
        {
            var hashes = runs.Select(r => r.Dump(dump).StateHash).ToList();
            Assert.True(hashes.Distinct().Count() == 1, $"{dump}: {string.Join(", ", hashes)}");
        }
        // The lesson holds the first battle until it is closed, and is stored as seen.
        Assert.Equal(new[] { "tutorial" }, runs[0].Dump("lesson.json").PausedFor);
        Assert.Equal(1, runs[0].Dump("end.json").Profile("first_game").GetInt32());
        // The revival offer holds the battle where it stood while the player decides.
        var revive = runs[0].Dump("revive.json");
        Assert.Equal(new[] { "video" }, revive.PausedFor);
        Assert.Equal("Count", revive.Battle("game_state").GetString());
        Assert.Equal(new[] { "reward" }, runs[0].Dump("reward.json").PausedFor);
    }

    [Fact]
    public void The_toast_is_gone_in_the_frame_the_video_answers_and_an_advertisement_keeps_every_key_and_click_to_itself()
    {
        var lines = new List<string>
        {
            "1 wait btn_yes", "+2 click btn_yes", "+1 wait btn_start", "+2 dump cover.json", "+0 click btn_start",
            "+1 wait btnClose", "+2 dump lesson.json", "+1 click btnClose",
            "+0 answer btn_skill_select0", "+1 wait btnVideo0", "+1 click btnVideo0",
            // The doubling video: Enter would take the reward beneath it if the video let keys through.
            "+1 wait btn_video", "+1 click btn_video", "+1 wait btnVideo1", "+1 click btnVideo1", "+2 key Enter", "+1 dump playing.json",
        };
        // The video runs three seconds, 180 frames: a dump of every frame around its end.
        for (int f = 0; f < 14; f++) lines.Add($"{(f == 0 ? "+170" : "+1")} dump end{f}.json");
        lines.AddRange(new[]
        {
            "+1 wait btnOK", "+1 click btnOK",
            // The interstitial takes the click meant for the shop; once it has gone, the same click buys.
            "+1 wait interstitial_close", "+1 click btnSelect0", "+1 dump covered.json",
            "+1 wait btnSelect0", "+1 click btnSelect0", "+1 dump bought.json", "+1 quit",
        });
        var run = GameProcess.Run(GameProcess.NewFolder(), string.Join("\n", lines) + "\n",
            "--headless", "--seed", "1", "--ads", "interactive");
        Assert.True(run.ExitCode == 0, run.Log);

        Assert.False(run.Dump("cover.json").IsActive("btnLogin"));
        Assert.True(run.Dump("lesson.json").IsActive("UI/ui_teach"), "the first battle did not open the lesson");
        var playing = run.Dump("playing.json");
        Assert.True(playing.IsActive("SimulatedVideo"));
        Assert.True(playing.IsActive("ui_get"));
        Assert.True(playing.IsActive("txt_info"));

        int ended = -1;
        for (int f = 0; f < 14; f++)
        {
            var d = run.Dump($"end{f}.json");
            bool video = d.IsActive("SimulatedVideo");
            if (!video && ended < 0) ended = f;
            Assert.True(video || !d.IsActive("ui_hub"), $"end{f}.json: the video has answered but the loading toast still shows");
        }
        Assert.True(ended > 0, "the video did not end within the dumped frames");

        var covered = run.Dump("covered.json");
        var bought = run.Dump("bought.json");
        Assert.True(covered.IsActive("SimulatedInterstitial"));
        Assert.Equal(0, covered.Root.GetProperty("profile").TryGetProperty("ValueAddCount0", out var c) ? c.GetInt32() : 0);
        Assert.Equal(1, bought.Profile("ValueAddCount0").GetInt32());
        Assert.Equal(covered.Profile("total_money").GetInt32() - 1, bought.Profile("total_money").GetInt32());
    }
}
