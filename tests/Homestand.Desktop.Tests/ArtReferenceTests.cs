using Homestand.Engine.Storage;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Xunit.Abstractions;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Tests;

/// <summary>
/// Fixed-seed screenshots of the real game against the reference pictures in Reference/. The game
/// runs as its own process in the test's display (run under xvfb-run). The comparison is tolerant:
/// both pictures are averaged down to a coarse grid and the mean colour difference per channel
/// must stay small, so a moved number or a different animation frame passes while a missing
/// layer, a wrong palette or a blank screen fails.
/// To take new references after a deliberate change of look, run with HOMESTAND_UPDATE_REFERENCE=1.
/// </summary>
[Collection("Art window")]
public class ArtReferenceTests
{
    readonly ITestOutputHelper output;

    public ArtReferenceTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Mean difference per channel (0 to 255) on the coarse grid that still counts as the same picture.</summary>
    public const double Tolerance = 10;
    const int GridW = 36, GridH = 64;

    /// <summary>
    /// A screen to take: the frame it is taken at (or the script's quit, when that comes first), the
    /// input that leads to it, the seed of the run, stored stats the profile starts with,
    /// and the screen it differs from only in a small part (the same field with other actors on it).
    /// </summary>
    public sealed record Screen(string Name, int Frames, string[] Script, int Seed = 1,
        (string Key, int Value)[]? Profile = null, string? Like = null);

    /// <summary>Two takes of one screen differ by about 1 per channel; a screen <c>Like</c> another stays above this.</summary>
    const double Noise = 3;

    const string Agree = "5 click btn_yes";
    const string Start = "60 click btn_start";
    // From the first level-up on, every level-up takes its first offer, so the run is played to its end.
    const string TakeFirstOffers = "61 answer btn_skill_select0";
    static readonly string[] ToDefeat = { Agree, Start, TakeFirstOffers, "62 wait btnVideo0" };
    // The revival declined: the run's reward comes up.
    static readonly string[] ToReward = ToDefeat.Concat(new[] { "+1 click btnVideo0", "+1 wait btn_video" }).ToArray();
    // A profile that has closed the first battle's lesson: its battles start at once.
    static readonly (string, int)[] SeenLesson = { ("first_game", 1) };

    public static readonly Screen[] Shots =
    {
        new("consent", 20, Array.Empty<string>()),
        new("cover", 40, new[] { Agree }),
        // The first battle of a fresh profile opens the lesson over the field.
        new("lesson", 200, new[] { Agree, Start }),
        new("wave1", 200, new[] { Agree, Start }, Profile: SeenLesson),
        new("levelup", 760, new[] { Agree, Start }, Profile: SeenLesson),
        new("pause", 210, new[] { Agree, Start, "190 key Escape" }, Profile: SeenLesson),
        new("revive", 8000, ToDefeat.Append("+30 quit").ToArray(), Profile: SeenLesson),
        new("reward", 8000, ToReward.Append("+30 quit").ToArray(), Profile: SeenLesson),
        new("shop", 8000, ToReward.Concat(new[] { "+1 click btnOK", "+1 wait btnSelect0", "+30 quit" }).ToArray(), Profile: SeenLesson),
        // A hero with upgraded stats reaches the fifth wave; the boss has just come on.
        new("boss", 1975, new[] { "1 wait btn_start", "+2 click btn_start", "+0 answer btn_skill_select0" }, Seed: 5,
            Profile: new[] { ("has_agree", 1), ("first_game", 1), ("value_game0", 80), ("value_game1", 6), ("value_game2", 4) }, Like: "wave1"),
    };

    public static IEnumerable<object[]> ShotNames => Shots.Select(s => new object[] { s.Name });

