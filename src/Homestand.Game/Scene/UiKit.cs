using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Game.Scene;

/// <summary>The UI's shared colours and sizes, so every screen speaks the same visual language.</summary>
public static class UiStyle
{
    public static readonly Color4 Backdrop = new(0.04f, 0.05f, 0.09f, 0.72f);
    public static readonly Color4 Panel = Color4.FromHex(0x1E2A44);
    public static readonly Color4 PanelLight = Color4.FromHex(0x2C3D61);
    public static readonly Color4 Primary = Color4.FromHex(0xF2A93B);
    public static readonly Color4 Secondary = Color4.FromHex(0x4A6FA5);
    public static readonly Color4 Video = Color4.FromHex(0x3FB67B);
    public static readonly Color4 Danger = Color4.FromHex(0xD9534F);
    public static readonly Color4 Text = Color4.FromHex(0xF4F1E8);
    public static readonly Color4 TextDim = Color4.FromHex(0xA9B4C8);
    public static readonly Color4 Gold = Color4.FromHex(0xFFD35C);
    public static readonly Color4 Outline = new(0.05f, 0.05f, 0.08f, 1f);
    /// <summary>The cover's own background: the field is hidden between runs.</summary>
    public static readonly Color4 CoverBackdrop = Color4.FromHex(0x101A2E);
    /// <summary>The HUD's bands: dark enough to read on, thin enough to see the field through.</summary>
    public static readonly Color4 HudBand = new(0.04f, 0.05f, 0.09f, 0.55f);
    /// <summary>A card taken by watching a video: the video green, deepened to sit behind light text.</summary>
    public static readonly Color4 VideoPanel = Color4.FromHex(0x1F5C45);
    public static readonly Color4 Hp = Color4.FromHex(0xE8615A);
    public static readonly Color4 Atk = Color4.FromHex(0xF2A93B);
    public static readonly Color4 Speed = Color4.FromHex(0x5BB4F0);
    public static readonly Color4 Exp = Color4.FromHex(0x8E7CF0);

    /// <summary>The game's name on the cover and the wave banner.</summary>
    public const float DisplaySize = 96f;
    public const float TitleSize = 56f;
    public const float HeadingSize = 40f;
    public const float BodySize = 30f;
    public const float SmallSize = 24f;
    public const float ButtonHeight = 88f;
    /// <summary>The side of a square icon control (pause, sound).</summary>
    public const float IconButtonSize = 64f;
    /// <summary>Space between neighbouring controls and from a panel's edge to its content.</summary>
    public const float Gap = 24f;
}

/// <summary>
/// Small builders for UI objects. Positions are the centre's offset from the parent's centre in UI
/// pixels (y down); every object gets a <see cref="UiRect"/>.
/// </summary>
public static class UiKit
{
    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = parent.World.CreateObject(name, parent);
        go.LocalPosition = new Vector3(x, y, 0);
        var r = go.AddComponent<UiRect>();
        r.Width = w;
        r.Height = h;
        return go;
    }

    public static UiImage Image(GameObject parent, string name, float x, float y, float w, float h,
        string sprite, Color4 color, bool raycast = false)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = go.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Text(GameObject parent, string name, float x, float y, float w, float h,
        string text, float size, Color4 color, TextAlign align = TextAlign.Center)
    {
        var go = Node(parent, name, x, y, w, h);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        return t;
    }

    /// <summary>A full-screen node; a blocking one carries a dim backdrop that swallows clicks beneath it.</summary>
    public static GameObject Screen(GameObject parent, string name, bool blocking, Color4? backdrop = null)
    {
        var go = Node(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        if (blocking)
        {
            var img = go.AddComponent<UiImage>();
            img.Sprite = "ui/fade";
            img.Color = backdrop ?? UiStyle.Backdrop;
            img.RaycastTarget = true;
        }
        return go;
    }

    /// <summary>A rounded panel.</summary>
    public static UiImage Panel(GameObject parent, string name, float x, float y, float w, float h, Color4? color = null) =>
        Image(parent, name, x, y, w, h, "ui/panel", color ?? UiStyle.Panel);

    /// <summary>
    /// A button with a label. The object is named after what the player points at (the field that
    /// holds it, or the handler and index it is bound to) so input scripts can find it.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, float x, float y, float w, float h,
        string label, Color4 color, Action onClick, float fontSize = UiStyle.HeadingSize)
    {
        var img = Image(parent, name, x, y, w, h, "ui/button", color, raycast: true);
        var b = img.GameObject.AddComponent<UiButton>();
        b.Bind(onClick, name);
        if (!string.IsNullOrEmpty(label))
        {
            var t = Text(img.GameObject, "label", 0, 0, w - 16, h, label, fontSize, UiStyle.Text);
            t.Outline = UiStyle.Outline;
        }
        return b;
    }

    /// <summary>A button bound to an indexed handler (btnSet(1), btnSelect(2), …).</summary>
    public static UiButton Button(GameObject parent, string name, float x, float y, float w, float h,
        string label, Color4 color, Action<int> onClick, int index, float fontSize = UiStyle.HeadingSize)
    {
        var b = Button(parent, name, x, y, w, h, label, color, (Action)null, fontSize);
        b.Bind(onClick, index, name);
        return b;
    }

    /// <summary>A panel that is pressed as a whole (an offer card): a button without a button's gloss.</summary>
    public static UiButton PanelButton(GameObject parent, string name, float x, float y, float w, float h, Color4 color)
    {
        var img = Image(parent, name, x, y, w, h, "ui/panel", color, raycast: true);
        return img.GameObject.AddComponent<UiButton>();
    }

    /// <summary>A plain band across the screen, square-cornered so it meets the screen's edges cleanly.</summary>
    public static UiImage Band(GameObject parent, string name, float y, float h, Color4 color) =>
        Image(parent, name, 0, y, Canvas.ReferenceWidth, h, "ui/fade", color);

    /// <summary>A square control that is only its picture (pause, the sound toggles).</summary>
    public static UiButton IconButton(GameObject parent, string name, float x, float y, string sprite, Action onClick)
    {
        var img = Image(parent, name, x, y, UiStyle.IconButtonSize, UiStyle.IconButtonSize, sprite, Color4.White, raycast: true);
        var b = img.GameObject.AddComponent<UiButton>();
        b.Bind(onClick, name);
        return b;
    }

    /// <summary>A text with the shared dark outline, for text that lies over the field.</summary>
    public static UiText Outlined(UiText text)
    {
        text.Outline = UiStyle.Outline;
        return text;
    }

    /// <summary>A bar: a background and a fill image whose fill amount the game sets.</summary>
    public static UiImage Bar(GameObject parent, string name, float x, float y, float w, float h, Color4 fill)
    {
        var bg = Image(parent, name, x, y, w, h, "ui/bar_bg", new Color4(0, 0, 0, 0.55f));
        return Image(bg.GameObject, "fill", 0, 0, w - 6, h - 6, "ui/bar_fill", fill);
    }
}
