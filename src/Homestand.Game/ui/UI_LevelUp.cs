using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;

namespace Homestand.Game.ui;

/// <summary>The level-up choice: stops the world and offers up to three skills.</summary>
public sealed class UI_LevelUp : PausingScreen
{
    public BtnSkillSelect[] btn_skill_select;

    public UI_LevelUp() : base(PauseReason.LevelUp) { }

    public void show()
    {
        Open();
        foreach (var b in btn_skill_select) b.GameObject.SetActive(false);
        makeSkill();
    }

    /// <summary>Fills the first offers' buttons; with fewer than three offers the video offer stays hidden.</summary>
    public void makeSkill()
    {
        var offers = GameBattle.Instance.rollOffers();
        if (offers.Count == 0)
        {
            closeUI();
            return;
        }
        int n = Math.Min(offers.Count, btn_skill_select.Length);
        for (int i = 0; i < n; i++)
        {
            btn_skill_select[i].GameObject.SetActive(true);
            btn_skill_select[i].init(offers[i]);
        }
    }

    /// <summary>
    /// Puts the screen away without taking an offer, when the run ends or a new one starts: its hold on
    /// the world goes with it, or the cover and the next battle would stay paused.
    /// </summary>
    public void hideUI() => Close();

    public void closeUI()
    {
        Close();
        GameBattle.Instance.offersClosed();
        App.Instance.ui_game.dealGameSkUI();
    }
}

/// <summary>One offer of the level-up choice.</summary>
public sealed class BtnSkillSelect : Component
{
    /// <summary>The button whose offer is taken by watching a video, in addition to the free pick.</summary>
    public const int VideoOffer = 2;

    public UiImage img_skill;
    public GameObject[] img_star;
    public UiText txt_name;
    public UiText txt_info;
    public int btn_index;
    public SkillAll skill_data;
    /// <summary>The skill icons and the roster the offer's record is made by, handed by the scene builder.</summary>
    public ResManager res;
    public SkillManager skills;

    public void init(SkillGame t_skill)
    {
        skill_data = skills.getSkillAtkData(t_skill.skill_index, t_skill.skill_level);
        txt_name.Text = skill_data.skill_name;
        txt_info.Text = skill_data.skill_info;
        img_skill.Sprite = res.res_team_skill[skill_data.sk_index];
        ImgGameSkill.ShowStars(img_star, skill_data.sk_level);
    }

    public void btnPress()
    {
        if (btn_index == VideoOffer)
        {
            // The reward may arrive frames later; it is the offer the player watched for that is learned.
            var offered = skill_data;
            App.Instance.ui_video.showVideo("观看完整视频，额外多学习一个技能？", () =>
            {
                GameBattle.Instance.takeOffer(offered, byVideo: true);
                GameObject.SetActive(false);
            }, null);
            return;
        }
        GameBattle.Instance.takeOffer(skill_data);
        App.Instance.ui_levelup.closeUI();
    }
}
