using System.Runtime.CompilerServices;
using Homestand.Engine.Core;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;

namespace Homestand.Game.ui;

/// <summary>
/// The registry of screens, kept with the application. The rooms below the screens never name one:
/// they tell (<see cref="App.Opening"/>, <see cref="App.RunEnded"/>, the ads manager's notices, the
/// battle's events) and the screens answer here. Code above them reaches each screen by its usual name on the application,
/// <c>App.Instance.ui_cover</c>, through <see cref="ScreenNames"/>.
/// </summary>
public sealed class Screens
{
    public Logo ui_logo;
    public UI_Cover ui_cover;
    public UI_Game ui_game;
    public UI_Change ui_change;
    public UI_End ui_end;
    public UI_LevelUp ui_levelup;
    public UI_Hub ui_hub;
    public UI_TS ui_ts;
    public UI_Pause ui_pause;
    public UI_Teach ui_teach;
    public UI_Get ui_get;
    public UI_Video ui_video;
    public UI_Settings ui_settings;
    public UI_Keys ui_keys;
    public UI_Report ui_report;

    /// <summary>Starts answering what the application and the ads manager tell; the scene calls it once it is laid out.</summary>
    public void Listen(App app, AdsManager ads, GameBattle battle)
    {
        app.Opening += () => init(app, app.World);
        app.RunEnded += () =>
        {
            ui_levelup.hideUI();
            ui_get.show();
        };
        ads.Opening += consented =>
        {
            ui_hub.GameObject.SetActive(false);
            ui_logo.GameObject.SetActive(!consented);
        };
        ads.LoadingShown += ui_hub.show;
        ads.LoadingHidden += () => ui_hub.GameObject.SetActive(false);
        ads.Notice += ui_ts.show;
        battle.Preparing += () => ui_levelup.hideUI();
        battle.Started += ui_teach.showFirstGame;
        battle.ReliveOffered += answer => ui_video.showVideo(GameBattle.ReliveText, () => answer(true), () => answer(false));
        battle.PauseAsked += ui_pause.show;
        battle.LevelReached += ui_levelup.show;
        ui_game.Listen(battle);
    }

    /// <summary>
    /// Every screen and dialog from the bottom up, in the order the scene lays them out and so the order
    /// they are drawn and take the pointer in: the toast and the change-of-screen fade on top of everything.
    /// </summary>
    public Component[] Stack() =>
    [
        ui_cover, ui_game, ui_levelup, ui_get, ui_end,
        ui_pause, ui_teach, ui_video, ui_ts, ui_settings, ui_keys, ui_report, ui_logo, ui_hub, ui_change,
    ];

    /// <summary>Closes every screen from the top down; one that stops the world releases its reason as it goes.</summary>
    void CloseAll()
    {
        var stack = Stack();
        for (int i = stack.Length - 1; i >= 0; i--)
        {
            if (stack[i] is PausingScreen pausing) pausing.Close();
            else stack[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Closes every screen and the battlefield, then opens the cover; without the player's consent the consent screen comes first.</summary>
    void init(App app, World world)
    {
        CloseAll();
        GameBattle.Instance.GameObject.SetActive(false);
        ui_cover.show();
        if (App.has_agree != 0) NativeCalls.initGameSDK(world);
        else ui_logo.Show(0);
        // Said once: the next launch opens the fresh profile, with nothing set aside.
        if (world.Settings.SetAside != null) ui_ts.show(App.ProfileSetAsideNotice);
        // The values the cover has read by now: coins, the best result, the upgrades and the free-run clock.
        else if (App.UnreadableNotice is string unreadable) ui_ts.show(unreadable);
    }
}

/// <summary>Each screen by its name on the application, as the game's code has always reached it.</summary>
public static class ScreenNames
{
    // Kept beside the application rather than as a part of its object: the registry holds references
    // only, and the scene's builders fill it before anything has woken.
    static readonly ConditionalWeakTable<App, Screens> registry = new();

    extension(App app)
    {
        public Screens screens => registry.GetOrCreateValue(app);

        public Logo ui_logo { get => app.screens.ui_logo; set => app.screens.ui_logo = value; }
        public UI_Cover ui_cover { get => app.screens.ui_cover; set => app.screens.ui_cover = value; }
        public UI_Game ui_game { get => app.screens.ui_game; set => app.screens.ui_game = value; }
        public UI_Change ui_change { get => app.screens.ui_change; set => app.screens.ui_change = value; }
        public UI_End ui_end { get => app.screens.ui_end; set => app.screens.ui_end = value; }
        public UI_LevelUp ui_levelup { get => app.screens.ui_levelup; set => app.screens.ui_levelup = value; }
        public UI_Hub ui_hub { get => app.screens.ui_hub; set => app.screens.ui_hub = value; }
        public UI_TS ui_ts { get => app.screens.ui_ts; set => app.screens.ui_ts = value; }
        public UI_Pause ui_pause { get => app.screens.ui_pause; set => app.screens.ui_pause = value; }
        public UI_Teach ui_teach { get => app.screens.ui_teach; set => app.screens.ui_teach = value; }
        public UI_Get ui_get { get => app.screens.ui_get; set => app.screens.ui_get = value; }
        public UI_Video ui_video { get => app.screens.ui_video; set => app.screens.ui_video = value; }
        public UI_Settings ui_settings { get => app.screens.ui_settings; set => app.screens.ui_settings = value; }
        public UI_Keys ui_keys { get => app.screens.ui_keys; set => app.screens.ui_keys = value; }
        public UI_Report ui_report { get => app.screens.ui_report; set => app.screens.ui_report = value; }

        /// <summary>Plays the change-of-screen fade and runs <paramref name="action"/> under it. Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
        public void ChangeEffect(Action action) => app.ui_change.Show(action);
    }
}
