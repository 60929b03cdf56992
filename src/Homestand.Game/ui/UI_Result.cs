using System.Globalization;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;

namespace Homestand.Game.ui;

/// <summary>The reward dialog: the run's coins, doubled once for a watched video.</summary>
public sealed class UI_Get : PausingScreen
{
    public UiText txt_info;
    public UiText txt_money;
    public GameObject btn_video;
    int get_num;

    public UI_Get() : base(PauseReason.Reward) { }

    /// <summary>Offers one coin per wave cleared in the run that just ended.</summary>
    public void show()
    {
        Open();
        get_num = App.gk_small_index;
        ShowMoney();
        txt_info.Text = string.Format(CultureInfo.InvariantCulture, "本次守护 {0} 波", App.gk_small_index);
        btn_video.SetActive(true);
    }

    public void btnVideo() =>
        App.Instance.ui_video.showVideo("观看完整视频，获得的徽章翻倍？", Double, null);

    // The double control goes with the first doubling, so the reward doubles at most once.
    void Double()
    {
        get_num = App.Saturate(get_num * 2L);
        ShowMoney();
        btn_video.SetActive(false);
    }

    void ShowMoney() => txt_money.Text = "+ " + get_num.ToString(CultureInfo.InvariantCulture);

    public void btnOK()
    {
        App.total_money = App.Saturate((long)App.total_money + get_num);
        Close();
        App.Instance.ui_end.show();
        App.Instance.rewardTaken();
    }
}

/// <summary>The result screen: coins and the three permanent upgrades.</summary>
public sealed class UI_End : PausingScreen
{
    public UiText[] txt_need;
    public CanvasGroup[] btn_value_select;
    public UiText txt_total;
    /// <summary>Each upgrade's heading: the stat as the hero has it now and after one more purchase.</summary>
    public UiText[] txt_effect;
    /// <summary>Under each heading: what the purchase means in a battle, or that the coins fall short.</summary>
    public UiText[] txt_gain;
    /// <summary>The ads manager the interstitial is asked of, handed by the scene builder.</summary>
    public AdsManager ads;

    const float DimmedAlpha = 0.4f;

    static readonly string[] StatNames = { "生命", "攻击", "攻速" };

    /// <summary>The next price of stat <paramref name="index"/>: each purchase raises it.</summary>
    static int Price(int index) => ShopBalance.Price(App.getValueAddCount(index));

    /// <summary>The stored value of stat <paramref name="index"/> after one more purchase.</summary>
    static int Bought(int index) => App.Saturate(App.getBaseRoleValue(index) + 1L);

    public UI_End() : base(PauseReason.Result) { }

    public void show()
    {
        Open();
        ads.showInser();
        App.Instance.as_game.Stop();
        dealUI();
    }

    public void dealUI()
    {
        int money = App.total_money;
        for (int k = 0; k < btn_value_select.Length; k++)
        {
            int price = Price(k);
            txt_need[k].Text = "-" + price.ToString(CultureInfo.InvariantCulture);
            var button = btn_value_select[k].GetComponent<UiButton>();
            bool affordable = money >= price;
            button.Interactable = affordable;
            btn_value_select[k].Alpha = affordable ? 1f : DimmedAlpha;
            txt_effect[k].Text = Effect(k);
            // Not only dimmed: a price out of reach says so, for a player who cannot tell the dimming apart.
            txt_gain[k].Text = affordable ? Gain(k) : Gain(k) + "　徽章不足";
        }
        txt_total.Text = money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How much faster than at no points the hero fires, in percent.</summary>
    static int Faster(int points) => (int)MathF.Round((HeroBalance.AtkSpeed(points) - 1f) * 100f);

    /// <summary>
    /// What a purchase does, as the hero has it in a battle: the hit points and the attack (the damage
    /// of every hit) now and after ("生命 10 → 11"); the attack speed as the share the hero fires faster
    /// by than with no points, which stops growing at the hero's cap.
    /// </summary>
    public static string Effect(int index)
    {
        var ic = CultureInfo.InvariantCulture;
        int now = App.getBaseRoleValue(index);
        if (index != 2) return string.Format(ic, "{0} {1} → {2}", StatNames[index], now, Bought(index));
        int faster = Faster(now), after = Faster(Bought(index));
        return after == faster
            ? string.Format(ic, "{0} +{1}%（已满）", StatNames[index], faster)
            : string.Format(ic, "{0} +{1}% → +{2}%", StatNames[index], faster, after);
    }

    /// <summary>
    /// The purchase in a battle's terms: one more point of damage taken before the hero falls; one more
    /// point on every hit, and what share of the hit that is; how much more often every skill fires
    /// than it does now (a cooldown is divided by the attack-speed factor).
    /// </summary>
    public static string Gain(int index)
    {
        var ic = CultureInfo.InvariantCulture;
        int now = App.getBaseRoleValue(index), after = Bought(index);
        switch (index)
        {
            case 0:
                return string.Format(ic, "多承受 {0} 点伤害", after - now);
            case 1:
                return now > 0
                    ? string.Format(ic, "每次命中 +{0} 伤害（+{1}%）", after - now, MathF.Round(100f * (after - now) / now))
                    : string.Format(ic, "每次命中 +{0} 伤害", after - now);
            default:
                // A damaged profile's speed points can be far below 0, where the factor has no meaning as a rate.
                float speedNow = HeroBalance.AtkSpeed(now);
                if (speedNow <= 0f) return "每个技能出手更快";
                float more = HeroBalance.AtkSpeed(after) / speedNow - 1f;
                return more <= 0f ? "已到上限，不再变快" : string.Format(ic, "每个技能出手快 {0:0.#}%", 100f * more);
        }
    }

    /// <summary>Buys one level of a stat; it takes effect from the next run, when the hero reads its stats.</summary>
    public void btnSelect(int index)
    {
        if (index < 0 || index >= btn_value_select.Length) return;
        // Coins, stat and count are one purchase: a kill between the writes must not take the coins
        // without the stat, nor leave the count (and so every later price) behind.
        int price = Price(index);
        int money = App.total_money;
        if (money < price) return;
        App.SaveTogether(() =>
        {
            App.total_money = money - price;
            App.setBaseRoleValue(index, Bought(index));
            App.setValueAddCount(index, App.Saturate(Math.Max(App.getValueAddCount(index), 0) + 1L));
        });
        dealUI();
    }

    public void btnOK() => App.Instance.ui_change.Show(BackToCover);

    void BackToCover()
    {
        var app = App.Instance;
        Close();
        if (GameBattle.Instance != null) GameBattle.Instance.cleanGame();
        app.ui_game.GameObject.SetActive(false);
        app.ui_cover.show();
    }
}
