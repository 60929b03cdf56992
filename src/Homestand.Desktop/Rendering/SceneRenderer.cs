using Homestand.Desktop.Art;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// Draws the scene as it stands, and only reads it. First the world seen by the camera: sprites,
/// animation players and world-space canvases (health bars, numbers) of active objects, by sorting
/// order, then higher y first (further up the field is further away), then scene order. Then every
/// screen-space canvas, lowest sort order first, its children in scene order, each canvas group's
/// alpha multiplying everything beneath it. Everything is clipped to the letterbox.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>A device state binds to the first device that uses it, so each renderer has its own.</summary>
    readonly RasterizerState Clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly ShapeTextures shapes;
    readonly Painter painter;
    readonly SpriteArt sprites = new();
    readonly SkinArt skins = new();
    readonly BakedAtlas atlas;
    readonly BakedArt baked;
    readonly TextDrawer text;
    readonly List<WorldItem> items;
    readonly Part main;
    /// <summary>Walkers for a wide object's children: the drawing thread and up to three more.</summary>
    readonly PartWorkers walkers = new(Math.Clamp(Environment.ProcessorCount - 1, 1, MaxWalkers));
    /// <summary>A wide object's ranges of children as its last walk collected them, as many as it needed; kept for the next.</summary>
    readonly List<Part> wideParts = new();
    readonly Action<int> collectWidePart;
    GameObject? wide;
    WorldPose widePose;
    readonly List<Canvas> screenCanvases = new();
    /// <summary>Whether a frame is being drawn, between its batch's begin and end.</summary>
    bool drawing;

    enum ItemKind { Sprite, Skin, Canvas }

    /// <summary>
    /// A drawable of the world, with where its object stands, carried down the scene as it is walked; they are
    /// drawn by sorting order, then higher y first, then scene order.
    /// </summary>
    readonly record struct WorldItem(ItemKind Kind, Component Component, int Order, WorldPose Pose, int Sequence)
        : IComparable<WorldItem>
    {
        public Vector2 At => new(Pose.Position.X, Pose.Position.Y);

        public int CompareTo(WorldItem other)
        {
            int c = Order.CompareTo(other.Order);
            if (c != 0) return c;
            c = other.Pose.Position.Y.CompareTo(Pose.Position.Y);
            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }

    /// <param name="shapes">The shapes' texels if they were worked out ahead (start-up does it while the window opens); made here otherwise.</param>
    public SceneRenderer(GraphicsDevice device, GameFonts fonts, ShapeTextures? shapes = null)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        this.shapes = (shapes ?? new ShapeTextures()).Upload(device);
        painter = new Painter(batch, this.shapes) { ShapesFromPages = true };
        atlas = new BakedAtlas(device, this.shapes) { BeforeStartOver = FlushFrame };
        baked = new BakedArt(atlas, skins, sprites);
        text = new TextDrawer(batch, fonts, atlas);
        main = new Part();
        items = main.Items;
        collectWidePart = CollectWidePart;
    }

    /// <summary>The baked pictures' atlas, for its counts.</summary>
    public BakedAtlas Atlas => atlas;

    /// <summary>The developer overlay, drawn over everything while it is shown (only a --dev launch has one).</summary>
    public DevOverlay? Overlay { get; set; }

    /// <summary>The bar over a replay watched in the window, drawn over the scene; null for the player's own game.</summary>
    public Replays.ReplayBar? Bar { get; set; }

    /// <summary>How much larger the screens' body text is drawn than its own size (the settings' text size); titles and the field's numbers keep theirs.</summary>
    public float BodyTextScale { get; set; } = 1f;

    /// <summary>Brightening of a button under the pointer, darkening of one held down.</summary>
    public const float HoverLighten = 0.12f;
    public const float PressedDarken = 0.8f;

    public void Draw(World world, Letterbox box)
    {
        Begin(box);
        drawing = true;
        try
        {
            var camera = FindCamera(world);
            if (camera != null) DrawWorld(world, camera, box);
            DrawScreens(world, box);
            DrawFocusRing(world.Input.Focus, box);
            Bar?.Draw(world.FrameCount, box, painter, text);
            if (Overlay is { Shown: true }) Overlay.Draw(world, camera, box, painter, text);
        }
        finally
        {
            drawing = false;
            batch.End();
        }
    }

    /// <summary>The ring's colours: light gold on a dark rim, so it reads on light and dark controls alike.</summary>
    static readonly Color4 RingLight = Color4.FromHex(0xFFE08A);
    static readonly Color4 RingDark = new(0.05f, 0.05f, 0.08f, 0.9f);
    /// <summary>The ring's width in canvas pixels, and its distance outside the control.</summary>
    public const float RingWidth = 5f, RingGap = 5f;

    /// <summary>A ring round the control the keys or the gamepad would press, drawn over everything.</summary>
    void DrawFocusRing(UiFocus focus, Letterbox box)
    {
        if (!focus.Visible) return;
        var (center, size) = focus.Current.GameObject.GetComponent<UiRect>()!.GetRect();
        float s = box.Scale;
        var c = box.CanvasToWindow(center);
        float w = (size.X + 2 * RingGap) * s, h = (size.Y + 2 * RingGap) * s;
        float t = MathF.Max(2f, RingWidth * s);
        Frame(c, w + 2 * t, h + 2 * t, t, RingDark);
        Frame(c, w, h, t, RingLight);
    }

    /// <summary>Four bars of thickness <paramref name="t"/> just inside a rectangle of w × h window pixels.</summary>
    void Frame(Vector2 c, float w, float h, float t, Color4 color)
    {
        float x = c.X - w / 2, y = c.Y - h / 2;
        painter.ScreenRect(x, y, w, t, color);
        painter.ScreenRect(x, y + h - t, w, t, color);
        painter.ScreenRect(x, y + t, t, h - 2 * t, color);
        painter.ScreenRect(x + w - t, y + t, t, h - 2 * t, color);
    }

    /// <summary>What the player sees when the game has stopped on an error: the message, never a blank window.</summary>
    public void DrawError(Letterbox box, string titleText, string message)
    {
        Begin(box);
        drawing = true;
        try
        {
            painter.ScreenRect(box.X, box.Y, box.Width, box.Height, Color4.FromHex(0x1A0F14));
            float s = box.Scale;
            var title = new UiText { Text = titleText, FontSize = 44, Color = Color4.FromHex(0xFF8A80), Wrap = true };
            text.Draw(title, box.CanvasToWindow(new Vector2(360, 200)), new Vector2(640 * s, 160 * s), s, true, 1);
            var body = new UiText { Text = message, FontSize = 28, Color = Color4.FromHex(0xF4F1E8), Wrap = true, Align = TextAlign.Left };
            text.Draw(body, box.CanvasToWindow(new Vector2(360, 720)), new Vector2(640 * s, 840 * s), s, false, 1);
        }
        finally
        {
            drawing = false;
            batch.End();
        }
    }

    void Begin(Letterbox box)
    {
        device.ScissorRectangle = new XRect(box.X, box.Y, box.Width, box.Height);
        BeginBatch();
    }

    void BeginBatch() => batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);

    /// <summary>
    /// Before the atlas starts over in the middle of a frame: what the frame's batch holds is drawn while the
    /// pictures it shows are still on their pages, and the frame goes on in a fresh batch.
    /// </summary>
    void FlushFrame()
    {
        if (!drawing) return;
        batch.End();
        BeginBatch();
    }

    static Camera? FindCamera(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var cam = FindCamera(roots[i]);
            if (cam != null) return cam;
        }
        return null;
    }

    static Camera? FindCamera(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroying) return null;
        var cam = go.GetComponent<Camera>();
        if (cam != null && cam.Enabled) return cam;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            cam = FindCamera(children[i]);
            if (cam != null) return cam;
        }
        return null;
    }

    // ------------------------------------------------------------------ world

    void DrawWorld(World world, Camera camera, Letterbox box)
    {
        main.Clear();
        var view = WorldView.Of(camera, box);
        collecting = (view, box);
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], roots[i].Pose, default, main);
        // A struct's own comparison: sorting this way calls no delegate per pair.
        items.Sort();

        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var go = item.Component.GameObject;
            var screen = view.WorldToScreen(item.At);
            var scale = item.Pose.Scale;
            switch (item.Kind)
            {
                case ItemKind.Sprite:
                {
                    var s = (SpriteRenderer)item.Component;
                    painter.SetFrame(screen, view.PixelsPerUnit * MathF.Abs(scale.X), view.PixelsPerUnit * MathF.Abs(scale.Y),
                        true, item.Pose.Rotation, s.FlipX ^ (scale.X < 0));
                    baked.Draw(painter, Largest(view, scale), s.Sprite, Vector2.Zero, s.Size, s.Color, 1, 1, ImageFill.Horizontal,
                        true, ButtonLook.Normal);
                    break;
                }
                case ItemKind.Skin:
                {
                    var a = (AnimationPlayer)item.Component;
                    painter.SetFrame(screen, view.PixelsPerUnit * MathF.Abs(scale.X), view.PixelsPerUnit * MathF.Abs(scale.Y),
                        true, item.Pose.Rotation, a.FlipX ^ (scale.X < 0));
                    baked.Draw(painter, a, Largest(view, scale));
                    break;
                }
                case ItemKind.Canvas:
                    DrawUiTree(go, item.Pose, 1f, new UiSpace(view, default, true));
                    break;
            }
        }
    }

    /// <summary>Pixels per unit along an object's larger axis: what its baked picture is baked at.</summary>
    static float Largest(WorldView view, System.Numerics.Vector3 scale) =>
        view.PixelsPerUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    /// <summary>The view and the letterbox of the frame being collected.</summary>
    (WorldView View, Letterbox Box) collecting;

    /// <summary>
    /// Whether a thing of <paramref name="size"/> (world units) at a point of the world may show in the letterbox: its
    /// box grown to twice its diagonal every way, so a picture reaching out of its box at any turn is kept.
    /// </summary>
    bool MayShow(Vector2 at, System.Numerics.Vector3 scale, Vector2 size)
    {
        var (view, box) = collecting;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        float reach = MathF.Sqrt(w * w + h * h) * view.PixelsPerUnit + CullMargin;
        at = view.WorldToScreen(at);
        return at.X + reach >= box.X && at.X - reach <= box.X + box.Width && at.Y + reach >= box.Y && at.Y - reach <= box.Y + box.Height;
    }

    /// <summary>
    /// An actor lifted above its spot (a drop-in in the air) marks the spot it will land on, its parent's
    /// place, however high it is: it may show while that spot may.
    /// </summary>
    bool SpotMayShow(GameObject go, in WorldPose parent, System.Numerics.Vector3 scale, Vector2 size)
    {
        if (go.Parent == null || go.LocalPosition.Y <= 0) return false;
        return MayShow(new Vector2(parent.Position.X, parent.Position.Y), scale, size);
    }

    /// <summary>Pixels kept around a thing beyond its reach when deciding whether it shows.</summary>
    const float CullMargin = 8;

    /// <summary>
    /// The drawable things of the world that may show in the letterbox, depth first in scene order; screen
    /// canvases are left to the UI pass. A canvas without a rectangle is always kept. Each object's pose is
    /// worked out from its parent's (<paramref name="parentPose"/>; unused for a root), one step an object.
    /// </summary>
    void Collect(GameObject go, in WorldPose pose, in WorldPose parentPose, Part part)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        int seq = part.Sequence++;
        var items = part.Items;
        var at = new Vector2(pose.Position.X, pose.Position.Y);
        var scale = pose.Scale;
        // Indexed loops: the scene's lists are walked every frame and their enumerators would be garbage.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas canvas:
                    if (!canvas.WorldSpace) return;
                    var rect = new UiParts(go).Rect;
                    if (rect == null || MayShow(at, scale, new Vector2(rect.Width, rect.Height)))
                        items.Add(new WorldItem(ItemKind.Canvas, canvas, canvas.SortingOrder, pose, seq));
                    return;
                case SpriteRenderer s:
                    if (MayShow(at, scale, s.Size)) items.Add(new WorldItem(ItemKind.Sprite, s, s.SortingOrder, pose, seq));
                    break;
                case AnimationPlayer a:
                    if (MayShow(at, scale, a.Size) || SpotMayShow(go, parentPose, scale, a.Size))
                        items.Add(new WorldItem(ItemKind.Skin, a, a.SortingOrder, pose, seq));
                    break;
            }
        }
        var children = go.Children;
        if (part == main && children.Count >= WideFrom)
        {
            CollectWide(go, pose);
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroying) Collect(child, child.PoseUnder(pose), pose, part);
        }
    }

    /// <summary>
    /// Drawables collected by one walk (the scene's, or a range of a wide object's children), with the count of
    /// objects it has passed (the scene order of the next).
    /// </summary>
    sealed class Part
    {
        public readonly List<WorldItem> Items = new();
        public int Sequence;

        public void Clear()
        {
            Items.Clear();
            Sequence = 0;
        }
    }

    /// <summary>An object with this many children or more (the field's crowd) has them collected in ranges at once.</summary>
    internal int WideFrom { get; init; } = 256;
    const int MaxWalkers = 4;
    /// <summary>
    /// Children of a wide object in one range: small enough that the walkers share a crowd evenly however late
    /// each starts, large enough that taking a range costs nothing beside walking it.
    /// </summary>
    const int ChildrenPerRange = 64;

    /// <summary>
    /// The children of a wide object collected in contiguous ranges at once, each range by whichever walker takes
    /// it (the scene is only read); the ranges' drawables are then taken in order, numbered on from the walk so
    /// far, so they come out exactly as one walk would give them.
    /// </summary>
    void CollectWide(GameObject go, in WorldPose pose)
    {
        wide = go;
        widePose = pose;
        int ranges = (go.Children.Count + ChildrenPerRange - 1) / ChildrenPerRange;
        while (wideParts.Count < ranges) wideParts.Add(new Part());
        walkers.Run(collectWidePart, ranges);
        for (int range = 0; range < ranges; range++)
        {
            var p = wideParts[range];
            var from = p.Items;
            for (int i = 0; i < from.Count; i++) items.Add(from[i] with { Sequence = from[i].Sequence + main.Sequence });
            main.Sequence += p.Sequence;
        }
    }

    void CollectWidePart(int range)
    {
        var part = wideParts[range];
        part.Clear();
        // The parts are collected only while a wide object is being walked.
        var children = wide!.Children;
        int from = range * ChildrenPerRange, to = Math.Min(children.Count, from + ChildrenPerRange);
        for (int i = from; i < to; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroying) Collect(child, child.PoseUnder(widePose), widePose, part);
        }
    }

    // ------------------------------------------------------------------ UI

    /// <summary>Where a UI tree lives: in the world (units, y up) or on the 720×1280 canvas (pixels, y down).</summary>
    readonly record struct UiSpace(WorldView View, Letterbox Box, bool World)
    {
        public Vector2 ToScreen(Vector2 p) => World ? View.WorldToScreen(p) : Box.CanvasToWindow(p);
        public float PixelsPerUnit => World ? View.PixelsPerUnit : Box.Scale;
    }

    void DrawScreens(World world, Letterbox box)
    {
        screenCanvases.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroying) continue;
            var c = root.GetComponent<Canvas>();
            if (c == null || !c.Enabled || c.WorldSpace) continue;
            // Insertion keeps canvases of one sort order in the scene's order.
            int at = screenCanvases.Count;
            while (at > 0 && screenCanvases[at - 1].SortOrder > c.SortOrder) at--;
            screenCanvases.Insert(at, c);
        }
        var space = new UiSpace(default, box, false);
        foreach (var c in screenCanvases) DrawUiTree(c.GameObject, c.GameObject.Pose, 1f, space);
    }

    /// <summary>
    /// The parts of a UI object the renderer reads, found in one pass over its components: of each kind the
    /// first that is not destroyed, as <see cref="GameObject.GetComponent{T}"/> finds it.
    /// </summary>
    readonly struct UiParts
    {
        public readonly UiRect? Rect;
        public readonly UiImage? Image;
        public readonly UiText? Text;
        public readonly CanvasGroup? Group;
        public readonly UiButton? Button;

        public UiParts(GameObject go)
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case UiRect r: Rect ??= r; break;
                    case UiImage img: Image ??= img; break;
                    case UiText t: Text ??= t; break;
                    case CanvasGroup g: Group ??= g; break;
                    case UiButton b: Button ??= b; break;
                }
            }
        }
    }

    /// <summary>A UI tree from <paramref name="go"/>, which stands at <paramref name="pose"/>; each child's pose is worked out from its parent's.</summary>
    void DrawUiTree(GameObject go, in WorldPose pose, float alpha, UiSpace space)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var parts = new UiParts(go);
        if (parts.Group is { Enabled: true } group) alpha *= Math.Clamp(group.Alpha, 0, 1);
        if (alpha <= 0.002f) return;
        var children = go.Children;
        if (parts.Rect != null)
        {
            var (center, size) = parts.Rect.RectAt(pose);
            var screen = space.ToScreen(center);
            float ppu = space.PixelsPerUnit;
            var img = parts.Image;
            if (img != null && img.Enabled)
            {
                var color = ButtonTint(parts.Button, img.Color);
                var look = ButtonLookOf(parts.Button);
                painter.SetFrame(screen, ppu, ppu, space.World, pose.Rotation);
                if (space.World && alpha >= 1 && LoneCover(go, pose, parts, out var top, out var topPose))
                {
                    // A lone cover has its rectangle and its picture.
                    var (topCenter, topSize) = top.Rect!.RectAt(topPose);
                    var topImage = top.Image!;
                    baked.DrawPair(painter, ppu, img.Sprite, size, color, look,
                        topImage.Sprite, topCenter - center, topSize, ButtonTint(top.Button, topImage.Color), topImage.FillAmount,
                        topImage.Fill, ButtonLookOf(top.Button));
                    return;
                }
                // A screen's picture is baked whole only while it stands still: a fading one is faded part by part, as
                // each part's own colour fades, and a filling one (a bar) would bake a picture for every width it passes.
                if (space.World)
                    baked.Draw(painter, ppu, img.Sprite, Vector2.Zero, size, color, alpha, img.FillAmount, img.Fill, true, look);
                else if (alpha >= 1 && img.FillAmount >= 1)
                    baked.DrawScreen(painter, ppu, img.Sprite, size, color, look);
                else
                    sprites.Draw(painter, img.Sprite, Vector2.Zero, size, color.WithAlpha(color.A * alpha), 0,
                        img.FillAmount, img.Fill, false, look);
            }
            var txt = parts.Text;
            if (txt != null && txt.Enabled)
            {
                float unitsToPixels = ppu * MathF.Abs(pose.Scale.Y);
                bool bold = space.World || txt.FontSize >= TextDrawer.BoldFromCanvasSize;
                text.Draw(txt, screen, size * ppu, unitsToPixels, bold, alpha, space.World || bold ? 1f : BodyTextScale);
            }
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroying) DrawUiTree(child, child.PoseUnder(pose), alpha, space);
        }
    }

    /// <summary>
    /// Whether a world picture has one picture over it and nothing else, both unturned and whole (a bar's
    /// back and its fill): the two are then one baked sprite. Anything more (a text, a fading or further
    /// child) keeps them apart, so the order things are drawn in never changes.
    /// </summary>
    static bool LoneCover(GameObject go, in WorldPose pose, in UiParts under, out UiParts top, out WorldPose topPose)
    {
        top = default;
        topPose = default;
        var children = go.Children;
        // Asked only of an object whose picture is drawn.
        if (children.Count != 1 || under.Image!.FillAmount < 1 || pose.Rotation != 0 || under.Text is { Enabled: true }) return false;
        var child = children[0];
        if (!child.ActiveSelf || child.IsDestroying || child.Children.Count != 0) return false;
        topPose = child.PoseUnder(pose);
        if (topPose.Rotation != 0) return false;
        top = new UiParts(child);
        if (top.Text is { Enabled: true } || top.Group is { Enabled: true } || top.Rect == null) return false;
        return top.Image is { Enabled: true };
    }

    /// <summary>A button's own picture answers the pointer: lighter under it, darker while held.</summary>
    static Color4 ButtonTint(UiButton? button, Color4 c)
    {
        if (button == null || !button.CanClick) return c;
        if (button.IsPressed) return new Color4(c.R * PressedDarken, c.G * PressedDarken, c.B * PressedDarken, c.A);
        if (button.IsHovered)
            return new Color4(c.R + (1 - c.R) * HoverLighten, c.G + (1 - c.G) * HoverLighten, c.B + (1 - c.B) * HoverLighten, c.A);
        return c;
    }

    /// <summary>What the pointer does to the button an image belongs to, for pictures that sink when pressed or grey out.</summary>
    static ButtonLook ButtonLookOf(UiButton? button)
    {
        if (button == null) return ButtonLook.Normal;
        if (!button.Interactable) return ButtonLook.Disabled;
        if (!button.CanClick) return ButtonLook.Normal;
        return button.IsPressed ? ButtonLook.Pressed : button.IsHovered ? ButtonLook.Hover : ButtonLook.Normal;
    }

    public void Dispose()
    {
        walkers.Dispose();
        batch.Dispose();
        Clipped.Dispose();
        atlas.Dispose();
        shapes.Dispose();
    }
}
