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
    readonly List<WorldItem> items = new();
    readonly List<Canvas> screenCanvases = new();
    int sequence;
    /// <summary>Whether a frame is being drawn, between its batch's begin and end.</summary>
    bool drawing;

    enum ItemKind { Sprite, Skin, Canvas }

    /// <summary>
    /// A drawable of the world, with where its object stands and its scale, worked out once a frame (each walks
    /// up the object's parents); they are drawn by sorting order, then higher y first, then scene order.
    /// </summary>
    readonly record struct WorldItem(ItemKind Kind, Component Component, int Order, Vector2 At, System.Numerics.Vector3 Scale, int Sequence)
        : IComparable<WorldItem>
    {
        public int CompareTo(WorldItem other)
        {
            int c = Order.CompareTo(other.Order);
            if (c != 0) return c;
            c = other.At.Y.CompareTo(At.Y);
            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }

    /// <param name="shapes">The shapes' texels if they were worked out ahead (start-up does it while the window opens); made here otherwise.</param>
    public SceneRenderer(GraphicsDevice device, GameFonts fonts, ShapeTextures shapes = null)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        this.shapes = (shapes ?? new ShapeTextures()).Upload(device);
        painter = new Painter(batch, this.shapes) { ShapesFromPages = true };
        atlas = new BakedAtlas(device, this.shapes) { BeforeStartOver = FlushFrame };
        baked = new BakedArt(atlas, skins, sprites);
        text = new TextDrawer(batch, fonts, atlas);
    }

    /// <summary>The baked pictures' atlas, for its counts.</summary>
    public BakedAtlas Atlas => atlas;

    /// <summary>The developer overlay, drawn over everything while it is shown (only a --dev launch has one).</summary>
    public DevOverlay Overlay { get; set; }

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
        var (center, size) = focus.Current.GameObject.GetComponent<UiRect>().GetRect();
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
    public void DrawError(Letterbox box, string message)
    {
        Begin(box);
        drawing = true;
        try
        {
            painter.ScreenRect(box.X, box.Y, box.Width, box.Height, Color4.FromHex(0x1A0F14));
            float s = box.Scale;
            var title = new UiText { Text = "出错了 / Something went wrong", FontSize = 44, Color = Color4.FromHex(0xFF8A80), Wrap = true };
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

    static Camera FindCamera(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var cam = FindCamera(roots[i]);
            if (cam != null) return cam;
        }
        return null;
    }

    static Camera FindCamera(GameObject go)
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
        items.Clear();
        sequence = 0;
        var view = WorldView.Of(camera, box);
        collecting = (view, box);
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        // A struct's own comparison: sorting this way calls no delegate per pair.
        items.Sort();

        foreach (var item in items)
        {
            var go = item.Component.GameObject;
            var screen = view.WorldToScreen(item.At);
            var scale = item.Scale;
            switch (item.Kind)
            {
                case ItemKind.Sprite:
                {
                    var s = (SpriteRenderer)item.Component;
                    painter.SetFrame(screen, view.PixelsPerUnit * MathF.Abs(scale.X), view.PixelsPerUnit * MathF.Abs(scale.Y),
                        true, go.Rotation, s.FlipX ^ (scale.X < 0));
                    baked.Draw(painter, Largest(view, scale), s.Sprite, Vector2.Zero, s.Size, s.Color, 1, 1, ImageFill.Horizontal,
                        true, ButtonLook.Normal);
                    break;
                }
                case ItemKind.Skin:
                {
                    var a = (AnimationPlayer)item.Component;
                    painter.SetFrame(screen, view.PixelsPerUnit * MathF.Abs(scale.X), view.PixelsPerUnit * MathF.Abs(scale.Y),
                        true, go.Rotation, a.FlipX ^ (scale.X < 0));
                    baked.Draw(painter, a, Largest(view, scale));
                    break;
                }
                case ItemKind.Canvas:
                    DrawUiTree(go, 1f, new UiSpace(view, default, true));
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
    bool SpotMayShow(GameObject go, System.Numerics.Vector3 scale, Vector2 size)
    {
        if (go.Parent == null || go.LocalPosition.Y <= 0) return false;
        var spot = go.Parent.Position;
        return MayShow(new Vector2(spot.X, spot.Y), scale, size);
    }

    /// <summary>Pixels kept around a thing beyond its reach when deciding whether it shows.</summary>
    const float CullMargin = 8;

    /// <summary>
    /// The drawable things of the world that may show in the letterbox, depth first in scene order; screen
    /// canvases are left to the UI pass. A canvas without a rectangle is always kept.
    /// </summary>
    void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        int seq = sequence++;
        Vector2 at = default;
        System.Numerics.Vector3 scale = default;
        bool placed = false;
        // Indexed loops: the scene's lists are walked every frame and their enumerators would be garbage.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed || c is not (Canvas or SpriteRenderer or AnimationPlayer)) continue;
            if (!placed)
            {
                var p = go.Position;
                at = new Vector2(p.X, p.Y);
                scale = go.LossyScale;
                placed = true;
            }
            switch (c)
            {
                case Canvas canvas:
                    if (!canvas.WorldSpace) return;
                    var rect = go.GetComponent<UiRect>();
                    if (rect == null || MayShow(at, scale, new Vector2(rect.Width, rect.Height)))
                        items.Add(new WorldItem(ItemKind.Canvas, canvas, canvas.SortingOrder, at, scale, seq));
                    return;
                case SpriteRenderer s:
                    if (MayShow(at, scale, s.Size)) items.Add(new WorldItem(ItemKind.Sprite, s, s.SortingOrder, at, scale, seq));
                    break;
                case AnimationPlayer a:
                    if (MayShow(at, scale, a.Size) || SpotMayShow(go, scale, a.Size))
                        items.Add(new WorldItem(ItemKind.Skin, a, a.SortingOrder, at, scale, seq));
                    break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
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
        foreach (var c in screenCanvases) DrawUiTree(c.GameObject, 1f, space);
    }

    void DrawUiTree(GameObject go, float alpha, UiSpace space)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha *= Math.Clamp(group.Alpha, 0, 1);
        if (alpha <= 0.002f) return;
        var rect = go.GetComponent<UiRect>();
        if (rect != null)
        {
            var (center, size) = rect.GetRect();
            var screen = space.ToScreen(center);
            float ppu = space.PixelsPerUnit;
            var img = go.GetComponent<UiImage>();
            if (img != null && img.Enabled)
            {
                var color = ButtonTint(go, img.Color);
                painter.SetFrame(screen, ppu, ppu, space.World, go.Rotation);
                if (space.World && alpha >= 1 && LoneCover(go, img, out var top))
                {
                    var (topCenter, topSize) = top.GameObject.GetComponent<UiRect>().GetRect();
                    baked.DrawPair(painter, ppu, img.Sprite, size, color, ButtonLookOf(go),
                        top.Sprite, topCenter - center, topSize, ButtonTint(top.GameObject, top.Color), top.FillAmount, top.Fill,
                        ButtonLookOf(top.GameObject));
                    return;
                }
                // A screen's picture is baked whole only while it stands still: a fading one is faded part by part, as
                // each part's own colour fades, and a filling one (a bar) would bake a picture for every width it passes.
                if (space.World)
                    baked.Draw(painter, ppu, img.Sprite, Vector2.Zero, size, color, alpha, img.FillAmount, img.Fill, true, ButtonLookOf(go));
                else if (alpha >= 1 && img.FillAmount >= 1)
                    baked.DrawScreen(painter, ppu, img.Sprite, size, color, ButtonLookOf(go));
                else
                    sprites.Draw(painter, img.Sprite, Vector2.Zero, size, color.WithAlpha(color.A * alpha), 0,
                        img.FillAmount, img.Fill, false, ButtonLookOf(go));
            }
            var txt = go.GetComponent<UiText>();
            if (txt != null && txt.Enabled)
            {
                var scale = go.LossyScale;
                float unitsToPixels = ppu * MathF.Abs(scale.Y);
                bool bold = space.World || txt.FontSize >= TextDrawer.BoldFromCanvasSize;
                text.Draw(txt, screen, size * ppu, unitsToPixels, bold, alpha, space.World || bold ? 1f : BodyTextScale);
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) DrawUiTree(children[i], alpha, space);
    }

    /// <summary>
    /// Whether a world picture has one picture over it and nothing else, both unturned and whole (a bar's
    /// back and its fill): the two are then one baked sprite. Anything more (a text, a fading or further
    /// child) keeps them apart, so the order things are drawn in never changes.
    /// </summary>
    static bool LoneCover(GameObject go, UiImage under, out UiImage top)
    {
        top = null;
        var children = go.Children;
        if (children.Count != 1 || under.FillAmount < 1 || go.Rotation != 0 || go.GetComponent<UiText>() is { Enabled: true }) return false;
        var child = children[0];
        if (!child.ActiveSelf || child.IsDestroying || child.Children.Count != 0 || child.Rotation != 0) return false;
        if (child.GetComponent<UiText>() is { Enabled: true } || child.GetComponent<CanvasGroup>() is { Enabled: true }) return false;
        if (child.GetComponent<UiRect>() == null) return false;
        top = child.GetComponent<UiImage>();
        return top is { Enabled: true };
    }

    /// <summary>A button's own picture answers the pointer: lighter under it, darker while held.</summary>
    static Color4 ButtonTint(GameObject go, Color4 c)
    {
        var button = go.GetComponent<UiButton>();
        if (button == null || !button.CanClick) return c;
        if (button.IsPressed) return new Color4(c.R * PressedDarken, c.G * PressedDarken, c.B * PressedDarken, c.A);
        if (button.IsHovered)
            return new Color4(c.R + (1 - c.R) * HoverLighten, c.G + (1 - c.G) * HoverLighten, c.B + (1 - c.B) * HoverLighten, c.A);
        return c;
    }

    /// <summary>What the pointer does to the button an image belongs to, for pictures that sink when pressed or grey out.</summary>
    static ButtonLook ButtonLookOf(GameObject go)
    {
        var button = go.GetComponent<UiButton>();
        if (button == null) return ButtonLook.Normal;
        if (!button.Interactable) return ButtonLook.Disabled;
        if (!button.CanClick) return ButtonLook.Normal;
        return button.IsPressed ? ButtonLook.Pressed : button.IsHovered ? ButtonLook.Hover : ButtonLook.Normal;
    }

    public void Dispose()
    {
        batch.Dispose();
        Clipped.Dispose();
        atlas.Dispose();
        shapes.Dispose();
    }
}
