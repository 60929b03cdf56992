using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.hero;
using Homestand.Game.ui;
using Homestand.Game.battle;

namespace Homestand.Tests;

/// <summary>
/// The game as a returning player meets it: consent already given, the cover screen up. Runs are
/// started and left through the screens' own controls.
/// </summary>
public static class ScreenFixture
{
    /// <summary>Half a fade is 0.5 s of unscaled time; a whole fade fits well inside this many frames.</summary>
    const int FadeFrames = 200;

    public static GameHarness Launch(Action<MemorySettingsStore>? profile = null, GameOptions? options = null,
        DateTime? now = null, int seed = 1) =>
        new(seed, store =>
        {
            store.SetInt("has_agree", 1);
            profile?.Invoke(store);
        }, options, now: now);

    /// <summary>A free start from the cover, waited out until the fade has gone and the first banner counts.</summary>
    public static GameHarness StartRun(this GameHarness h)
    {
        h.Click("btn_start");
        h.AwaitFade();
        return h;
    }

    /// <summary>Runs frames until the full-screen fade has played out.</summary>
    public static void AwaitFade(this GameHarness h) =>
        h.RunUntil(() => !h.App.ui_change.GameObject.ActiveSelf, FadeFrames);

    /// <summary>Lets the wave banner go, so the battle runs.</summary>
    public static void AwaitGate(this GameHarness h) =>
        h.RunUntil(() => h.Battle.game_battle_state == WaveGate.Open, 100);

    public static bool Shown(this Component screen) => screen.GameObject.ActiveInHierarchy;

    public static bool Shown(this GameObject go) => go.ActiveInHierarchy;

    /// <summary>The named control, active or not, below a screen.</summary>
    public static GameObject? Under(this Component screen, string name) => Under(screen.GameObject, name);

    public static GameObject? Under(GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
        {
            var found = Under(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The active skill icons of the HUD's strip, in strip order.</summary>
    public static List<ImgGameSkill> StripIcons(this GameHarness h) =>
        h.Hud.skill_content.Children
            .Where(c => c.ActiveSelf && !c.IsDestroying)
            .Select(c => c.GetComponent<ImgGameSkill>()!)
            .ToList();

    public static int LitStars(GameObject[] stars) => stars.Count(s => s.ActiveSelf);

    /// <summary>Puts the skills in the roster at level 3, so that they are no longer offered.</summary>
    public static void MaxOut(this GameHarness h, params int[] skills)
    {
        foreach (int s in skills) h.Skills.addGameSkillList(h.Skills.getSkillAtkData(s, SkillManager.MaxLevel));
    }
}
