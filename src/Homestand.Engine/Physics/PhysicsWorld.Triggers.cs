using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Homestand.Engine.Physics;

/// <summary>
/// The triggers' overlaps, found by the engine rather than the simulation. Every trigger, and every
/// solid collider on a layer some trigger meets, is placed in the world. Those on the gridded layers are
/// dropped into the cells of a uniform grid that their bounding boxes cover and compared with their
/// cell-mates; those on the other layers, which meet no layer of their own side, look in the cells
/// their boxes cover for what they meet. The crowd's layers go to that side: the enemies' hit circles
/// and their shots, thousands each, meet neither themselves nor each other, only the hero's shots,
/// blasts and roaming body, the view's edges and the hero's hit circle, a few hundred, which are
/// gridded. A pair is taken in one cell only: the one holding the lower-left corner of the overlap of
/// their boxes. The pairs are sorted with the solid contacts afterwards, so the order they are found in
/// is not the order they are told in. A field of a few dozen colliders (the early waves) skips the grid
/// and compares every pair.
///
/// The pairs are those the simulation would report: on layers that meet, not on the same body, at
/// least one of the two bodies dynamic, and the two shapes overlapping (a polygon with its thin skin).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Metres; about the size of an enemy, so a crowd puts a handful of colliders in each cell.</summary>
    const float CellSize = 1f;
    /// <summary>A collider covering more cells than this (an edge of the field) is compared with everything instead.</summary>
    const int MaxCellsPerCollider = 64;
    /// <summary>Up to this many colliders in the search, every pair is compared and the grid is not filled.</summary>
    const int AllPairsLimit = 96;

    /// <summary>One collider placed in the world for this step's search.</summary>
    struct Placed
    {
        public Collider2D Collider;
        public PhysicsHost Host;
        public uint Meets;
        public uint Bit;
        public bool Trigger;
        public bool Dynamic;
        /// <summary>In no cell: compared with every other collider.</summary>
        public bool Wide;
        public float MinX, MinY, MaxX, MaxY;
        public Vector2 Center;
        public float Radius;
        /// <summary>Start of its corners in <see cref="corners"/>; a circle has none.</summary>
        public int FirstCorner;
        public int CornerCount;
    }

    /// <summary>A gridded collider's place in one cell, with its layer's bit and the layers it meets.</summary>
    struct CellEntry
    {
        public int X, Y;
        public int Index;
        /// <summary>Copied from the collider, so that two cell-mates whose layers do not meet (most of a crowd's) are passed over without looking it up.</summary>
        public uint Bit, Meets;
    }

    Placed[] placed = new Placed[64];
    int placedCount;
    Vector2[] corners = new Vector2[256];
    int cornerCount;
    CellEntry[] entries = new CellEntry[256];
    CellEntry[] sortedEntries = new CellEntry[256];
    int entryCount;
    int[] bucketStarts = new int[257];
    int bucketCount;
    int[] wide = new int[16];
    int wideCount;
    /// <summary>The placed colliders on layers that look in the grid rather than fill it; as long as <see cref="placed"/>.</summary>
    int[] lookers = new int[64];
    int lookerCount;
    /// <summary>Triggers and solid colliders of each layer in play this step; the solid ones take part where a trigger meets their layer.</summary>
    readonly int[] triggerCount = new int[LayerCount], solidSearchCount = new int[LayerCount];
    readonly int[] searchCount = new int[LayerCount];
    readonly int[] layersByCount = new int[LayerCount];
    /// <summary>This step's layers whose colliders look in the grid.</summary>
    uint lookingLayers;

    void FindTriggerPairs()
    {
        touching.Clear();
        // The step's pairs rarely outnumber the colliders in play. Sized to them, the lists do not grow
        // at each new peak of a crowd that packs tighter step after step.
        touching.EnsureCapacity(colliders.Count);
        // Every collider is placed at most once: sized to them, doubling, the places are not made anew
        // each step that a crowd gains a clone.
        if (placed.Length < colliders.Count)
        {
            placed = new Placed[Math.Max(colliders.Count, 2 * placed.Length)];
            lookers = new int[placed.Length];
        }
        uint reach = 0;
        Array.Clear(triggerCount);
        Array.Clear(solidSearchCount);
        for (int i = 0; i < colliders.Count; i++)
        {
            ref var c = ref states[i];
            if (!c.InPlay || layerMasks[c.Layer] == 0) continue;
            if (!c.Trigger) solidSearchCount[c.Layer]++;
            else
            {
                triggerCount[c.Layer]++;
                reach |= layerMasks[c.Layer];
            }
        }
        if (reach == 0) return;
        ChooseLookingLayers(reach);

        placedCount = cornerCount = entryCount = wideCount = lookerCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            ref var c = ref states[i];
            if (!c.InPlay || layerMasks[c.Layer] == 0) continue;
            if (!c.Trigger && (reach & (1u << c.Layer)) == 0) continue;
            PlaceInWorld(colliders[i]);
        }
        if (placedCount <= AllPairsLimit)
        {
            // So few that comparing every pair costs less than filling the grid.
            for (int i = 0; i < placedCount; i++)
                for (int j = i + 1; j < placedCount; j++)
                    if (BoxesMeet(in placed[i], in placed[j])) TestPair(in placed[i], in placed[j]);
            return;
        }
        FillCells();
        for (int b = 0; b < bucketCount; b++)
        {
            int end = bucketStarts[b + 1];
            for (int i = bucketStarts[b]; i < end; i++)
            {
                ref var cell = ref sortedEntries[i];
                for (int j = i + 1; j < end; j++)
                {
                    ref var other = ref sortedEntries[j];
                    if ((cell.Meets & other.Bit) == 0 || (other.Meets & cell.Bit) == 0) continue;
                    if (other.X != cell.X || other.Y != cell.Y) continue;
                    TestInCell(in placed[cell.Index], in placed[other.Index], cell.X, cell.Y);
                }
            }
        }
        int mask = bucketCount - 1;
        for (int l = 0; l < lookerCount; l++)
        {
            ref var a = ref placed[lookers[l]];
            for (int y = Cell(a.MinY), y1 = Cell(a.MaxY); y <= y1; y++)
                for (int x = Cell(a.MinX), x1 = Cell(a.MaxX); x <= x1; x++)
                {
                    int b = Bucket(x, y, mask), end = bucketStarts[b + 1];
                    for (int i = bucketStarts[b]; i < end; i++)
                    {
                        ref var cell = ref sortedEntries[i];
                        if ((cell.Meets & a.Bit) == 0 || (a.Meets & cell.Bit) == 0) continue;
                        if (cell.X != x || cell.Y != y) continue;
                        TestInCell(in a, in placed[cell.Index], x, y);
                    }
                }
        }
        for (int w = 0; w < wideCount; w++)
        {
            ref var a = ref placed[wide[w]];
            for (int i = 0; i < placedCount; i++)
            {
                // Two wide ones meet once, from the first of them.
                if (i == wide[w] || (placed[i].Wide && i < wide[w])) continue;
                ref var o = ref placed[i];
                if (BoxesMeet(in a, in o)) TestPair(in a, in o);
            }
        }
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Two colliders met in cell (x, y): the pair belongs to the cell holding the lower-left corner of their boxes' overlap.</summary>
    void TestInCell(in Placed a, in Placed o, int x, int y)
    {
        if (!BoxesMeet(in a, in o)) return;
        if (Cell(MathF.Max(a.MinX, o.MinX)) != x || Cell(MathF.Max(a.MinY, o.MinY)) != y) return;
        TestPair(in a, in o);
    }

    /// <summary>
    /// The layers whose colliders look in the grid: from the most crowded down, each that meets neither
    /// itself nor a layer already looking. Every pair that can meet then has a side in the grid.
    /// </summary>
    void ChooseLookingLayers(uint reach)
    {
        for (int l = 0; l < LayerCount; l++)
            searchCount[l] = triggerCount[l] + ((reach & (1u << l)) != 0 ? solidSearchCount[l] : 0);
        // Most colliders first, the lower layer first among equals; an insertion sort allocates nothing.
        for (int l = 0; l < LayerCount; l++)
        {
            int k = l;
            for (; k > 0 && searchCount[layersByCount[k - 1]] < searchCount[l]; k--) layersByCount[k] = layersByCount[k - 1];
            layersByCount[k] = l;
        }
        lookingLayers = 0;
        for (int i = 0; i < LayerCount; i++)
        {
            int l = layersByCount[i];
            if (searchCount[l] == 0) break;
            if ((layerMasks[l] & (lookingLayers | 1u << l)) == 0) lookingLayers |= 1u << l;
        }
    }

    /// <summary>The collider's shape where its body stands now, with its bounding box, and its cells.</summary>
    void PlaceInWorld(Collider2D c)
    {
        var body = c.Host!.Body;
        var origin = body.Position;
        float angle = body.Rotation;
        float cos = angle == 0 ? 1 : MathF.Cos(angle), sin = angle == 0 ? 0 : MathF.Sin(angle);
        var shape = c.Shape;
        ref var p = ref placed[placedCount];
        p.Collider = c;
        p.Host = c.Host;
        p.Meets = layerMasks[c.Layer];
        p.Bit = 1u << c.Layer;
        p.Trigger = c.IsTrigger;
        p.Dynamic = body.BodyType == AetherBodyType.Dynamic;
        p.Radius = shape.Radius;
        p.Center = Transform(shape.Center, origin, cos, sin);
        p.FirstCorner = cornerCount;
        p.CornerCount = shape.VertexCount;
        if (shape.IsCircle)
        {
            p.MinX = p.Center.X - p.Radius;
            p.MaxX = p.Center.X + p.Radius;
            p.MinY = p.Center.Y - p.Radius;
            p.MaxY = p.Center.Y + p.Radius;
        }
        else
        {
            if (cornerCount + shape.VertexCount > corners.Length) Array.Resize(ref corners, corners.Length * 2);
            p.MinX = p.MinY = float.MaxValue;
            p.MaxX = p.MaxY = float.MinValue;
            for (int v = 0; v < shape.VertexCount; v++)
            {
                var w = Transform(shape.Vertices[v], origin, cos, sin);
                corners[cornerCount++] = w;
                p.MinX = MathF.Min(p.MinX, w.X);
                p.MaxX = MathF.Max(p.MaxX, w.X);
                p.MinY = MathF.Min(p.MinY, w.Y);
                p.MaxY = MathF.Max(p.MaxY, w.Y);
            }
            p.MinX -= p.Radius;
            p.MinY -= p.Radius;
            p.MaxX += p.Radius;
            p.MaxY += p.Radius;
        }

        int x0 = Cell(p.MinX), x1 = Cell(p.MaxX), y0 = Cell(p.MinY), y1 = Cell(p.MaxY);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        p.Wide = cells > MaxCellsPerCollider || cells <= 0;
        if (p.Wide)
        {
            if (wideCount == wide.Length) Array.Resize(ref wide, wide.Length * 2);
            wide[wideCount++] = placedCount;
        }
        else if ((lookingLayers & p.Bit) != 0)
        {
            lookers[lookerCount++] = placedCount;
        }
        else
        {
            if (entryCount + cells > entries.Length) Array.Resize(ref entries, Math.Max(entries.Length * 2, entryCount + (int)cells));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    entries[entryCount++] = new CellEntry { X = x, Y = y, Index = placedCount, Bit = p.Bit, Meets = p.Meets };
        }
        placedCount++;
    }

    static Vector2 Transform(AVector2 local, AVector2 origin, float cos, float sin) =>
        new(origin.X + cos * local.X - sin * local.Y, origin.Y + sin * local.X + cos * local.Y);

    /// <summary>Sorts the entries into hash buckets of their cells (a counting sort), so each cell's colliders lie together.</summary>
    void FillCells()
    {
        int buckets = 256;
        while (buckets < 2 * entryCount) buckets *= 2;
        bucketCount = buckets;
        if (bucketStarts.Length < buckets + 1) bucketStarts = new int[buckets + 1];
        else Array.Clear(bucketStarts, 0, buckets + 1);
        if (sortedEntries.Length < entryCount) sortedEntries = new CellEntry[entries.Length];
        int mask = buckets - 1;
        for (int i = 0; i < entryCount; i++) bucketStarts[Bucket(entries[i], mask) + 1]++;
        for (int b = 0; b < buckets; b++) bucketStarts[b + 1] += bucketStarts[b];
        // Each bucket's next free place, kept in the slot of the bucket after it until the fill is done.
        for (int i = 0; i < entryCount; i++)
        {
            int b = Bucket(entries[i], mask);
            sortedEntries[bucketStarts[b]++] = entries[i];
        }
        for (int b = buckets; b > 0; b--) bucketStarts[b] = bucketStarts[b - 1];
        bucketStarts[0] = 0;
    }

    static int Bucket(in CellEntry e, int mask) => Bucket(e.X, e.Y, mask);

    static int Bucket(int x, int y, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & mask;

    static bool BoxesMeet(in Placed a, in Placed b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    void TestPair(in Placed a, in Placed b)
    {
        if ((a.Meets & b.Bit) == 0 || (b.Meets & a.Bit) == 0) return;
        if (!a.Trigger && !b.Trigger) return;
        if (a.Host == b.Host || (!a.Dynamic && !b.Dynamic)) return;
        if (!Overlap(in a, in b)) return;
        AddTouching(a.Collider, b.Collider, true);
    }

    bool Overlap(in Placed a, in Placed b)
    {
        if (a.CornerCount == 0 && b.CornerCount == 0)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.CornerCount == 0) return CircleMeetsPolygon(a.Center, a.Radius, in b);
        if (b.CornerCount == 0) return CircleMeetsPolygon(b.Center, b.Radius, in a);
        return PolygonsMeet(in a, in b);
    }

    /// <summary>
    /// Two convex polygons with their radii (a box's thin skin, a rounded box's corners) meet unless some
    /// edge of either has the other's corners all beyond it by more than both radii. That is the
    /// simulation's own test: between two polygons it rounds no corner, so a rounded box is round only
    /// to a circle and meets another polygon as the box its outline spans.
    /// </summary>
    bool PolygonsMeet(in Placed a, in Placed b)
    {
        float reach = a.Radius + b.Radius;
        return !Separated(in a, in b, reach) && !Separated(in b, in a, reach);
    }

    /// <summary>The circle overlaps the polygon's skin: its centre is inside, or nearer an edge than both radii.</summary>
    bool CircleMeetsPolygon(Vector2 center, float radius, in Placed polygon)
    {
        float reach = radius + polygon.Radius;
        bool inside = true;
        float nearest = float.MaxValue;
        int n = polygon.CornerCount, first = polygon.FirstCorner;
        for (int i = 0; i < n; i++)
        {
            var v0 = corners[first + i];
            var v1 = corners[first + (i + 1) % n];
            var edge = v1 - v0;
            var toCenter = center - v0;
            // Counter-clockwise corners: the inside is to the left of every edge.
            if (edge.X * toCenter.Y - edge.Y * toCenter.X < 0) inside = false;
            float t = Math.Clamp(Vector2.Dot(toCenter, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.DistanceSquared(center, v0 + edge * t));
        }
        return inside || nearest < reach * reach;
    }

    /// <summary>Some edge of <paramref name="a"/> has all of <paramref name="b"/>'s corners beyond it by more than <paramref name="gap"/>.</summary>
    bool Separated(in Placed a, in Placed b, float gap)
    {
        int n = a.CornerCount;
        for (int i = 0; i < n; i++)
        {
            var v0 = corners[a.FirstCorner + i];
            var edge = corners[a.FirstCorner + (i + 1) % n] - v0;
            var normal = new Vector2(edge.Y, -edge.X);
            float length = normal.Length();
            if (length < 1e-12f) continue;
            normal /= length;
            float nearest = float.MaxValue;
            for (int k = 0; k < b.CornerCount; k++)
                nearest = MathF.Min(nearest, Vector2.Dot(corners[b.FirstCorner + k] - v0, normal));
            if (nearest > gap) return true;
        }
        return false;
    }
}
