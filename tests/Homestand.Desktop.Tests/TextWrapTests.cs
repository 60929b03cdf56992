using Homestand.Desktop.Rendering;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Where a wrapped Chinese text breaks: between any two characters, but never before a closing mark,
/// and never inside an item of a list whose items stand apart by ideographic spaces.
/// </summary>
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

    [Theory]
    [InlineData("击败：步兵 12　分裂怪 3　飞降怪 3", "飞降怪 3")]
    [InlineData("学会：疾风箭 1级　爆裂弹 2级", "爆裂弹 2级")]
    [InlineData("技能伤害：疾风箭 120　扇形箭雨 48", "扇形箭雨 48")]
    public void An_item_of_a_list_moves_to_the_next_line_whole(string text, string last)
    {
        using var fonts = new GameFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"), new MemoryLog(), Array.Empty<string>());
        var font = fonts.Regular.GetFont(20);
        // Room for all but the last two characters: a break anywhere would split the last item.
        float width = font.MeasureString(text[..^2]).X + 1;
        var lines = TextDrawer.Wrap(font, text, width, new List<string>());
        Assert.Equal(new[] { text[..^(last.Length + 1)], last }, lines);
    }

    [Fact]
    public void An_item_longer_than_a_line_still_breaks_inside()
    {
        using var fonts = new GameFonts(Path.Combine(AppContext.BaseDirectory, "Fonts"), new MemoryLog(), Array.Empty<string>());
        var font = fonts.Regular.GetFont(20);
        const string text = "甲　乙丙丁戊己庚辛壬癸";
        float width = font.MeasureString("乙丙丁戊").X + 1;
        var lines = TextDrawer.Wrap(font, text, width, new List<string>());
        Assert.Equal(text.Replace("　", ""), string.Concat(lines));
        Assert.All(lines, l => Assert.True(font.MeasureString(l).X <= width, l));
    }
}
