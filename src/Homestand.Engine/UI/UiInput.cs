using System.Numerics;

namespace Homestand.Engine;

/// <summary>
/// Pointer and key input for the UI. The host queues events; they are handled at the start of the
/// next frame, in order. A press hits the topmost active raycast target under the pointer; if that
/// belongs to a button that can be clicked, a release over the same button clicks it. Anything
/// topmost that is not a button (an overlay's backdrop) swallows the press.
/// </summary>
public sealed class UiInput
{
    enum Kind { Move, Down, Up, Key }

    readonly World world;
    readonly Queue<(Kind kind, Vector2 pos, string key)> queue = new();
    readonly List<Canvas> canvases = new();
    UiButton pressed;
    UiButton hovered;

    internal UiInput(World world) => this.world = world;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>Keys as the host names them: "1", "2", "3", "Escape", "Enter", …</summary>
    public event Action<string> KeyPressed;

    public void PointerMove(Vector2 uiPos) => queue.Enqueue((Kind.Move, uiPos, null));
    public void PointerDown(Vector2 uiPos) => queue.Enqueue((Kind.Down, uiPos, null));
    public void PointerUp(Vector2 uiPos) => queue.Enqueue((Kind.Up, uiPos, null));
    public void Key(string key) => queue.Enqueue((Kind.Key, default, key));

    /// <summary>A press and a release at one point.</summary>
    public void Click(Vector2 uiPos)
    {
        PointerMove(uiPos);
        PointerDown(uiPos);
        PointerUp(uiPos);
    }

    internal void Process()
    {
        while (queue.Count > 0)
        {
            var (kind, pos, key) = queue.Dequeue();
            switch (kind)
            {
                case Kind.Move:
                    PointerPosition = pos;
                    SetHovered(HitButton(pos));
                    break;
                case Kind.Down:
                    PointerPosition = pos;
                    pressed = HitButton(pos);
                    if (pressed != null) pressed.IsPressed = true;
                    break;
                case Kind.Up:
                    PointerPosition = pos;
                    var up = HitButton(pos);
                    var was = pressed;
                    pressed = null;
                    if (was != null) was.IsPressed = false;
                    if (was != null && was == up) was.Click();
                    SetHovered(HitButton(pos));
                    break;
                case Kind.Key:
                    KeyPressed?.Invoke(key);
                    break;
            }
        }
        if (hovered != null && !hovered.CanClick) SetHovered(null);
    }

    void SetHovered(UiButton b)
    {
        if (hovered != null) hovered.IsHovered = false;
        hovered = b;
        if (b != null) b.IsHovered = true;
    }

    /// <summary>The button a press at this point would reach, or null.</summary>
    public UiButton HitButton(Vector2 uiPos)
    {
        var hit = HitTarget(uiPos);
        if (hit == null) return null;
        var b = hit.GetComponentInParent<UiButton>();
        return b != null && b.CanClick ? b : null;
    }

    /// <summary>The topmost active raycast target under the point, or null.</summary>
    public GameObject HitTarget(Vector2 uiPos)
    {
        canvases.Clear();
        foreach (var r in world.Roots)
        {
            var c = r.GetComponent<Canvas>();
            if (c != null && !c.WorldSpace && r.ActiveInHierarchy) canvases.Add(c);
        }
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        GameObject top = null;
        foreach (var c in canvases) Walk(c.GameObject, uiPos, ref top);
        return top;
    }

    static void Walk(GameObject go, Vector2 pos, ref GameObject top)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        var g = go.GetComponent<CanvasGroup>();
        if (g != null && !g.BlocksRaycasts) return;
        var img = go.GetComponent<UiImage>();
        var rect = go.GetComponent<UiRect>();
        bool target = (img != null && img.Enabled && img.RaycastTarget) || (img == null && go.GetComponent<UiButton>() != null);
        if (target && rect != null && rect.Contains(pos)) top = go;
        foreach (var c in go.Children) Walk(c, pos, ref top);
    }
}
