using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using StbTrueTypeSharp;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The bundled fonts are a subset made by tools/make-font-subset.py; a text added to the code or the
/// skill table after the last run of that script would draw as blanks, so these tests read the same
/// sources the script reads and look every character up in the fonts the way the renderer does.
/// </summary>
public class FontCoverageTests
{
    static readonly string[] FontFiles = { "HomestandSans.otf", "HomestandSans-Bold.otf" };
    public static TheoryData<string> Fonts => new(FontFiles);

    /// <summary>
    /// Problems are gathered before the assertion, so one failing run lists all the characters to
    /// add and not just the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryCharacterTheGameCanShowHasAGlyph(string fontFile)
    {
        var font = LoadFont(Path.Combine(RepoRoot.Path, "src", "Homestand.Desktop", "Fonts", fontFile));
        var problems = new List<string>();
        foreach (var (rune, where) in GameText.Characters(RepoRoot.Path))
        {
            // Glyph 0 is the font's "missing glyph" slot, so it means the character is not mapped.
            // A mapped glyph can still have no outline, which is right for a space but would show
            // nothing for a visible character, so only white space is let off the second check.
            int glyph = StbTrueType.stbtt_FindGlyphIndex(font, rune.Value);
            if (glyph == 0)
                problems.Add($"U+{rune.Value:X4} {rune} missing (first in {where})");
            else if (!Rune.IsWhiteSpace(rune) && StbTrueType.stbtt_IsGlyphEmpty(font, glyph) != 0)
                problems.Add($"U+{rune.Value:X4} {rune} has no outline (first in {where})");
        }
        Assert.True(problems.Count == 0,
            $"{fontFile}: run /usr/bin/python3 tools/make-font-subset.py\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void FontIsOneFaceCopiedBesideTheGame(string fontFile)
    {
        byte[] source = File.ReadAllBytes(Path.Combine(RepoRoot.Path, "src", "Homestand.Desktop", "Fonts", fontFile));
        // A collection ("ttcf") or a WOFF2 ("wOF2") would fail to load or take the process down.
        string tag = Encoding.ASCII.GetString(source, 0, 4);
        // "OTTO" marks a face with CFF outlines, the bytes 0, 1, 0, 0 one with TrueType outlines.
        // This stands before CreateFont so that another container is reported here and never
        // reaches the loader.
        Assert.True(tag == "OTTO" || tag == "\0\u0001\0\0", $"{fontFile} starts with {tag}, not an OpenType face");
        Assert.NotNull(StbTrueType.CreateFont(source, 0));

        string copied = Path.Combine(AppContext.BaseDirectory, "Fonts", fontFile);
        Assert.True(File.Exists(copied), $"{copied} is not in the build output");
        // Equal bytes carry the glyph test's result, which is read from the source folder, over to
        // the copy in the build output.
        Assert.Equal(source, File.ReadAllBytes(copied));
    }

    /// <summary>
    /// Both faces are cut to the same characters: the window reads the system faces after its first frame, and
    /// until then each bundled face stands in for the other where a character is missing, which draws nothing
    /// different only while neither holds a character the other lacks.
    /// </summary>
    [Fact]
    public void BothFacesHoldTheSameCharacters()
    {
        var fonts = FontFiles.Select(f => LoadFont(Path.Combine(RepoRoot.Path, "src", "Homestand.Desktop", "Fonts", f))).ToArray();
        var differ = new List<string>();
        for (int c = 0; c < 0x30000; c++)
            if (StbTrueType.stbtt_FindGlyphIndex(fonts[0], c) == 0 != (StbTrueType.stbtt_FindGlyphIndex(fonts[1], c) == 0))
                differ.Add($"U+{c:X4}");
        Assert.True(differ.Count == 0, "held by one face only: " + string.Join(" ", differ));
    }

    public static TheoryData<string, string> LexerCases => new()
    {
        { """var a = "甲\u4E59\"丙";""", "甲乙\"丙" },
        { "// \"注释\"\nvar b = @\"戊\"\"己\";", "戊\"己" },
        { """/* "块" */ x = $"第 {n} 波";""", "第  波" },
        { """x = $"{(ok ? "是" : "否")}了{{}}";""", "是否了{}" },
        { "x = \"\"\"\n  原始 \"引\" \n  \"\"\";", "\n  原始 \"引\" \n  " },
        { """c = '中'; d = '\u6587'; e = '\'';""", "中文'" },
        { """url = "http://x"; y = "乙";""", "http://x乙" },
        { """x = $@"路{p}径"; y = @$"终";""", "路径终" },
    };

    [Theory]
    [MemberData(nameof(LexerCases))]
    public void LiteralTextIsFoundAndCommentsAreSkipped(string code, string expected) =>
        Assert.Equal(expected, CSharpLiterals.Text(code));

    static StbTrueType.stbtt_fontinfo LoadFont(string path)
    {
        var font = StbTrueType.CreateFont(File.ReadAllBytes(path), 0);
        Assert.True(font != null, $"{path} does not load");
        return font;
    }

    /// <summary>The characters the game can draw: its C# literals and its assets.</summary>
    static class GameText
    {
        public static IEnumerable<(Rune Rune, string Where)> Characters(string root)
        {
            var seen = new HashSet<Rune>();
            var found = new List<(Rune, string)>();
            void Take(string text, string file)
            {
                // Runes, not chars: a character outside the basic plane is a surrogate pair and
                // must be looked up as one code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    var category = Rune.GetUnicodeCategory(rune);
                    // Line breaks, tabs and invisible format characters are not looked up, so the
                    // fonts need no glyph for them.
                    if (category is UnicodeCategory.Control or UnicodeCategory.Format) continue;
                    if (seen.Add(rune)) found.Add((rune, Path.GetRelativePath(root, file)));
                }
            }

            foreach (var file in FilesUnder(Path.Combine(root, "src"), "*.cs"))
                Take(CSharpLiterals.Text(File.ReadAllText(file)), file);
            foreach (var file in FilesUnder(Path.Combine(root, "src", "Homestand.Game", "assets"), "*"))
                Take(File.ReadAllText(file), file);
            return found;
        }

        static IEnumerable<string> FilesUnder(string folder, string pattern)
        {
            // A missing folder counts as empty and does not fail the test.
            if (!Directory.Exists(folder)) return [];
            // The bin and obj check looks at the path below the folder, so a checkout that itself
            // lies under a "bin" is still read. The ordinal order keeps the "first in" file of a
            // message the same from run to run.
            return Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
                .Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
                .Order(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Collects the text of the string and char literals of a C# source. Interpolation holes are lexed
    /// as code, so a string nested in a hole is found and its quotes do not end the outer string.
    /// </summary>
    static class CSharpLiterals
    {
        /// <summary>
        /// \G ties the match to the index given to Match, so it cannot skip ahead to a later
        /// string. The @ may stand on either side of the $ signs, hence two groups for it; the last
        /// group takes the whole run of quotes.
        /// </summary>
        static readonly Regex StringStart = new("\\G(@?)(\\$*)(@?)(\"+)");

        public static string Text(string code)
        {
            var lexer = new Lexer(code);
            lexer.Code(0, inHole: false);
            return lexer.Text.ToString();
        }

        sealed class Lexer(string code)
        {
            public readonly StringBuilder Text = new();

            /// <summary>
            /// At the end of the code this compares with an empty piece and gives false, so callers
            /// may ask at code.Length.
            /// </summary>
            bool At(int i, string s) => string.CompareOrdinal(code, i, s, 0, s.Length) == 0;

            /// <summary>
            /// Skips code from i and collects the literals in it. In a hole it returns the index
            /// after the closing brace; otherwise, or if the hole is never closed, it returns
            /// code.Length.
            /// </summary>
            public int Code(int i, bool inHole)
            {
                // Open brackets inside the hole. In {(ok ? "是" : "否")} the round bracket raises it
                // to 1 and back to 0, so the brace is then met at 0 and ends the hole.
                int depth = 0;
                while (i < code.Length)
                {
                    char c = code[i];
                    Match start;
                    if (At(i, "//"))
                    {
                        int end = code.IndexOf('\n', i);
                        i = end < 0 ? code.Length : end;
                    }
                    else if (At(i, "/*"))
                    {
                        int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                        i = end < 0 ? code.Length : end + 2;
                    }
                    else if (c == '\'') i = CharLiteral(i + 1);
                    else if (c is '@' or '$' or '"' && (start = StringStart.Match(code, i)).Success) i = StringLiteral(start);
                    else if (inHole && c is '(' or '[' or '{')
                    {
                        depth++;
                        i++;
                    }
                    else if (inHole && c is ')' or ']' or '}')
                    {
                        if (depth == 0) return i + 1;
                        depth--;
                        i++;
                    }
                    else i++;
                }
                return code.Length;
            }

            /// <summary>Decodes the escape whose backslash is at i - 1; returns the index after it.</summary>
            int Escape(int i)
            {
                if (i >= code.Length) return i;
                char kind = code[i];
                if (kind is 'u' or 'U' or 'x')
                {
                    int size = kind == 'U' ? 8 : 4, n = 0;
                    while (n < size && i + 1 + n < code.Length && Uri.IsHexDigit(code[i + 1 + n])) n++;
                    if (n > 0) Text.Append(char.ConvertFromUtf32(int.Parse(code.AsSpan(i + 1, n), NumberStyles.HexNumber)));
                    return i + 1 + n;
                }
                Text.Append(kind switch
                {
                    '0' => '\0', 'a' => '\a', 'b' => '\b', 'e' => '\e', 'f' => '\f',
                    'n' => '\n', 'r' => '\r', 't' => '\t', 'v' => '\v', _ => kind,
                });
                return i + 1;
            }

            int CharLiteral(int i)
            {
                if (At(i, "\\")) i = Escape(i + 1);
                else if (i < code.Length) Text.Append(code[i++]);
                // Without a closing quote the index stays put and the scan goes on from there.
                return At(i, "'") ? i + 1 : i;
            }

            int StringLiteral(Match m)
            {
                bool verbatim = m.Groups[1].Length + m.Groups[3].Length > 0;
                bool interpolated = m.Groups[2].Length > 0;
                int quotes = m.Groups[4].Length;
                // Three quotes after an @ are not a raw literal: the first opens a verbatim string
                // and the next two are one escaped quote.
                if (!verbatim && quotes >= 3)
                {
                    // Raw literal: everything up to the same run of quotes is text, holes included
                    // (their code is ASCII in practice, so nothing is lost by taking it as text).
                    int end = code.IndexOf(new string('"', quotes), m.Index + m.Length, StringComparison.Ordinal);
                    if (end < 0) end = code.Length;
                    Text.Append(code, m.Index + m.Length, end - m.Index - m.Length);
                    return Math.Min(end + quotes, code.Length);
                }
                // Starts after the first quote, not after the run: in "" the second quote must
                // still be seen as the end.
                int i = m.Groups[4].Index + 1;
                while (i < code.Length)
                {
                    char c = code[i];
                    if (c == '"')
                    {
                        if (verbatim && At(i, "\"\""))
                        {
                            Text.Append('"');
                            i += 2;
                            continue;
                        }
                        return i + 1;
                    }
                    // The doubled brace is tested before the single one, or {{ would open a hole.
                    // Code has already consumed a hole's own closing brace, so a }} seen here is
                    // an escaped one.
                    if (interpolated && At(i, "{{")) { Text.Append('{'); i += 2; }
                    else if (interpolated && c == '{') i = Code(i + 1, inHole: true);
                    else if (interpolated && At(i, "}}")) { Text.Append('}'); i += 2; }
                    else if (c == '\\' && !verbatim) i = Escape(i + 1);
                    else if (c == '\n' && !verbatim) return i; // unterminated: stop rather than swallow the file
                    else Text.Append(code[i++]);
                }
                return code.Length;
            }
        }
    }

    static class RepoRoot
    {
        /// <summary>
        /// Inside this class the field hides System.IO.Path, which is why Find writes that name in
        /// full.
        /// </summary>
        public static readonly string Path = Find();

        static string Find()
        {
            // Climbs from the test's output folder to the first parent holding the solution file;
            // the parent of the drive's root is null, which ends the loop.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Homestand.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("no Homestand.slnx above " + AppContext.BaseDirectory);
        }
    }
}
