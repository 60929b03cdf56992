using System.Diagnostics;
using System.Globalization;
using System.Text;
using Homestand.Desktop.Art;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// The developer overlay (F3 with --dev): the last host frame's update and draw times and world steps,
/// the bytes the world allocated per step, the physics contacts, the live objects by tag, and every
/// collider outlined on the field (triggers in yellow, solid ones in green). It measures the host's
/// frames (over the whole run too, whether the overlay is up or not: <see cref="Times"/>) and reads the
/// scene; it changes nothing.
/// </summary>
public sealed class DevOverlay
{
    static readonly Color4 Back = new(0, 0, 0, 0.6f);
    static readonly Color4 TriggerLine = new(1f, 0.85f, 0.2f, 0.9f);
    static readonly Color4 SolidLine = new(0.3f, 1f, 0.45f, 0.9f);
    const int TagsShown = 8;

    readonly Stopwatch watch = new();
    readonly Dictionary<string, int> tags = new();
    readonly StringBuilder text = new();
    readonly UiText label = new() { FontSize = 22, Color = Color4.White, Align = TextAlign.Left, Wrap = true };
    double updateMs, drawMs;
    long steps, bytes;
    /// <summary>The updates and the drawing since the last frame was shown, and when it was.</summary>
    double workMs;
    long lastShown;

    public FrameTimes Times { get; } = new();

    public bool Shown { get; set; }

    /// <summary>Starts timing a host frame's update; <see cref="EndUpdate"/> ends it.</summary>
    public (long steps, long bytes) BeginUpdate(World world)
    {
        watch.Restart();
        return (world.FixedStepCount, GC.GetAllocatedBytesForCurrentThread());
    }

    public void EndUpdate(World world, (long steps, long bytes) start)
    {
        updateMs = watch.Elapsed.TotalMilliseconds;
        workMs += updateMs;
        steps = world.FixedStepCount - start.steps;
        bytes = GC.GetAllocatedBytesForCurrentThread() - start.bytes;
    }

    public void BeginDraw() => watch.Restart();

    public void EndDraw()
    {
        drawMs = watch.Elapsed.TotalMilliseconds;
        workMs += drawMs;
    }

    /// <summary>A frame was shown: from the second on, its times join <see cref="Times"/>.</summary>
    public void FrameShown(double budgetMs)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastShown != 0) Times.Add(Stopwatch.GetElapsedTime(lastShown, now).TotalMilliseconds, workMs, budgetMs);
        lastShown = now;
        workMs = 0;
    }

    public void Draw(World world, Camera? camera, Letterbox box, Painter painter, TextDrawer drawer)
    {
        if (camera != null) DrawColliders(world, WorldView.Of(camera, box), painter);
        var ic = CultureInfo.InvariantCulture;
        text.Clear();
        text.AppendFormat(ic, "update {0:0.00} ms  draw {1:0.00} ms  steps {2}\n", updateMs, drawMs, steps);
        // With time stopped no step runs: what the frame allocated is shown instead.
        text.AppendFormat(ic, "alloc {0} B/{1}  contacts {2}  bodies {3}  colliders {4}\n", steps > 0 ? bytes / steps : bytes,
            steps > 0 ? "step" : "frame", world.Physics.ContactCount, world.Physics.BodyCount, world.Physics.ColliderCount);
        tags.Clear();
        foreach (var go in world.AllObjects())
        {
            if (!go.ActiveInHierarchy || go.IsDestroying || string.IsNullOrEmpty(go.Tag) || go.Tag == "Untagged") continue;
            tags[go.Tag] = tags.GetValueOrDefault(go.Tag) + 1;
        }
        foreach (var (tag, n) in tags.OrderByDescending(t => t.Value).Take(TagsShown)) text.AppendFormat(ic, "{0} {1}  ", tag, n);
        label.Text = text.ToString();
        float s = box.Scale;
        painter.ScreenRect(box.X, box.Y + box.Height - 150 * s, box.Width, 150 * s, Back);
        drawer.Draw(label, box.CanvasToWindow(new Vector2(360, Canvas.ReferenceHeight - 75)), new Vector2(700 * s, 140 * s), s, false, 1);
    }

    static void DrawColliders(World world, WorldView view, Painter painter)
    {
        painter.SetFrame(Vector2.Zero, 1, 1, false);
        foreach (var go in world.AllObjects())
        {
            if (!go.ActiveInHierarchy || go.IsDestroying) continue;
            foreach (var c in go.Components)
            {
                if (c is not Collider2D col || !col.Enabled) continue;
                var p = go.Position;
                var scale = go.LossyScale;
                var centre = view.WorldToScreen(new Vector2(p.X + col.Offset.X * scale.X, p.Y + col.Offset.Y * scale.Y));
                var colour = col.IsTrigger ? TriggerLine : SolidLine;
                float ppu = view.PixelsPerUnit;
                switch (col)
                {
                    case CircleCollider2D circle:
                        float d = 2 * circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                        painter.Fill(Shape.ThinRing, centre, new Vector2(d, d), colour);
                        break;
                    case BoxCollider2D b:
                        var extent = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                        Outline(painter, centre, b.Size * extent, b.CornerCut * extent, colour);
                        break;
                }
            }
        }
    }

    /// <summary>A box's outline in pixels, its corners cut off <paramref name="cut"/> pixels along each side as the collider's are.</summary>
    static void Outline(Painter painter, Vector2 c, Vector2 size, Vector2 cut, Color4 colour)
    {
        var half = size / 2;
        cut = Vector2.Clamp(cut, Vector2.Zero, half);
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(half.X, half.Y - cut.Y), new(half.X - cut.X, half.Y), new(cut.X - half.X, half.Y), new(-half.X, half.Y - cut.Y),
            new(-half.X, cut.Y - half.Y), new(cut.X - half.X, -half.Y), new(half.X - cut.X, -half.Y), new(half.X, cut.Y - half.Y),
        };
        for (int i = 0; i < corners.Length; i++) painter.Line(c + corners[i], c + corners[(i + 1) % corners.Length], 1, colour);
    }
}
