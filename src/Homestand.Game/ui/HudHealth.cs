using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// The HUD's health beside the hero's remaining hit points: the maximum after it ("/10") and a thin
/// bar along the chip's foot filled to the share left. Low on health (a third or less) the bar blinks and a "!"
/// shows, so the warning does not rest on colour alone.
/// </summary>
public sealed class HudHealth : Component
{
    /// <summary>The share of health at or below which the warning shows.</summary>
    public const float LowShare = 1f / 3;
    /// <summary>Blinks a second of the warning.</summary>
    public const float BlinkRate = 3f;

    public UiImage img_fill;
    public UiText txt_max;
    public UiText txt_warn;
    int shownHp = -1;
    int shownMax = -1;
    float blink;

    protected override void Update(FrameTime time)
    {
        int max = App.base_hp_add;
        int hp = Math.Max(0, max - App.game_del_hp);
        bool low = max > 0 && hp <= max * LowShare;
        if (hp != shownHp || max != shownMax)
        {
            shownHp = hp;
            shownMax = max;
            txt_max.Text = "/" + max.ToString(CultureInfo.InvariantCulture);
            img_fill.FillAmount = max > 0 ? hp / (float)max : 0f;
            txt_warn.GameObject.SetActive(low);
        }
        blink = low ? (blink + time.UnscaledDelta * BlinkRate) % 1f : 0f;
        img_fill.Color = img_fill.Color.WithAlpha(low && blink > 0.5f ? 0.25f : 1f);
    }
}
