using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.UI;

/// <summary>
/// Root of a UI tree. A screen-space canvas lays its children out in UI pixels of a fixed reference
/// size (portrait, y down, origin at the top-left); the host scales it to the window. A world-space
/// canvas (an enemy's health bar) uses world units, y up, and is drawn with the scene's sprites.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public bool WorldSpace { get; set; }
    /// <summary>Screen-space canvases draw in ascending order; the input hit-tests the highest first.</summary>
    public int SortOrder { get; set; }
    /// <summary>Draw order among world sprites, for a world-space canvas.</summary>
    public int SortingOrder { get; set; }
}

/// <summary>
/// The rectangle of a UI object: its size, centred on the object's position (which is relative to
/// the parent's centre).
/// </summary>
public sealed class UiRect : Component
{
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>Centre and size in the canvas's space (UI pixels, or world units for a world-space canvas).</summary>
    public (Vector2 center, Vector2 size) GetRect() => RectAt(GameObject.Pose);

    /// <summary>The rectangle as <see cref="GetRect"/> gives it, for its object standing at <paramref name="pose"/>.</summary>
    public (Vector2 center, Vector2 size) RectAt(in WorldPose pose) =>
        (new Vector2(pose.Position.X, pose.Position.Y), new Vector2(Width * MathF.Abs(pose.Scale.X), Height * MathF.Abs(pose.Scale.Y)));

    public bool Contains(Vector2 point)
    {
        var (c, size) = GetRect();
        return MathF.Abs(point.X - c.X) <= size.X / 2 && MathF.Abs(point.Y - c.Y) <= size.Y / 2;
    }
}

public enum ImageFill
{
    /// <summary>Fill amount shortens the image from the right.</summary>
    Horizontal,
    /// <summary>Fill amount shortens the image from the top.</summary>
    Vertical,
}

/// <summary>An image: a sprite key the host knows, a colour, and a fill amount.</summary>
public sealed class UiImage : Component
{
    public string? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public float FillAmount { get; set; } = 1f;
    public ImageFill Fill { get; set; } = ImageFill.Horizontal;
    /// <summary>Takes pointer hits (and so blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text.</summary>
public sealed class UiText : Component
{
    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 28f;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>An outline colour; fully transparent means no outline.</summary>
    public Color4 Outline { get; set; } = Color4.Clear;
    /// <summary>Wraps lines to the rectangle's width.</summary>
    public bool Wrap { get; set; }
}

/// <summary>Multiplies the alpha of everything below it; can make its subtree non-interactable or let pointer hits through.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>A clickable control. Its handler is bound with the small int index the scene gives it.</summary>
public sealed class UiButton : Component
{
    Action? click;

    public bool Interactable { get; set; } = true;
    /// <summary>Pointer over it (set by the input, read by the renderer).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Pointer held down on it.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>Where the focus ring starts on its screen (the screen's main action).</summary>
    public bool FocusFirst { get; set; }
    /// <summary>Pressed by Esc and the gamepad's B while it can be reached (close, decline, pause, continue).</summary>
    public bool IsCancel { get; set; }
    /// <summary>The focus ring may rest on it; a control only Esc should reach (an advertisement's early close) is not.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>Name of the bound handler, for diagnostics.</summary>
    public string Binding { get; private set; } = "";

    public void Bind(Action handler, string binding = "")
    {
        click = handler;
        Binding = binding;
    }

    public void Bind(Action<int> handler, int index, string binding = "")
    {
        click = () => handler(index);
        Binding = binding;
    }

    /// <summary>Whether a pointer press would click it now: active, interactable, no group forbidding it.</summary>
    public bool CanClick
    {
        get
        {
            if (!InPlay || !Interactable) return false;
            for (var o = GameObject; o != null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Runs the handler as a click would.</summary>
    public void Click()
    {
        if (CanClick) click?.Invoke();
    }
}

/// <summary>Lays its active children out in a centred row, each at its own width plus the spacing.</summary>
public sealed class HorizontalLayout : Component
{
    readonly List<GameObject> row = new();

    public float Spacing { get; set; } = 8f;

    protected internal override void Update(FrameTime time) => Arrange();

    /// <summary>
    /// Places the row; it runs every frame, so it walks the children without an enumerator and leaves a
    /// child that is already in its place untouched.
    /// </summary>
    public void Arrange()
    {
        row.Clear();
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroying) row.Add(children[i]);
        float total = 0;
        foreach (var c in row) total += (c.GetComponent<UiRect>()?.Width ?? 0) + Spacing;
        total -= Spacing;
        float x = -total / 2;
        foreach (var c in row)
        {
            float w = c.GetComponent<UiRect>()?.Width ?? 0;
            var place = new Vector3(x + w / 2, 0, 0);
            if (c.LocalPosition != place) c.LocalPosition = place;
            x += w + Spacing;
        }
    }
}
