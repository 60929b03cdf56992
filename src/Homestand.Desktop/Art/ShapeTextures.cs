using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>The basic shapes every picture of the game is made of.</summary>
public enum Shape
{
    /// <summary>A plain white square (one pixel, stretched).</summary>
    Pixel,
    Circle,
    Ring,
    /// <summary>Pointing up (+y in the world, which is a shot's direction of travel).</summary>
    Triangle,
    Diamond,
    /// <summary>Pointing up.</summary>
    Arrow,
    Star,
    /// <summary>A round blob fading out to its edge: shadows and glows.</summary>
    Soft,
    /// <summary>A rounded square drawn as nine slices, so its corners keep their radius at any size.</summary>
    Rounded,
    /// <summary>Pointy top.</summary>
    Hexagon,
    Heart,
    /// <summary>A drop with its tip up.</summary>
    Drop,
    /// <summary>A plus sign.</summary>
    Cross,
    Bolt,
    /// <summary>An eight-pointed spiky star: blasts, spikes, impacts.</summary>
    Burst,
    /// <summary>A thin four-pointed glint.</summary>
    Spark,
    /// <summary>A crescent opening to the upper right.</summary>
    Crescent,
    /// <summary>A half ellipse on a flat base, filling its box: domes, hats, slime.</summary>
    Dome,
    /// <summary>White at the top fading to nothing at the bottom: shading and light shafts.</summary>
    Gradient,
    /// <summary>Soft value noise that tiles: ground, mottling.</summary>
    Noise,
    /// <summary>A ring a third as thick as <see cref="Ring"/>.</summary>
    ThinRing,
    /// <summary>A ring cut into twelve dashes: warnings and target marks.</summary>
    DashedRing,
}

