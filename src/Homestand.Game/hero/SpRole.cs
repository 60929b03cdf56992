using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.enemy;

namespace Homestand.Game.hero;

/// <summary>The hero: stands before the home, fires its skills, takes the hits, revives once.</summary>
public sealed class SpRole : Component, IHeroTarget
{
    public AnimationPlayer sp_efx;
    public AnimationPlayer jiaxue_efx;
    public int act_index;
    public GameObject skill_layer;
    public GameObject img_wudi;
    /// <summary>Nothing in the game reads it yet; kept in the data model for the state dump and for content that may.</summary>
    public float counter_nor;
    public int wudi_state;
    public float wudi_time;
    /// <summary>Physics steps the current invulnerability has lasted.</summary>
    public float counter_wudi;
    public int can_relive;
    /// <summary>Physics steps of protection left after a revival.</summary>
    public int counter_relive;
    public bool init_skill_atk1;
    public UiImage img_hp;
    public UiText txt_hp;
    public GameObject role_canvas;
    /// <summary>The flash and the number of a hit.</summary>
    public HeroFeedback feedback;
    /// <summary>The hero's part of the field, which fires the hero's volleys; given when the hero is made.</summary>
    public HeroField part;
    /// <summary>The hero's levers (its hit circle, the guard after a hit); set in the scene.</summary>
    public HeroLevers levers = new();

    /// <summary>Seconds of running battle a revived hero ignores hits for.</summary>
    public const float ReliveProtection = 2.0f;

    Action<string, string> onAnimation;

    protected override void Awake() => onAnimation = efxActOver;

    public void init()
    {
        can_relive = 0;
        counter_relive = 0;
        makeEfxAct(HeroAct.Stand);
        turnLeft(false);
        counter_nor = 0;
        wudi_state = HeroGuard.Open;
        wudi_time = 0;
        counter_wudi = 0;
        img_wudi.SetActive(false);
        jiaxue_efx.GameObject.SetActive(false);
        init_skill_atk1 = false;
        initGameSkill();
        role_canvas.SetActive(false);
        dealHp();
    }

    /// <summary>
    /// Recomputes the run's statistics from the profile. The damage taken is kept, so a change of the
    /// maximum between two level-ups keeps the hits already suffered.
    /// </summary>
    public void initGameSkill()
    {
        App.base_hp_add = App.getTotalValue(0);
        App.base_atk_add = App.getTotalValue(1);
        App.base_atk_speed = HeroBalance.AtkSpeed(App.getTotalValue(2));

        var roaming = part.skills.getGameSkillByIndex(SkillSlot.Roaming);
        if (roaming == null) return;
        if (!init_skill_atk1)
        {
            part.addSkill_atk1(roaming, Vector3.Zero);
            init_skill_atk1 = true;
        }
        else part.dealSkill_atk1(roaming);
    }

    public void beAttack(int t_atk, int type = 0)
    {
        if (counter_relive > 0 || wudi_state == HeroGuard.Guarded) return;
        int before = App.game_del_hp;
        App.game_del_hp += t_atk;
        if (App.game_del_hp >= App.base_hp_add) App.game_del_hp = App.base_hp_add;
        // The rules never look at type; the run's report and the hit feedback use it as the attacker's kind.
        part.field.report.taken(type, App.game_del_hp - before);
        feedback?.hurt(App.game_del_hp - before);
        if (levers.guard_after_hit > 0) makeWuDi(levers.guard_after_hit);
        dealHp();
        // A hit while the battle is already decided changes only the damage and the HUD.
        if (App.game_del_hp == App.base_hp_add) part.rules.dealGameState(false);
    }

    // The owned skills fire in the fixed order of the slot table; the roaming body acts on its own.
    protected override void FixedUpdate(float dt)
    {
        if (part.field.game_state != StateType.None)
        {
            makeEfxAct(HeroAct.Stand);
            return;
        }
        var skills = part.skills;
        var pos = GameObject.Position;
        var volleys = SkillSlot.Volleys;
        for (int i = 0; i < volleys.Length; i++)
        {
            var skill = skills.getGameSkillByIndex(volleys[i].skill);
            if (skill != null) volleys[i].fire(part, skill, pos);
        }
        if (counter_relive > 0) counter_relive--;
        dealWuDiTime();
    }

    /// <summary>An invulnerability given a length ends after it; one of length 0 lasts until the next run.</summary>
    void dealWuDiTime()
    {
        if (wudi_state != HeroGuard.Guarded || wudi_time <= 0) return;
        counter_wudi++;
        if (counter_wudi < StepTimer.Steps(wudi_time)) return;
        wudi_state = HeroGuard.Open;
        wudi_time = 0;
        counter_wudi = 0;
        img_wudi.SetActive(false);
    }

    public void dealHp() => part.dealStats();

    public void makeRelive()
    {
        can_relive += 1;
        counter_relive = StepTimer.Steps(ReliveProtection);
        part.rules.roleRelive();
    }

    public void makeJiaxue()
    {
        jiaxue_efx.GameObject.SetActive(true);
        jiaxue_efx.Play("jiaxue", true);
        jiaxue_efx.AddCompleteHandler(onAnimation);
    }

    public void makeWuDi(float time)
    {
        wudi_state = HeroGuard.Guarded;
        wudi_time = time;
        counter_wudi = 0;
        img_wudi.SetActive(true);
    }

    public void makeEfxAct(int index)
    {
        switch (index)
        {
            case HeroAct.Stand:
                if (act_index == HeroAct.Stand) return;
                sp_efx.Play("dj", false);
                act_index = HeroAct.Stand;
                break;
            case HeroAct.Attack:
                if (act_index == HeroAct.Attack) return;
                sp_efx.Play("gj", true);
                sp_efx.AddCompleteHandler(onAnimation);
                act_index = HeroAct.Attack;
                break;
            case HeroAct.Walk:
                if (act_index == HeroAct.Walk) return;
                sp_efx.Play("xz", false);
                act_index = HeroAct.Walk;
                break;
        }
    }

    public void turnLeft(bool is_left) => sp_efx.FlipX = is_left;

    public void efxActOver(string type, string name)
    {
        if (name == "jiaxue") jiaxue_efx.GameObject.SetActive(false);
        else if (name == "gj") makeEfxAct(HeroAct.Stand);
    }
}
