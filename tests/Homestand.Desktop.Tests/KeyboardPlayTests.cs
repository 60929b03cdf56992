namespace Homestand.Desktop.Tests;

/// <summary>
/// A whole visit played in the real window with the keyboard alone, and again with the gamepad
/// alone: consent, cover, the first battle's lesson, battle, pause, settings, the end of the run (the developer control), the
/// revival offer declined, the reward, the result, and the cover again.
/// </summary>
public class KeyboardPlayTests
{
    [Theory]
    [InlineData("Enter", "Escape", "Down", "Right", "Escape")]
    [InlineData("PadA", "PadB", "PadDown", "PadRight", "PadStart")]
    public void Every_step_of_a_visit_is_taken_by_one_device_alone(string confirm, string back, string down, string right, string pause)
    {
        GameProcess.RequireDisplay();
        string script = $"""
            1 wait btn_yes
            +2 key {confirm}
            +1 wait btn_start
            +2 key {confirm}
            +1 wait btnClose
            +2 dump lesson.json
            +1 key {confirm}
            +1 wait btnPause
            +60 key {pause}
            +2 key {down}
            +1 key {confirm}
            +2 dump settings.json
            +1 key {back}
            +1 key {back}
            +2 dump running.json
            +1 key {right}
            +1 key {right}
            +1 key {confirm}
            +1 wait btnVideo0
            +2 key {back}
            +1 wait btn_video
            +2 key {confirm}
            +1 wait btnSelect0
            +2 key {confirm}
            +1 wait btn_video
            +2 dump cover.json
            +1 quit
            """;
        var run = GameProcess.Run(GameProcess.NewFolder(), script + "\n", "--dev", "--ads", "instant", "--seed", "2");
        Assert.True(run.ExitCode == 0, run.Log);
        Assert.True(run.Dump("lesson.json").IsActive("UI/ui_teach"), "the first battle did not open the lesson");
        Assert.True(run.Dump("settings.json").IsActive("UI/ui_settings"), "the settings did not open from the pause");
        var running = run.Dump("running.json");
        Assert.False(running.IsActive("UI/ui_pause"));
        Assert.Empty(running.PausedFor);
        var cover = run.Dump("cover.json");
        Assert.True(cover.IsActive("UI/ui_cover"));
        Assert.Equal(1, cover.Profile("first_game").GetInt32());
        // The free run was spent: the cover now offers the start by video.
        Assert.True(cover.IsActive("ui_cover/btn_video"));
        // The developer control ends the run at wave 10: ten badges taken with the reward.
        Assert.Equal(10, cover.Profile("total_money").GetInt32());
    }
}
