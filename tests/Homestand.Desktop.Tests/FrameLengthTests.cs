namespace Homestand.Desktop.Tests;

/// <summary>The window's loop: how much it may make up between two pictures follows its frame length.</summary>
[Collection("Art window")]
public class FrameLengthTests
{
    [Fact]
    public void The_catch_up_stays_a_few_frames_whether_the_frame_grows_or_shrinks()
    {
        GameProcess.RequireDisplay();
        using var game = new ArtBench();
        foreach (double seconds in new[] { 1.0 / 60, 1.0 / 30, 1.0 / 240, 1.0 / 60 })
        {
            var frame = TimeSpan.FromSeconds(seconds);
            HomestandGame.SetFrameLength(game, frame);
            Assert.Equal(frame, game.TargetElapsedTime);
            Assert.Equal(frame * HomestandGame.CatchUpFrames, game.MaxElapsedTime);
        }
    }
}
