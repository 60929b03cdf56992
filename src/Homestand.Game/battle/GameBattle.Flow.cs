using Homestand.Game.app;
using Homestand.Game.hero;

namespace Homestand.Game.battle;

// The run's actions, one operation each. The screens show the state and call these; none of them
// names a screen.
public sealed partial class GameBattle
{
    /// <summary>
    /// Starts a run at the wave index <paramref name="first_wave"/> (0 is the first wave): a fresh
    /// record and report, the roster's starting skill, level 1, the field laid and the hero placed.
    /// The gate stays closed until <see cref="openGate"/>, after the wave's banner.
    /// </summary>
    public void startRun(int first_wave)
    {
        App.beginRun();
        field.report.begin();
        App.gk_small_index = first_wave;
        hero.skills.initGame();
        GameObject.SetActive(true);
        initStart();
        App.game_level = 1;
        initExp();
        initGame();
    }

    /// <summary>The wave's banner has gone: the enemies start to come, on a boss wave with the boss.</summary>
    public void openGate()
    {
        game_battle_state = WaveGate.Open;
        if (BattleBalance.IsBossWave(App.gk_small_index)) waves.addGameBoss();
    }

    /// <summary>Draws the level-up's offers (none when every skill is at its top level).</summary>
    public List<SkillGame> rollOffers()
    {
        var skills = hero.skills;
        skills.makeSkill();
        return skills.lvup_skill_list;
    }

    /// <summary>Learns an offer (a new skill or the next level of one owned), and notes it in the run's report.</summary>
    public void takeOffer(SkillAll offer, bool byVideo = false)
    {
        hero.skills.addGameSkillList(offer);
        field.report.picked(offer.skill_name, offer.sk_level, byVideo);
    }

    /// <summary>The level-up has closed: the hero takes up what it has learned.</summary>
    public void offersClosed() => hero.sp_role.initGameSkill();
}
