using System.Globalization;
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Game.ui;

/// <summary>The battle HUD: wave, stats, experience and levels, boss bar, skill strip, banner.</summary>
public sealed class UI_Game : SingletonBehaviour<UI_Game>
{
    /// <summary>Seconds the wave banner holds the field: fifty physics steps.</summary>
    const float BannerTime = 1.0f;

    public GameObject img_boss_hp;
    public UiImage game_boss_hp;
    public UiText txt_gk;
    public ImgGameSkill unitClone;
    public GameObject skill_content;
    public GameObject img_start;
    public UiText txt_start;
    public GameObject btn_set_on;
    public GameObject btn_set_off;
    public int game_start;
    /// <summary>Physics steps the banner has been shown.</summary>
    public int counter_start;
    public UiText txt_value_hp;
    public UiText txt_value_atk;
    public UiText txt_value_speed;
    public UiImage img_exp;
    /// <summary>The developer control; shown only when the game was launched for development.</summary>
    public GameObject btn_debug;
    /// <summary>
    /// Builds one skill icon. The engine clones templates, not live objects, so <see cref="unitClone"/>
    /// is an inactive instance of this template and every icon of the strip is a fresh build of it.
    /// </summary>
    public Template unitTemplate;
    /// <summary>The level shown beside the experience bar.</summary>
    public UiText txt_level;
    /// <summary>The skill icons and the roster the strip shows, handed by the scene builder.</summary>
    public ResManager res;
    public SkillManager skills;

    readonly List<ImgGameSkill> icons = new();
    // The HUD redraws its numbers on every hit and pickup; texts are rebuilt only when a value changes.
    readonly CachedNumber hp = new(), atk = new(), speed = new(), level = new(), wave = new();

    protected override void FixedUpdate(float dt)
    {
        if (game_start != 1) return;
        counter_start++;
        if (counter_start < StepTimer.Steps(BannerTime)) return;
        game_start = 0;
        counter_start = 0;
        img_start.SetActive(false);
        GameBattle.Instance.openGate();
    }

    /// <summary>Opens the HUD on a run the battle has just started.</summary>
    public void show()
    {
        img_boss_hp.SetActive(false);
        SetWaveLabel();
        dealUI();
        game_start = 0;
        counter_start = 0;
        dealSet();
        dealGameSkUI();
    }

    public void dealStart()
    {
        img_start.SetActive(true);
        SetWaveLabel();
        txt_start.Text = txt_gk.Text;
        game_start = 1;
        counter_start = 0;
    }

    void SetWaveLabel()
    {
        if (wave.Changed(App.gk_small_index + 1))
            txt_gk.Text = string.Format(CultureInfo.InvariantCulture, "第 {0} 波", wave.Value);
    }

    public void dealUI()
    {
        if (hp.Changed(App.base_hp_add - App.game_del_hp)) txt_value_hp.Text = hp.Text;
        if (atk.Changed(App.base_atk_add)) txt_value_atk.Text = atk.Text;
        if (speed.Changed(App.getTotalValue(2))) txt_value_speed.Text = speed.Text;
        img_exp.FillAmount = (float)App.game_exp / App.game_max_exp;
        if (txt_level != null && level.Changed(App.game_level)) txt_level.Text = "Lv." + level.Text;
    }

    /// <summary>Rebuilds the strip: one icon per owned skill, in the roster's order.</summary>
    public void dealGameSkUI()
    {
        icons.Clear();
        skill_content.GetComponentsInChildren(icons);
        foreach (var icon in icons) World.Destroy(icon.GameObject);
        foreach (var skill in skills.game_skill_list)
        {
            var go = World.Instantiate(unitTemplate, Vector3.Zero, 0f, skill_content, worldPositionStays: false);
            go.SetActive(true);
            go.GetComponent<ImgGameSkill>().init(skill, res);
        }
    }

    /// <summary>Follows what the battle tells of the run: its numbers, the boss's health, each wave's banner.</summary>
    public void Listen(GameBattle battle)
    {
        battle.hero.StatsChanged += dealUI;
        battle.field.BossHealthChanged += dealBossHp;
        battle.field.BossFallen += () => img_boss_hp.SetActive(false);
        battle.WaveShown += dealStart;
    }

    public void dealBossHp(EnemyGame sp_boss)
    {
        img_boss_hp.SetActive(true);
        game_boss_hp.FillAmount = (float)sp_boss.enemy_hp / sp_boss.enemy_max_hp;
    }

    public void dealSet()
    {
        bool on = App.is_sound == 1;
        btn_set_on.SetActive(on);
        btn_set_off.SetActive(!on);
    }

    public void btnSet(int index)
    {
        if (index == 1)
        {
            App.is_sound = 1;
            App.Instance.as_game.Play();
        }
        else if (index == 0)
        {
            App.is_sound = 0;
            App.Instance.as_game.Stop();
        }
        dealSet();
    }

    public void btnPause() => GameBattle.Instance.btnPause();

    /// <summary>Jumps the run to wave 11 and ends it as lost at the battle's next step.</summary>
    public void btnDebug()
    {
        App.gk_small_index = 10;
        GameBattle.Instance.dealGameState(false);
    }

    /// <summary>An int shown on the HUD, with its text built only when the value changes.</summary>
    sealed class CachedNumber
    {
        bool set;

        public int Value { get; private set; }
        public string Text { get; private set; } = "";

        public bool Changed(int value)
        {
            if (set && value == Value) return false;
            set = true;
            Value = value;
            Text = value.ToString(CultureInfo.InvariantCulture);
            return true;
        }
    }
}

/// <summary>One icon of the HUD's skill strip.</summary>
public sealed class ImgGameSkill : Component
{
    public UiImage img_skill;
    public GameObject[] img_star;
    public SkillAll skill_data;

    /// <summary>Shows the skill's icon (of <paramref name="res"/>) and one star per level, a new skill (level 0) showing one.</summary>
    public void init(SkillAll t_data, ResManager res)
    {
        skill_data = t_data;
        img_skill.Sprite = res.res_team_skill[t_data.sk_index];
        ShowStars(img_star, t_data.sk_level);
    }

    /// <summary>Lights the first level + 1 stars and hides the rest.</summary>
    public static void ShowStars(GameObject[] stars, int sk_level)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].SetActive(i < sk_level + 1);
    }
}
