using Homestand.Desktop.Loop;
using Homestand.Desktop.Script;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.ui;
using Microsoft.Xna.Framework.Input;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The battle HUD's ×1/×2: its key and the pad's Y press it where the pointer could, the choice is kept
/// in the profile, and the window then runs two world frames to each of its own while the battle runs,
/// one while anything holds the world or the HUD is not up.
/// </summary>
public class FastForwardTests
{
    [Fact]
    public void At_x2_a_window_frame_runs_two_world_frames_of_a_running_battle_and_one_otherwise()
    {
        string profile = Path.Combine(GameProcess.NewFolder(), "profile.db");
        var parsed = LaunchOptions.Parse(new[] { "--profile", profile, "--seed", "3", "--ads", "instant" });
        var script = InputScript.Parse("1 wait btn_yes\n+2 click btn_yes\n+1 wait btn_start\n+2 click btn_start\n+1 wait btnClose\n+1 click btnClose\n", new ConsoleLog());
        var session = GameSession.Start(parsed.Options!, new ConsoleLog(), new SilentAudioOutput(), new ManualClock(new DateTime(2026, 1, 5, 12, 0, 0)));
        var input = new DesktopInput(session.World, session.Host);
        var runner = new FrameRunner(session, input, script, null);
        var (w, h) = Letterbox.InitialWindowSize(1280, 720);
        var box = Letterbox.Fit(w, h);
        int WorldFramesOf(Action? before = null)
        {
            before?.Invoke();
            int frame = runner.Frame;
            runner.RunHostFrame(box, 1);
            return runner.Frame - frame;
        }
        // A minute of game time: far more than the consent and the first battle's lesson take to come up.
        const int Patience = 3600;
        void RunUntil(Func<bool> reached, string what)
        {
            for (int frames = 0; !reached(); frames++)
            {
                Assert.True(frames < Patience, $"{what} within {Patience} frames");
                runner.RunFrame(box);
            }
        }
        var hud = App.Instance.ui_game;
        var toggle = hud.GameObject.GetComponentInChildren<FastForward>();

        // Before the battle (the consent over the cover) the choice does not count: the HUD is not up.
        RunUntil(() => input.CanReach("btn_yes"), "no consent to agree to");
        App.fast_forward = 1;
        Assert.Equal(1, WorldFramesOf());
        App.fast_forward = 0;
        RunUntil(() => hud.GameObject.ActiveInHierarchy && session.World.PauseReasons.Count == 0, "no running battle under its HUD");
        Assert.Equal("×1", toggle!.txt_speed.Text);
        Assert.Equal(1, WorldFramesOf());

        // The key list's key presses the control: the frame it comes in runs alone, the next window frames two each.
        Assert.Equal(1, WorldFramesOf(() => input.KeyDown(Keys.F, alt: false)));
        Assert.Equal((1, "×2"), (App.fast_forward, toggle.txt_speed.Text));
        Assert.Equal(2, WorldFramesOf());
        // Anything that holds the world (the level-up, a dialog) brings it back to one.
        session.World.Pause("test");
        Assert.Equal(1, WorldFramesOf());
        session.World.Resume("test");
        Assert.Equal(2, WorldFramesOf());
        // The pad's Y presses it too; the window's speed multiplies the launch's.
        WorldFramesOf(() => input.PadButton(FastForward.PadButton));
        Assert.Equal((0, "×1"), (App.fast_forward, toggle.txt_speed.Text));
        Assert.Equal(1, WorldFramesOf());
        App.fast_forward = 1;
        int frame = runner.Frame;
        runner.RunHostFrame(box, 3);
        Assert.Equal(6, runner.Frame - frame);

        // Kept for the next launch.
        session.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var stored = new SqliteSettingsStore(profile);
        Assert.Equal(1, stored.GetInt("fast_forward", 0));
    }
}
