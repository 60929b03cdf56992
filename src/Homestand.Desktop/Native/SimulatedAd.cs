using System.Globalization;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Desktop.Native;

/// <summary>
/// A simulated advertisement over the game: a full-screen screen-space canvas above every screen, with a
/// dark backdrop that takes every click meant for the game beneath, a label, a countdown and a close
/// control. It counts wall-clock (unscaled) seconds, since the game is often stopped at time scale 0
/// while an offer is open. It ends once: run to its end, or closed early.
/// </summary>
public sealed class SimulatedAd : Component
{
    /// <summary>Above every screen and dialog the game lays out.</summary>
    public const int SortOrder = 1000;

    static readonly Color4 Backdrop = new(0.02f, 0.02f, 0.04f, 0.94f);
    static readonly Color4 Screen = Color4.FromHex(0x111827);
    static readonly Color4 Accent = Color4.FromHex(0x38BDF8);
    static readonly Color4 Light = Color4.FromHex(0xF8FAFC);

    float duration;
    float elapsed;
    Action? onFinished;
    Action? onClosedEarly;
    UiText? countdown;
    UiImage? progress;
    // Set by Show, which makes every ad.
    GameObject playIcon = null!;

    public bool IsOver { get; private set; }
    public float Remaining => Math.Max(0, duration - elapsed);

    /// <summary>
    /// Adds the overlay to the world. <paramref name="onFinished"/> runs when it has shown for
    /// <paramref name="seconds"/>, <paramref name="onClosedEarly"/> when its close control (or Escape) ends it sooner.
    /// </summary>
    public static SimulatedAd Show(World world, string name, string label, string closeName, float seconds,
        bool showCountdown, Action? onFinished, Action? onClosedEarly)
    {
        var root = world.CreateObject(name);
        root.LocalPosition = new Vector3(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, 0);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        Rect(root, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

        Image(root, "backdrop", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight, "ui/fade", Backdrop).RaycastTarget = true;
        Text(root, "label", 0, -420, 600, 70, label, 44, Light);

        Image(root, "screen", 0, 0, 640, 360, "ui/panel", Screen);
        var icon = Image(root, "play", 0, 0, 120, 120, "shape/triangle", Accent);
        icon.GameObject.LocalRotation = 90;

        var ad = root.AddComponent<SimulatedAd>();
        ad.duration = seconds;
        ad.onFinished = onFinished;
        ad.onClosedEarly = onClosedEarly;
        ad.playIcon = icon.GameObject;

        if (showCountdown)
        {
            ad.countdown = Text(root, "countdown", 0, 240, 600, 80, "", 64, Light);
            var bar = Image(root, "progress_bg", 0, 320, 600, 16, "ui/bar_bg", new Color4(1, 1, 1, 0.15f));
            ad.progress = Image(bar.GameObject, "fill", 0, 0, 600, 16, "ui/bar_fill", Accent);
        }

        var close = Image(root, closeName, 270, -560, 150, 64, "ui/button", new Color4(1, 1, 1, 0.18f));
        close.RaycastTarget = true;
        var closing = close.GameObject.AddComponent<UiButton>();
        closing.Bind(ad.CloseEarly, closeName);
        // Only Esc and the gamepad's B close it early, as a phone's back key would: Enter and A, meant
        // for the game beneath, must not end a video before its reward.
        closing.IsCancel = true;
        closing.Focusable = false;
        Text(close.GameObject, "label", 0, 0, 150, 64, "关闭", 30, Light);

        ad.Refresh();
        return ad;
    }

    protected override void Update(FrameTime time)
    {
        if (IsOver) return;
        elapsed += time.UnscaledDelta;
        if (elapsed >= duration)
        {
            End();
            onFinished?.Invoke();
            return;
        }
        Refresh();
    }

    /// <summary>Ends the advertisement before its time, as its close control does.</summary>
    public void CloseEarly()
    {
        if (IsOver) return;
        End();
        onClosedEarly?.Invoke();
    }

    void End()
    {
        IsOver = true;
        World.Destroy(GameObject);
    }

    void Refresh()
    {
        if (countdown != null)
            countdown.Text = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
        if (progress != null)
            progress.FillAmount = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
        // A slow pulse so the simulated video visibly plays.
        float pulse = 1f + 0.08f * MathF.Sin(elapsed * MathF.PI * 2);
        playIcon.LocalScale = new Vector3(pulse, pulse, 1);
    }

    static void Rect(GameObject go, float w, float h)
    {
        var r = go.AddComponent<UiRect>();
        r.Width = w;
        r.Height = h;
    }

    static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = parent.World.CreateObject(name, parent);
        go.LocalPosition = new Vector3(x, y, 0);
        Rect(go, w, h);
        return go;
    }

    static UiImage Image(GameObject parent, string name, float x, float y, float w, float h, string sprite, Color4 color)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    static UiText Text(GameObject parent, string name, float x, float y, float w, float h, string text, float size, Color4 color)
    {
        var t = Node(parent, name, x, y, w, h).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Outline = new Color4(0, 0, 0, 0.8f);
        return t;
    }
}