/// <summary>
/// The shape textures, generated once at start-up (there is no content pipeline): white, anti-aliased
/// from signed distances, with premultiplied alpha as the sprite batch expects, so any tint works.
/// Working out the texels needs no device, so start-up does it on a worker while the window opens;
/// only the upload waits for the device.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    const int Size = 128;
    /// <summary>The rounded texture's corner radius in texels; the slices between corners are two texels wide.</summary>
    public const int RoundedRadius = 32;

    /// <summary>Every shape lives in one texture, so a whole frame of pictures draws in a few batches.</summary>
    Texture2D? atlas;
    /// <summary>The atlas's texels until they are uploaded.</summary>
    Color[]? texels;
    readonly int height;
    readonly Rectangle[] sources = new Rectangle[Enum.GetValues<Shape>().Length];
    const int AtlasWidth = 1024;
    /// <summary>Each shape's edge texels repeat this far around it, so filtering at its border never reaches a neighbour.</summary>
    const int Pad = 2;

    /// <summary>The shapes' texels and places, on any thread; <see cref="Upload"/> makes the texture from them.</summary>
    public ShapeTextures()
    {
        Add(Shape.Pixel, 1, 1, (_, _) => 1f);
        Add(Shape.Circle, Size, Size, (x, y) => Coverage(Circle(x, y), Size));
        Add(Shape.Ring, Size, Size, (x, y) => Coverage(MathF.Abs(Circle(x, y) + 0.11f) - 0.11f, Size));
        AddPolygon(Shape.Triangle, new Vector2[] { new(0, 1), new(1, -0.8f), new(-1, -0.8f) });
        AddPolygon(Shape.Diamond, new Vector2[] { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) });
        AddPolygon(Shape.Arrow, new Vector2[]
        {
            new(0, 1), new(0.85f, 0.05f), new(0.32f, 0.05f), new(0.32f, -1), new(-0.32f, -1), new(-0.32f, 0.05f), new(-0.85f, 0.05f),
        });
        AddPolygon(Shape.Star, StarPoints(5, 1f, 0.45f));
        Add(Shape.Soft, Size, Size, (x, y) =>
        {
            float r2 = x * x + y * y;
            if (r2 >= 1) return 0;
            float k = 1 - r2;
            return k * k;
        });
        int rs = RoundedRadius * 2 + 2;
        Add(Shape.Rounded, rs, rs, (x, y) =>
        {
            // Distance to a rounded square whose corner radius is RoundedRadius texels.
            float half = rs / 2f, r = RoundedRadius;
            float px = MathF.Abs(x * half) - (half - r), py = MathF.Abs(y * half) - (half - r);
            float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0));
            float d = outside + MathF.Min(MathF.Max(px, py), 0) - r + 0.5f;
            return Math.Clamp(0.5f - d, 0, 1);
        });
        AddPolygon(Shape.Hexagon, RegularPoints(6, 1f, MathF.PI / 2));
        Add(Shape.Heart, Size, Size, (x, y) =>
        {
            // Two lobes and a point: the union of two circles and a square standing on its corner.
            float lobes = MathF.Min(Dist(x + 0.45f, y - 0.38f) - 0.52f, Dist(x - 0.45f, y - 0.38f) - 0.52f);
            float point = (MathF.Abs(x) + MathF.Abs(y - 0.1f)) * 0.7071f - 0.64f;
            return Coverage(MathF.Min(lobes, point) + 0.02f, Size);
        });
        const float inset = 1 - 3f / Size;
        var (dropTip, dropRight, dropLeft) = DropTangents();
        var dropCone = new[] { dropTip * inset, dropLeft * inset, dropRight * inset };
        // The round bottom and the cone up to the tip: a union, so the nearer of the two distances.
        Add(Shape.Drop, Size, Size, (x, y) =>
            Coverage(MathF.Min(Dist(x, y + 0.32f * inset) - 0.66f * inset, PolygonDistance(dropCone, new Vector2(x, y))), Size));
        AddPolygon(Shape.Cross, new Vector2[]
        {
            new(-0.3f, 1), new(0.3f, 1), new(0.3f, 0.3f), new(1, 0.3f), new(1, -0.3f), new(0.3f, -0.3f),
            new(0.3f, -1), new(-0.3f, -1), new(-0.3f, -0.3f), new(-1, -0.3f), new(-1, 0.3f), new(-0.3f, 0.3f),
        });
        AddPolygon(Shape.Bolt, new Vector2[]
        {
            new(0.12f, 1), new(0.62f, 1), new(0.18f, 0.22f), new(0.58f, 0.22f), new(-0.3f, -1), new(-0.04f, -0.1f), new(-0.45f, -0.1f),
        });
        AddPolygon(Shape.Burst, StarPoints(8, 1f, 0.58f));
        AddPolygon(Shape.Spark, StarPoints(4, 1f, 0.2f));
        Add(Shape.Crescent, Size, Size, (x, y) =>
            Coverage(MathF.Max(Dist(x, y) - 0.94f, -(Dist(x - 0.38f, y - 0.3f) - 0.72f)), Size));
        Add(Shape.Dome, Size, Size, (x, y) => Coverage(MathF.Max(EllipseDistance(x, y + 0.97f, 0.97f, 1.94f), -(y + 0.97f)), Size));
        Add(Shape.Gradient, 4, 64, (_, y) => (y + 1) / 2);
        Add(Shape.Noise, NoiseSize, NoiseSize, NoiseAt);
        Add(Shape.ThinRing, Size, Size, (x, y) => Coverage(MathF.Abs(Circle(x, y) + 0.04f) - 0.04f, Size));
        Add(Shape.DashedRing, Size, Size, (x, y) =>
        {
            float ring = Coverage(MathF.Abs(Circle(x, y) + 0.06f) - 0.06f, Size);
            // Twelve dashes, each a little longer than its gap, with soft ends.
            float a = (MathF.Atan2(y, x) / MathF.Tau + 1) * 12 % 1;
            float dash = Math.Clamp((0.3f - MathF.Abs(a - 0.5f)) * Size * 0.25f, 0, 1);
            return ring * dash;
        });

        // The coverage is worked out on every core at once; only the uploads stay on this thread.
        // Each texture is cut into bands of rows so the largest shapes do not hold up the rest.
        const int bands = 8;
        var data = new Color[jobs.Count][];
        for (int i = 0; i < jobs.Count; i++) data[i] = new Color[jobs[i].W * jobs[i].H];
        Parallel.For(0, jobs.Count * bands, k =>
        {
            var job = jobs[k / bands];
            int band = k % bands;
            Fill(data[k / bands], job.W, job.H, job.H * band / bands, job.H * (band + 1) / bands, job.Coverage);
        });
        // Shelves left to right, top to bottom.
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < jobs.Count; i++)
        {
            int w = jobs[i].W + 2 * Pad, h = jobs[i].H + 2 * Pad;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            sources[(int)jobs[i].Shape] = new Rectangle(x + Pad, y + Pad, jobs[i].W, jobs[i].H);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        texels = new Color[AtlasWidth * height];
        for (int i = 0; i < jobs.Count; i++) Blit(texels, sources[(int)jobs[i].Shape], data[i]);
        jobs.Clear();
    }

    /// <summary>The shapes made and uploaded at once.</summary>
    public ShapeTextures(GraphicsDevice device) : this() => Upload(device);

    /// <summary>Makes the texture on the device's thread (once; later calls change nothing) and gives this back.</summary>
    public ShapeTextures Upload(GraphicsDevice device)
    {
        if (atlas != null) return this;
        atlas = new Texture2D(device, AtlasWidth, height);
        atlas.SetData(texels);
        texels = null;
        return this;
    }

    /// <summary>Copies a shape into its place, repeating its outermost texels into the padding around it.</summary>
    static void Blit(Color[] texels, Rectangle to, Color[] from)
    {
        for (int j = -Pad; j < to.Height + Pad; j++)
        {
            int sj = Math.Clamp(j, 0, to.Height - 1);
            for (int i = -Pad; i < to.Width + Pad; i++)
            {
                int si = Math.Clamp(i, 0, to.Width - 1);
                texels[(to.Y + j) * AtlasWidth + to.X + i] = from[sj * to.Width + si];
            }
        }
    }

    readonly record struct Job(Shape Shape, int W, int H, Func<float, float, float> Coverage);

    readonly List<Job> jobs = new();

    void Add(Shape shape, int w, int h, Func<float, float, float> coverage) => jobs.Add(new Job(shape, w, h, coverage));

    void AddPolygon(Shape shape, Vector2[] points)
    {
        // Shrink into the texture by a texel so anti-aliasing has room at the border.
        float inset = 1 - 3f / Size;
        var pts = points.Select(p => p * inset).ToArray();
        Add(shape, Size, Size, (x, y) => Coverage(PolygonDistance(pts, new Vector2(x, y)), Size));
    }

    /// <summary>The texture holding every shape, and where in it a shape lies.</summary>
    public (Texture2D Texture, Rectangle Source) this[Shape shape] => (Texture, sources[(int)shape]);

    /// <summary>The texture holding every shape, whole.</summary>
    /// <summary>The atlas, once <see cref="Upload"/> has made it: nothing draws before.</summary>
    public Texture2D Texture => atlas!;

    /// <summary>Signed distance to the unit circle (inset by a texel so the edge is never cut).</summary>
    static float Circle(float x, float y) => MathF.Sqrt(x * x + y * y) - (1 - 2f / Size);

    /// <summary>Coverage of a pixel from a signed distance in unit coordinates (-1..1 across the texture).</summary>
    static float Coverage(float distance, int size) => Math.Clamp(0.5f - distance * size / 2f, 0, 1);

    static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    static Vector2[] RegularPoints(int n, float r, float start)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = start + i * MathF.Tau / n;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>The drop's tip and the two points where the lines from the tip touch its round bottom.</summary>
    static (Vector2 tip, Vector2 right, Vector2 left) DropTangents()
    {
        var c = new Vector2(0, -0.32f);
        const float r = 0.66f;
        var tip = new Vector2(0, 1);
        float phi = MathF.Asin(r / (tip - c).Length());
        return (tip, c + new Vector2(MathF.Cos(phi), MathF.Sin(phi)) * r, c + new Vector2(-MathF.Cos(phi), MathF.Sin(phi)) * r);
    }

    /// <summary>Distance to an ellipse about the origin, to first order (exact on the curve, close enough for an edge's anti-aliasing).</summary>
    static float EllipseDistance(float x, float y, float a, float b)
    {
        float u = MathF.Sqrt(x * x / (a * a) + y * y / (b * b));
        float g = MathF.Sqrt(x * x / (a * a * a * a) + y * y / (b * b * b * b));
        return g < 1e-6f ? -MathF.Min(a, b) : (u - 1) * u / g;
    }

    const int NoiseSize = 128;
    const int NoiseCells = 8;

    /// <summary>Two octaves of smoothed lattice noise whose lattice wraps, so the texture tiles.</summary>
    static float NoiseAt(float x, float y)
    {
        float u = (x + 1) / 2, v = (y + 1) / 2;
        float n = 0.65f * Lattice(u * NoiseCells, v * NoiseCells, NoiseCells) + 0.35f * Lattice(u * NoiseCells * 4, v * NoiseCells * 4, NoiseCells * 4);
        return Math.Clamp((n - 0.5f) * 1.6f + 0.5f, 0, 1);
    }

    static float Lattice(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period), b = Hash(x0 + 1, y0, period);
        float c = Hash(x0, y0 + 1, period), d = Hash(x0 + 1, y0 + 1, period);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    static float Hash(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static Vector2[] StarPoints(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.98f - 0.06f);
        }
        return p;
    }

    /// <summary>Exact signed distance to a simple polygon (negative inside), for convex and star shapes alike.</summary>
    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    /// <summary>Rows of texels from a coverage function of unit coordinates: x right, y up, both -1..1 over the pixel centres' span.</summary>
    static void Fill(Color[] data, int w, int h, int fromRow, int toRow, Func<float, float, float> coverage)
    {
        for (int j = fromRow; j < toRow; j++)
        {
            float y = h == 1 ? 0 : 1 - (j + 0.5f) / h * 2;
            for (int i = 0; i < w; i++)
            {
                float x = w == 1 ? 0 : (i + 0.5f) / w * 2 - 1;
                float a = coverage(x, y);
                byte b = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
                data[j * w + i] = new Color(b, b, b, b);
            }
        }
    }

    public void Dispose()
    {
        atlas?.Dispose();
    }
}
