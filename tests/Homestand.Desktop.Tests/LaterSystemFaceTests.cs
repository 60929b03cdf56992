using FontStashSharp;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The window has the system's CJK faces read only once its first frame is shown. Until then the bundled
/// faces draw alone; a text with a character they lack has the system faces read there and then (an error
/// screen's path may be the first frame, and the first frame cannot wait for itself); once a worker has
/// read them they join at the next text. Where the system has no CJK face, such a character stays the
/// missing one, as it always was.
/// </summary>
public class LaterSystemFaceTests
{
    static string Bundled => Path.Combine(AppContext.BaseDirectory, "Fonts");
    static bool SystemFontThere => GameFonts.FallbackFolders.Any(f => File.Exists(Path.Combine(f, "NotoSansCJK-Regular.ttc")));
    /// <summary>An ideograph no text of the game uses, so the bundled subset lacks it.</summary>
    const string Rare = "龘";

    static float Width(FontSystem face, string text) => face.GetFont(20).MeasureString(text).X;

    /// <summary>As wide as the ideographs the bundled faces draw when a system face draws it, else as wide as the missing character.</summary>
    static void DrawnAsExpected(GameFonts fonts)
    {
        foreach (var face in new[] { fonts.Regular, fonts.Bold })
            Assert.Equal(Width(face, SystemFontThere ? "守" : GameFonts.MissingCharacter.ToString()), Width(face, Rare), 1f);
    }

    [Fact]
    public void Before_the_first_frame_the_bundled_faces_draw_alone_and_a_character_they_lack_has_the_system_faces_read_at_once()
    {
        var shown = new TaskCompletionSource();
        using var fonts = new GameFonts(Bundled, new MemoryLog(), fallbackAfter: shown.Task);
        fonts.Prepare("守护家园\n免费开始　F11 全屏");
        Assert.False(fonts.HasFallback);
        Assert.False(fonts.SystemFacesRead!.IsCompleted);
        fonts.Prepare("路径 /home/" + Rare);
        Assert.Equal(SystemFontThere, fonts.HasFallback);
        DrawnAsExpected(fonts);
    }

    [Fact]
    public async Task After_the_first_frame_a_worker_reads_the_system_faces_and_they_join_at_the_next_text()
    {
        var shown = new TaskCompletionSource();
        using var fonts = new GameFonts(Bundled, new MemoryLog(), fallbackAfter: shown.Task);
        shown.SetResult();
        await fonts.SystemFacesRead!;
        Assert.False(fonts.HasFallback);
        fonts.Prepare("守护家园");
        Assert.Equal(SystemFontThere, fonts.HasFallback);
        DrawnAsExpected(fonts);
    }
}
