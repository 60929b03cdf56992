using System.Globalization;
using System.Numerics;
using Homestand.Desktop.Platform;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Microsoft.Xna.Framework.Input;

namespace Homestand.Desktop.Replays;

/// <summary>What the player asked of the bar with one event.</summary>
public enum BarRequest { None, Seek, Leave }

/// <summary>
/// The bar over a replay played in the window, drawn by the host and never part of the replay's world
/// (its hash must stay the recorded run's): 回放, play and pause, the speed (1×, 2×, 4×, 8× world
/// frames per window frame) and the seek track. Space or the pad's A plays and pauses, 1 to 4 pick the
/// speed, Left and Right seek ten seconds back or on, Esc or the pad's B leaves; a click on the controls
/// or the track does the same. Once the world misses a recorded hash the bar stops the replay and says,
/// in one line, that another version of the game made it.
/// </summary>
public sealed class ReplayBar
{
    public static readonly int[] Speeds = { 1, 2, 4, 8 };
    /// <summary>Left and Right move this many world frames: ten seconds.</summary>
    public const int SeekStep = 600;
    /// <summary>The bar's band at the foot of the canvas, in canvas pixels.</summary>
    public const float Top = Canvas.ReferenceHeight - 110, Height = 110;
    const float PlayX = 150, SpeedX = 250, ButtonWidth = 90, TrackLeft = 320, TrackRight = 680;
    public const string MismatchLine = "此回放由另一版本的游戏录制，与本版本不符，已停止";

    static readonly Color4 Back = new(0.04f, 0.05f, 0.09f, 0.94f);
    static readonly Color4 Button = Color4.FromHex(0x4A6FA5);
    static readonly Color4 Track = new(1, 1, 1, 0.25f);
    static readonly Color4 Played = Color4.FromHex(0xF2A93B);

    readonly long endFrame;
    readonly UiText label = new() { FontSize = 30, Color = Color4.White, Text = "回放" };
    readonly UiText play = new() { FontSize = 26, Color = Color4.White };
    readonly UiText speed = new() { FontSize = 26, Color = Color4.White };
    readonly UiText notice = new() { FontSize = 24, Color = Color4.White, Text = MismatchLine, Wrap = true };
    int speedIndex;

    public ReplayBar(long endFrame) => this.endFrame = endFrame;

    public bool Paused { get; private set; }

    /// <summary>The world missed a recorded hash: the replay stands still and the line says why.</summary>
    public bool Mismatched { get; private set; }

    /// <summary>The frame a seek asked for.</summary>
    public long SeekTo { get; private set; }

    /// <summary>World frames each window frame runs now: none while paused or stopped.</summary>
    public float Speed => Paused || Mismatched ? 0 : Speeds[speedIndex];

    public void Mismatch() => Mismatched = true;

    /// <summary>One device event at <paramref name="canvas"/> (pointer events) while the world is at <paramref name="frame"/>.</summary>
    public BarRequest Handle(in DeviceEvent e, Vector2 canvas, long frame)
    {
        switch (e.Kind)
        {
            case DeviceEventKind.KeyDown:
                switch (e.Key)
                {
                    case Keys.Escape: return BarRequest.Leave;
                    case Keys.Space: Paused = !Paused; break;
                    case >= Keys.D1 and <= Keys.D4: speedIndex = e.Key - Keys.D1; break;
                    case Keys.Left: return Seek(frame - SeekStep);
                    case Keys.Right: return Seek(frame + SeekStep);
                }
                break;
            case DeviceEventKind.PadDown when e.Pad == "PadB": return BarRequest.Leave;
            case DeviceEventKind.PadDown when e.Pad == "PadA": Paused = !Paused; break;
            case DeviceEventKind.PointerDown when canvas.Y >= Top:
                if (MathF.Abs(canvas.X - PlayX) <= ButtonWidth / 2) Paused = !Paused;
                else if (MathF.Abs(canvas.X - SpeedX) <= ButtonWidth / 2) speedIndex = (speedIndex + 1) % Speeds.Length;
                else if (canvas.X >= TrackLeft && canvas.X <= TrackRight)
                    return Seek((long)MathF.Round((canvas.X - TrackLeft) / (TrackRight - TrackLeft) * endFrame));
                break;
        }
        return BarRequest.None;
    }

    BarRequest Seek(long frame)
    {
        SeekTo = Math.Clamp(frame, 0, endFrame);
        return BarRequest.Seek;
    }

    public void Draw(long frame, Letterbox box, Painter painter, TextDrawer drawer)
    {
        float s = box.Scale;
        painter.ScreenRect(box.X, box.Y + Top * s, box.Width, Height * s, Back);
        float y = Top + Height / 2;
        Text(drawer, label, box, 60, y, 100, true);
        painter.ScreenRect(box.X + (PlayX - ButtonWidth / 2) * s, box.Y + (y - 28) * s, ButtonWidth * s, 56 * s, Button);
        play.Text = Paused || Mismatched || frame >= endFrame ? "播放" : "暂停";
        Text(drawer, play, box, PlayX, y, ButtonWidth, false);
        painter.ScreenRect(box.X + (SpeedX - ButtonWidth / 2) * s, box.Y + (y - 28) * s, ButtonWidth * s, 56 * s, Button);
        speed.Text = Speeds[speedIndex].ToString(CultureInfo.InvariantCulture) + "×";
        Text(drawer, speed, box, SpeedX, y, ButtonWidth, false);
        float share = endFrame > 0 ? Math.Clamp((float)frame / endFrame, 0, 1) : 1;
        painter.ScreenRect(box.X + TrackLeft * s, box.Y + (y - 6) * s, (TrackRight - TrackLeft) * s, 12 * s, Track);
        painter.ScreenRect(box.X + TrackLeft * s, box.Y + (y - 6) * s, (TrackRight - TrackLeft) * share * s, 12 * s, Played);
        if (!Mismatched) return;
        painter.ScreenRect(box.X, box.Y + (Top - 90) * s, box.Width, 90 * s, Back);
        Text(drawer, notice, box, Canvas.ReferenceWidth / 2, Top - 45, 660, false);
    }

    static void Text(TextDrawer drawer, UiText text, Letterbox box, float x, float y, float width, bool bold) =>
        drawer.Draw(text, box.CanvasToWindow(new Vector2(x, y)), new Vector2(width * box.Scale, 80 * box.Scale), box.Scale, bold, 1);
}
