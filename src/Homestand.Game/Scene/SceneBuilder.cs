using System.Numerics;
using Homestand.Engine.Audio;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Game.Scene;

/// <summary>What the scene's builders share while they lay the scene out.</summary>
public sealed class SceneContext
{
    public SceneContext(World world, GameOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public GameOptions Options { get; }
    /// <summary>The levers the builders set the scene from: the shipped values, with a balance file's over them.</summary>
    public GameLevers Levers { get; } = new();
    public App App { get; set; }
    /// <summary>The world's services (<see cref="GameServices"/>), made before the scene objects that are handed them.</summary>
    public ResManager Res { get; set; }
    public SkillManager Skills { get; set; }
    public RunReport Report { get; set; }
    /// <summary>The ads manager, a scene object (the host addresses its answers to it by name), handed to the screens that ask for videos.</summary>
    public AdsManager Ads { get; set; }
    public GameBattle Battle { get; set; }
    public Camera Camera { get; set; }
    /// <summary>The screen-space canvas every screen and dialog lives under.</summary>
    public GameObject UiRoot { get; set; }
    /// <summary>The hint lines the screens lay out, for the component that keeps them naming the right keys.</summary>
    public (UiText cover, UiText level_up) Hints;
}

/// <summary>
/// Lays out the game's one scene, as an editor would have: the application controller, the world's
/// services (made first, then handed to what is laid), the camera, the battlefield with its templates, and every screen. Children are drawn
/// in the order they are added, so the screens are built from the bottom up.
/// </summary>
public static class SceneBuilder
{
    public const string SkillTableAsset = "skill_atk.csv";
    /// <summary>An optional balance file among the assets (none ships): its lines replace levers' values.</summary>
    public const string BalanceAsset = "balance.txt";

    static void ApplyBalance(AssetStore assets, GameLevers levers)
    {
        var balance = assets.LoadOptionalText(BalanceAsset);
        if (balance != null) BalanceFile.Apply(balance.Text, levers);
    }

    /// <summary>
    /// A digest of the rules' content a run is played on: the skill table's text and every lever's value
    /// (the shipped ones with the assets' balance file over them). Two builds that give the same digest
    /// play a seeded run with the same input the same way, whatever else changed between them.
    /// </summary>
    public static string RulesHash(AssetStore assets)
    {
        var levers = new GameLevers();
        ApplyBalance(assets, levers);
        var text = new System.Text.StringBuilder(assets.LoadText(SkillTableAsset).Text).Append('\n');
        foreach (var (name, value) in BalanceFile.Values(levers)) text.Append(name).Append(" = ").Append(value).Append('\n');
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    public static void Build(World world, GameOptions options)
    {
        var ctx = new SceneContext(world, options ?? new GameOptions());
        ApplyBalance(world.Assets, ctx.Levers);

        var appGo = world.CreateObject("App");
        appGo.AddComponent<DontDestroy>();
        ctx.App = appGo.AddComponent<App>();
        var services = GameServices.Of(world);
        var tables = services.Add(new CsvManager(world.Log) { skill_atk_csv = world.Assets.LoadText(SkillTableAsset) });
        ctx.App.Launched += tables.ReadData;
        ctx.Skills = services.Add(new SkillManager(tables));
        ctx.Res = services.Add(new ResManager());
        ctx.Report = services.Add(new RunReport { seed = ctx.Options.Seed });
        ctx.App.report = ctx.Report;
        appGo.AddComponent<TimeManager>();
        appGo.AddComponent<FocusPause>();
        ctx.App.as_ui = AddAudio(world, appGo, "as_ui", "music_cover", loop: true);
        ctx.App.as_game = AddAudio(world, appGo, "as_game", "music_battle", loop: true);
        ctx.App.as_dead = AddAudio(world, appGo, "as_dead", "sfx_dead", loop: false);
        var mixer = appGo.AddComponent<SoundMixer>();
        mixer.music = new[] { ctx.App.as_ui, ctx.App.as_game };
        mixer.effects = new[] { ctx.App.as_dead };

        ctx.Ads = world.CreateObject(AdsManager.ReceiverName).AddComponent<AdsManager>();
        ctx.Ads.isDebug = ctx.Options.AdsDebug;

        var camGo = world.CreateObject("Main Camera");
        ctx.Camera = camGo.AddComponent<Camera>();
        ctx.Camera.OrthographicSize = FieldLayout.ViewHalfHeight;
        camGo.LocalPosition = new Vector3(0, FieldLayout.ViewCenterY, -10);

        BattlefieldBuilder.Build(ctx);
        SkillTemplates.Build(ctx);

        var ui = world.CreateObject("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<UiRect>().Width = Canvas.ReferenceWidth;
        ui.GetComponent<UiRect>().Height = Canvas.ReferenceHeight;
        ui.LocalPosition = new Vector3(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, 0);
        ctx.UiRoot = ui;

        ScreenBuilder.BuildCover(ctx);
        ScreenBuilder.BuildHud(ctx);
        ScreenBuilder.BuildLevelUp(ctx);
        ScreenBuilder.BuildResult(ctx);
        DialogBuilder.Build(ctx);
        ScreenBuilder.BuildKeys(ctx);

        ctx.App.screens.Listen(ctx.App, ctx.Ads, ctx.Battle);
    }

    static AudioSource AddAudio(World world, GameObject parent, string name, string clip, bool loop)
    {
        var go = world.CreateObject(name, parent);
        var a = go.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        return a;
    }
}
