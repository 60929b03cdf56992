using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Tests;

/// <summary>Where a wrapped Chinese text breaks: between any two characters, but never before a closing mark.</summary>
public class TextWrapTests
{
    [Theory]
    [InlineData("也不会向任何地方发送数据。")]
    [InlineData("点击“同意”即表示您已阅读，")]
    public void A_closing_mark_never_starts_a_line_it_takes_the_character_before_it_along(string text)
    {
        using var fonts = new GameFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"), new MemoryLog(), Array.Empty<string>());
        var font = fonts.Regular.GetFont(20);
        // Just too narrow for the whole text: the last character, the mark, would be left over alone.
        float width = font.MeasureString(text[..^1]).X + 1;
        var lines = TextDrawer.Wrap(font, text, width, new List<string>());
        Assert.Equal(2, lines.Length);
        Assert.Equal(text[^2..], lines[1]);
        Assert.Equal(text, string.Concat(lines));
    }
}
