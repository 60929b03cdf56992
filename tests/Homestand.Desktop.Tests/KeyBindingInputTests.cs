using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Homestand.Game.app;
using Microsoft.Xna.Framework.Input;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The keyboard's keys reach the game by the actions they are bound to in the profile: read at start-up,
/// followed at once after a change, and handed over by their own names while a key is being chosen.
/// </summary>
public class KeyBindingInputTests
{
    sealed class Session : IDisposable
    {
        public readonly GameSession Game;
        public readonly DesktopInput Input;
        public readonly List<string> Pressed = new();
        public readonly List<string> Captured = new();
        public int FullScreenToggles;

        public Session(string profile)
        {
            var parsed = LaunchOptions.Parse(new[] { "--profile", profile, "--seed", "1" });
            Game = GameSession.Start(parsed.Options!, new ConsoleLog(), new SilentAudioOutput(), new ManualClock(new DateTime(2026, 1, 5, 12, 0, 0)));
            Input = new DesktopInput(Game.World, Game.Host);
            Input.ToggleFullScreen += () => FullScreenToggles++;
            Game.World.Input.KeyPressed += Pressed.Add;
            Game.World.Input.KeyCaptured += Captured.Add;
            Game.World.Frame(1f / 60);
        }

        /// <summary>Keys going down (each a key not held before), then a frame; what the game was handed.</summary>
        public List<string> Press(params Keys[] keys)
        {
            Pressed.Clear();
            foreach (var k in keys) Input.KeyDown(k, alt: false);
            Game.World.Frame(1f / 60);
            return Pressed;
        }

        public void Dispose()
        {
            Game.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public void A_rebound_key_takes_its_action_the_old_keys_no_longer_do_and_the_next_launch_reads_it()
    {
        string profile = Path.Combine(GameProcess.NewFolder(), "profile.db");
        using (var s = new Session(profile))
        {
            Assert.Equal(new[] { "1", "2" }, s.Press(Keys.D1, Keys.NumPad2));
            Assert.True(App.bindKey("1", "Q", out _));
            s.Input.FollowBindings();
            Assert.Equal(new[] { "1" }, s.Press(Keys.Q, Keys.NumPad1));
            Assert.False(App.bindKey("2", "Q", out var notice));
            Assert.Equal("Q 已用于「第一个技能」", notice);
        }
        using (var s = new Session(profile))
        {
            Assert.Equal(new[] { "1", "2" }, s.Press(Keys.Q, Keys.D1, Keys.D2));
            // Esc goes back whatever is bound, and an unbound key reaches nothing.
            Assert.Equal(new[] { "Escape" }, s.Press(Keys.Escape, Keys.Z));
        }
    }

    [Fact]
    public void While_a_key_is_being_chosen_every_key_goes_to_the_choice_by_its_own_name_the_window_keys_too()
    {
        using var s = new Session(Path.Combine(GameProcess.NewFolder(), "profile.db"));
        int overlays = 0;
        s.Input.ToggleOverlay += () => overlays++;
        s.Press(Keys.F11);
        Assert.Equal(1, s.FullScreenToggles);

        s.Game.World.Input.CaptureKeys = true;
        s.Input.KeyDown(Keys.Enter, alt: true);
        Assert.Empty(s.Press(Keys.F3, Keys.D1, Keys.Escape));
        Assert.Equal(new[] { "Enter", "F3", "D1", "Escape" }, s.Captured);
        Assert.Equal((1, 0), (s.FullScreenToggles, overlays));

        s.Game.World.Input.CaptureKeys = false;
        Assert.Equal(new[] { "2" }, s.Press(Keys.D2));
        Assert.Equal(4, s.Captured.Count);
    }
}