    internal static string ReferenceDir
    {
        get
        {
            // The references live beside this file in the source tree, found upward from the test's output folder.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "tests", "Homestand.Desktop.Tests", "Reference");
                if (Directory.Exists(Path.Combine(d.FullName, "tests", "Homestand.Desktop.Tests"))) return candidate;
            }
            throw new DirectoryNotFoundException("tests/Homestand.Desktop.Tests not found above " + AppContext.BaseDirectory);
        }
    }

    [Theory]
    [MemberData(nameof(ShotNames))]
    public void The_fixed_seed_screen_matches_its_reference(string name)
    {
        var shot = Shots.Single(s => s.Name == name);
        var image = Take(shot);
        string path = Path.Combine(ReferenceDir, name + ".png");
        if (Environment.GetEnvironmentVariable("HOMESTAND_UPDATE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(ReferenceDir);
            SaveHalfSize(image, path);
        }
        Assert.True(File.Exists(path), $"no reference {path}: run once with HOMESTAND_UPDATE_REFERENCE=1 and look at it");
        var reference = Load(File.ReadAllBytes(path));
        double score = Difference(image, reference);
        output.WriteLine($"{name}: {score:0.00} per channel from its reference");
        Assert.True(score < Tolerance, $"{name} differs from its reference by {score:0.0} per channel (tolerance {Tolerance})");
    }

    /// <summary>
    /// The score must tell the references apart, or it could not catch a screen that turned into
    /// another; a screen like another (the boss on wave 1's field) must at least stand out of the noise.
    /// </summary>
    [Fact]
    public void The_score_tells_different_screens_apart()
    {
        var refs = Shots.Select(s => Path.Combine(ReferenceDir, s.Name + ".png")).Where(File.Exists).Select(p => Load(File.ReadAllBytes(p))).ToList();
        Assert.True(refs.Count == Shots.Length, "reference pictures missing");
        for (int a = 0; a < refs.Count; a++)
        {
            Assert.True(Difference(refs[a], refs[a]) < 0.001);
            for (int b = a + 1; b < refs.Count; b++)
            {
                double d = Difference(refs[a], refs[b]);
                output.WriteLine($"{Shots[a].Name} ~ {Shots[b].Name}: {d:0.00}");
                bool like = Shots[a].Like == Shots[b].Name || Shots[b].Like == Shots[a].Name;
                Assert.True(d > (like ? Noise : Tolerance), $"{Shots[a].Name} and {Shots[b].Name} score as the same picture");
            }
        }
        var blank = new ImageResult { Width = refs[0].Width, Height = refs[0].Height, Data = new byte[refs[0].Width * refs[0].Height * 4] };
        Assert.True(Difference(refs[Array.FindIndex(Shots, s => s.Name == "wave1")], blank) > Tolerance, "a black screen scores as wave 1");
    }

    static ImageResult Take(Screen shot)
    {
        GameProcess.RequireDisplay();
        string folder = GameProcess.NewFolder();
        try
        {
            if (shot.Profile != null)
            {
                using var store = new SqliteSettingsStore(Path.Combine(folder, "profile.db"));
                foreach (var (key, value) in shot.Profile) store.SetInt(key, value);
            }
            var run = GameProcess.Run(folder, string.Join("\n", shot.Script) + "\n",
                "--seed", shot.Seed.ToString(), "--ads", "instant",
                "--frames", shot.Frames.ToString(), "--screenshot", "shot.png");
            string png = Path.Combine(folder, "shot.png");
            Assert.True(run.ExitCode == 0 && File.Exists(png), $"the game exited {run.ExitCode} without a screenshot:\n{run.Log}");
            return Load(File.ReadAllBytes(png));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    internal static ImageResult Load(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

    /// <summary>Mean colour of each cell of a coarse grid laid over the whole picture (any size).</summary>
    static double[] Grid(ImageResult img)
    {
        var sum = new double[GridW * GridH * 3];
        var count = new int[GridW * GridH];
        for (int y = 0; y < img.Height; y++)
        {
            int gy = y * GridH / img.Height;
            for (int x = 0; x < img.Width; x++)
            {
                int gx = x * GridW / img.Width;
                int cell = gy * GridW + gx;
                int i = (y * img.Width + x) * 4;
                sum[cell * 3] += img.Data[i];
                sum[cell * 3 + 1] += img.Data[i + 1];
                sum[cell * 3 + 2] += img.Data[i + 2];
                count[cell]++;
            }
        }
        for (int c = 0; c < count.Length; c++)
            for (int k = 0; k < 3; k++)
                sum[c * 3 + k] /= Math.Max(1, count[c]);
        return sum;
    }

    public static double Difference(ImageResult a, ImageResult b)
    {
        var ga = Grid(a);
        var gb = Grid(b);
        double d = 0;
        for (int i = 0; i < ga.Length; i++) d += Math.Abs(ga[i] - gb[i]);
        return d / ga.Length;
    }

    /// <summary>Writes the picture at half its size (2×2 averages), which is all the comparison needs and keeps the repository small.</summary>
    static void SaveHalfSize(ImageResult img, string path)
    {
        int w = img.Width / 2, h = img.Height / 2;
        var px = new XColor[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int i = ((y * 2 + dy) * img.Width + x * 2 + dx) * 4;
                        r += img.Data[i];
                        g += img.Data[i + 1];
                        b += img.Data[i + 2];
                    }
                px[y * w + x] = new XColor(r / 4, g / 4, b / 4, 255);
            }
        using var bench = ArtBench.Open();
        using var tex = new Texture2D(bench.GraphicsDevice, w, h);
        tex.SetData(px);
        using var f = File.Create(path);
        tex.SaveAsPng(f, w, h);
    }
}
