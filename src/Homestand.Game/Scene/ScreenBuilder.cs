/*
 * Lays out the screen-space screens as objects under ctx.UiRoot and stores each screen's component
 * on ctx.App, where other code finds it. The public Build methods share state only through the
 * SceneContext: the HUD needs the context's battle, camera and services already set, and BuildKeys
 * needs the cover and the level-up screen built before it. Within a method, a control is created,
 * its object gets the component that will run it, and the parts that component updates are stored
 * in its fields, with empty texts left for it to fill. Siblings are drawn in the order they are
 * added, so statement order is also stacking order.
 */
using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.ui;

namespace Homestand.Game.Scene;

/// <summary>
/// The cover screen, the battle HUD, the level-up choice, and the reward and result screens, laid out
/// on the portrait 720×1280 canvas. Positions are centre offsets from the parent's centre, y down, so a
/// screen's top edge is at y −640 and its bottom edge at +640.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>
    /// On the 720×1280 canvas these are −640, 640 and −360. The right edge is written −Left, so
    /// −Left − 60 puts a centre at x 300, 60 in from the right.
    /// </summary>
    const float Top = -Canvas.ReferenceHeight / 2;
    const float Bottom = Canvas.ReferenceHeight / 2;
    const float Left = -Canvas.ReferenceWidth / 2;

    /// <summary>The HUD's top band: the field shows from here down.</summary>
    public const float HudTopBand = 144f;
    /// <summary>The HUD's bottom band: the field shows down to here.</summary>
    public const float HudBottomBand = 160f;

    /// <summary>A skill's levels run from 0 to 3, so four stars show every level.</summary>
    const int StarCount = 4;

    // ---------------------------------------------------------------- cover

    public static void BuildCover(SceneContext ctx)
    {
        var screen = UiKit.Screen(ctx.UiRoot, "ui_cover", blocking: true, UiStyle.CoverBackdrop);
        // The cover's own backdrop: a picture of the home at night rather than the plain dim of a dialog.
        screen.GetComponent<UiImage>().Sprite = "ui/cover";
        var cover = screen.AddComponent<UI_Cover>();
        // A negative start wave from the options is raised to 0 before the cover sees it.
        cover.dev_start_wave = Math.Max(0, ctx.Options.StartWave);
        ctx.App.ui_cover = cover;

        float bar = Top + 60;
        if (ctx.Options.AccountService)
            UiKit.Button(screen, "btnLogin", Left + 100, bar, 140, 64, "登录", UiStyle.Secondary, cover.doLogin, UiStyle.SmallSize);
        // The control shown while sound is on switches it off, and the other way round.
        cover.btn_set_on = UiKit.IconButton(screen, "btn_set_on", -Left - 60, bar, "ui/sound_on", () => cover.btnSet(0)).GameObject;
        // Sits on the same spot as btn_set_on. The cover holds both objects, so one can stand in
        // for the other without the row shifting.
        cover.btn_set_off = UiKit.IconButton(screen, "btn_set_off", -Left - 60, bar, "ui/sound_off", () => cover.btnSet(1)).GameObject;
        // The lambda looks ui_settings up when pressed. The dialogs are laid out after this
        // screen, so naming the method directly would need the dialog to exist already; the report
        // button below works the same way. The icons step left by 80: x 300, 220, 140.
        UiKit.IconButton(screen, "btnSettings", -Left - 140, bar, "ui/settings", () => ctx.App.ui_settings.show());
        UiKit.IconButton(screen, "btnReports", -Left - 220, bar, "ui/report", () => ctx.App.ui_report.showHistory());

        UiKit.Image(screen, "emblem", 0, -400, 200, 200, "ui/emblem", UiStyle.Primary.WithAlpha(0.9f));
        UiKit.Outlined(UiKit.Text(screen, "title", 0, -230, 640, 120, "守护家园", UiStyle.DisplaySize, UiStyle.Gold));
        UiKit.Text(screen, "subtitle", 0, -140, 640, 48, "守住家门，击退一波又一波的来敌", UiStyle.BodySize, UiStyle.TextDim);

        var best = UiKit.Panel(screen, "best", 0, 40, 620, 110, UiStyle.PanelLight);
        UiKit.Image(best.GameObject, "badge", -250, 0, 56, 56, "ui/badge", Color4.White);
        cover.txt_best = UiKit.Text(best.GameObject, "txt_best", 30, 0, 520, 90, "", UiStyle.BodySize, UiStyle.Text);

        // The plain start and the video start fill the same 440×110 rectangle and call the same
        // btnStart, told apart by the argument: 0 here, 1 for the video. Both are marked
        // FocusFirst, so the keyboard focus has a start button to land on whichever of the two is
        // showing.
        var start = UiKit.Button(screen, "btn_start", 0, 260, 440, 110, "免费开始", UiStyle.Primary, cover.btnStart, 0, UiStyle.HeadingSize);
        start.FocusFirst = true;
        cover.btn_start = start.GameObject;
        var videoStart = UiKit.Button(screen, "btn_video", 0, 260, 440, 110, "", UiStyle.Video, cover.btnStart, 1);
        videoStart.FocusFirst = true;
        var video = videoStart.GameObject;
        cover.btn_video = video;
        UiKit.Image(video, "video_mark", -140, 0, 56, 56, "ui/video", Color4.White);
        UiKit.Outlined(UiKit.Text(video, "label", 40, 0, 300, 110, "看视频开始", UiStyle.HeadingSize, UiStyle.Text));
        cover.txt_time = UiKit.Text(screen, "txt_time", 0, 360, 440, 48, "", UiStyle.BodySize, UiStyle.TextDim);

        // Kept in the context for BuildKeys, which passes it on to KeyHints. Hints is a field
        // holding a value tuple, which is what lets one half be assigned in place.
        ctx.Hints.cover = UiKit.Text(screen, "keys_hint", 0, Bottom - 50, 680, 36, "", UiStyle.SmallSize, UiStyle.TextDim);
    }

    // ---------------------------------------------------------------- HUD

    public static void BuildHud(SceneContext ctx)
    {
        // The HUD lies over the field and must not swallow clicks meant for nothing in particular.
        var screen = UiKit.Screen(ctx.UiRoot, "ui_game", blocking: false);
        var hud = screen.AddComponent<UI_Game>();
        ctx.App.ui_game = hud;
        hud.res = ctx.Res;
        hud.skills = ctx.Skills;

        BuildHudTop(screen, hud, ctx.Options.Dev);
        // Turns the band's lower edge into a world height for the battle. The viewport's y runs up
        // from 0 to 1, so the edge is at 1 − 144/1280 = 0.8875, which with the camera centred on 0
        // and a half height of 8 is (0.8875 − 0.5) × 16 = 6.2. Changing HudTopBand moves this
        // ceiling with it, but the camera must have its size and position before this line runs.
        ctx.Battle.field.num_ceiling = ctx.Camera.ViewportToWorldPoint(new Vector2(0.5f, 1f - HudTopBand / Canvas.ReferenceHeight)).Y;
        BuildHudBottom(screen, hud);

        // The band's centre is −160 and its height 160, so it covers y −240 to −80. It is added
        // after both HUD bands and starts hidden, and its text goes with it because it is a child.
        hud.img_start = UiKit.Band(screen, "img_start", -160, 160, UiStyle.Backdrop).GameObject;
        hud.txt_start = UiKit.Outlined(UiKit.Text(hud.img_start, "txt_start", 0, 0, 680, 140, "", UiStyle.DisplaySize, UiStyle.Gold));
        hud.img_start.SetActive(false);
    }

    /// <summary>
    /// Three rows share the 144 tall band, which ends at y −496. Their centres are −600, −548 and
    /// −512; with heights of 56 (the wave text), 40 (the chips) and 24 (the boss bar) they span
    /// −628 to −572, −568 to −528 and −524 to −500. Only 4 units separate them, so a taller row
    /// needs the others moved or the band enlarged.
    /// </summary>
    static void BuildHudTop(GameObject screen, UI_Game hud, bool dev)
    {
        float bandCentre = Top + HudTopBand / 2;
        UiKit.Band(screen, "top_band", bandCentre, HudTopBand, UiStyle.HudBand);

        float row1 = Top + 40;
        // IsCancel makes pause the control that the back keys press while the HUD is in use.
        UiKit.IconButton(screen, "btnPause", Left + 50, row1, "ui/pause", hud.btnPause).IsCancel = true;
        hud.txt_gk = UiKit.Outlined(UiKit.Text(screen, "txt_gk", 0, row1, 300, 56, "", UiStyle.HeadingSize, UiStyle.Gold));
        hud.btn_set_on = UiKit.IconButton(screen, "btn_set_on", -Left - 50, row1, "ui/sound_on", () => hud.btnSet(0)).GameObject;
        hud.btn_set_off = UiKit.IconButton(screen, "btn_set_off", -Left - 50, row1, "ui/sound_off", () => hud.btnSet(1)).GameObject;
        hud.btn_debug = UiKit.Button(screen, "btnDebug", -Left - 150, row1, 100, 56, "调试", UiStyle.Danger, hud.btnDebug,
            UiStyle.SmallSize).GameObject;
        // The button is built in either case, so hud.btn_debug is set even outside dev mode; only
        // its visibility depends on the option.
        hud.btn_debug.SetActive(dev);
        // Created without a handler, because the handler belongs to a FastForward component that
        // lives on this button's own object and can only be added once the button exists. Bind
        // then connects the two.
        var speed = UiKit.Button(screen, "btnSpeed", Left + 150, row1, 100, 56, "", UiStyle.Secondary, (Action)null, UiStyle.SmallSize);
        var fastForward = speed.GameObject.AddComponent<FastForward>();
        speed.Bind(fastForward.btnSpeed, "btnSpeed");
        fastForward.button = speed;
        fastForward.txt_speed = UiKit.Outlined(UiKit.Text(speed.GameObject, "label", 0, 0, 84, 56, "", UiStyle.BodySize, UiStyle.Text));

        float row2 = Top + 92;
        // Filled in by the lambda while StatChip runs, so it is set by the time HealthTexts needs
        // it. The initial null is there because the compiler cannot tell that the lambda will have
        // run.
        HudHealth health = null;
        hud.txt_value_hp = StatChip(screen, "hp", -230, row2, "生命", UiStyle.Hp, chip => health = HealthBar(chip));
        HealthTexts(health, hud.txt_value_hp);
        hud.txt_value_atk = StatChip(screen, "atk", 0, row2, "攻击", UiStyle.Atk);
        hud.txt_value_speed = StatChip(screen, "speed", 230, row2, "攻速", UiStyle.Speed);

        float row3 = Top + 128;
        // Label and bar hang on one node so that a single SetActive shows or hides both. Inside
        // its 680 width the label takes x −340 to −250 and the bar −245 to 335.
        hud.img_boss_hp = UiKit.Node(screen, "img_boss_hp", 0, row3, 680, 24);
        UiKit.Outlined(UiKit.Text(hud.img_boss_hp, "label", -295, 0, 90, 24, "首领", UiStyle.SmallSize, UiStyle.Danger));
        hud.game_boss_hp = UiKit.Bar(hud.img_boss_hp, "boss_bar", 45, 0, 580, 22, UiStyle.Danger);
        hud.game_boss_hp.GameObject.Name = "game_boss_hp";
        hud.img_boss_hp.SetActive(false);
    }

    /// <summary>A labelled value of the hero: a coloured label and the number beside it.</summary>
    static UiText StatChip(GameObject parent, string name, float x, float y, string label, Color4 colour, Action<GameObject> back = null)
    {
        var chip = UiKit.Panel(parent, "stat_" + name, x, y, 200, 40, UiStyle.Panel.WithAlpha(0.8f)).GameObject;
        // Runs before the mark and the texts are added, so whatever the callback puts on the chip
        // is drawn beneath them. Chips without a callback skip it.
        back?.Invoke(chip);
        UiKit.Image(chip, "mark", -84, 0, 10, 28, "ui/bar_fill", colour);
        UiKit.Text(chip, "label", -40, 0, 70, 40, label, UiStyle.SmallSize, colour);
        return UiKit.Text(chip, "txt_value_" + name, 50, 0, 100, 40, "", UiStyle.BodySize, UiStyle.Text);
    }

    /// <summary>The health chip's bar of what is left, along its foot under the texts.</summary>
    static HudHealth HealthBar(GameObject chip)
    {
        var health = chip.AddComponent<HudHealth>();
        // Covers y 15 to 19 of a chip whose foot is at 20, and stops 12 short of the chip's edge
        // on either side.
        health.img_fill = UiKit.Image(chip, "img_hp_fill", 0, 17, 176, 4, "ui/bar_fill", UiStyle.Hp);
        return health;
    }

    /// <summary>The health chip also shows the maximum after the number, and the low-health mark.</summary>
    static void HealthTexts(HudHealth health, UiText value)
    {
        // StatChip returns only the number's text, so the chip is reached as its parent. The
        // number is then narrowed to x 0 to 56 and right-aligned, while the maximum starts at 54
        // and is left-aligned, so the two read as one value however many digits the number has.
        var chip = value.GameObject.Parent;
        value.Align = TextAlign.Right;
        value.GameObject.LocalPosition = new Vector3(28, 0, 0);
        value.GetComponent<UiRect>().Width = 56;
        health.txt_max = UiKit.Text(chip, "txt_hp_max", 76, 0, 44, 40, "", UiStyle.SmallSize, UiStyle.TextDim, TextAlign.Left);
        // Spans x 97 to 127, mostly outside the chip's right edge at 100. It falls in the 30 wide
        // gap before the attack chip: the health chip ends at −130 on the screen and the next one
        // begins at −100.
        health.txt_warn = UiKit.Outlined(UiKit.Text(chip, "txt_hp_warn", 112, 0, 30, 40, "!", UiStyle.BodySize, UiStyle.Gold));
        health.txt_warn.GameObject.SetActive(false);
    }

    static void BuildHudBottom(GameObject screen, UI_Game hud)
    {
        // The band covers y 480 to 640. The experience row is centred on 506 and ends at 517, just
        // above the skill strip, which runs from 526 to 626.
        float bandCentre = Bottom - HudBottomBand / 2;
        UiKit.Band(screen, "bottom_band", bandCentre, HudBottomBand, UiStyle.HudBand);

        float expRow = Bottom - HudBottomBand + 26;
        hud.txt_level = UiKit.Outlined(UiKit.Text(screen, "txt_level", Left + 60, expRow, 100, 32, "", UiStyle.SmallSize, UiStyle.Text));
        hud.img_exp = UiKit.Bar(screen, "exp_bar", 50, expRow, 580, 22, UiStyle.Exp);
        hud.img_exp.GameObject.Name = "img_exp";

        // With icons 88 wide and a spacing of 12, seven of them take 7 × 88 + 6 × 12 = 688 of the
        // strip's 700.
        hud.skill_content = UiKit.Node(screen, "skill_content", 0, Bottom - 64, 700, 100);
        hud.skill_content.AddComponent<HorizontalLayout>().Spacing = 12;
        hud.unitTemplate = new Template("img_game_skill", BuildSkillIcon);
        // One icon is made from the template straight away and kept switched off, so the HUD holds
        // both the template and a hidden instance inside the strip.
        var unit = screen.World.Instantiate(hud.unitTemplate, Vector3.Zero, 0f, hud.skill_content);
        unit.Name = "unitClone";
        unit.SetActive(false);
        hud.unitClone = unit.GetComponent<ImgGameSkill>();
    }

    /// <summary>One icon of the skill strip: the skill's picture on a tile and its row of stars.</summary>
    static GameObject BuildSkillIcon(World world)
    {
        // Created without a parent, since a template's factory is given only the world; the
        // Instantiate call names the parent.
        var root = world.CreateObject("img_game_skill");
        var rect = root.AddComponent<UiRect>();
        rect.Width = 88;
        rect.Height = 100;
        var icon = root.AddComponent<ImgGameSkill>();
        UiKit.Panel(root, "tile", 0, -10, 80, 80, UiStyle.PanelLight);
        icon.img_skill = UiKit.Image(root, "img_skill", 0, -10, 68, 68, "skill/0", Color4.White);
        // The row is 4 × (18 + 4) = 88 wide, exactly the icon's width, so larger stars would need
        // a wider icon.
        icon.img_star = Stars(root, 0, 42, 18);
        return root;
    }

    /// <summary>A centred row of stars over dim empty slots, so a star that goes out leaves its slot showing.</summary>
    static GameObject[] Stars(GameObject parent, float x, float y, float size)
    {
        var row = UiKit.Node(parent, "stars", x, y, StarCount * (size + 4), size);
        var stars = new GameObject[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // Centres the row on 0: for size 18 the step is 22 and the stars stand at −33, −11, 11
            // and 33. The division must be by 2f; integer division would give 1 instead of 1.5 and
            // push the row to the right.
            float sx = (i - (StarCount - 1) / 2f) * (size + 4);
            UiKit.Image(row, "star_off", sx, 0, size, size, "ui/star_off", Color4.White);
            // Added after the empty slot at the same place, so it covers it. Only these lit stars
            // are returned, from left to right, and hiding one uncovers its slot.
            stars[i] = UiKit.Image(row, "img_star", sx, 0, size, size, "ui/star", UiStyle.Gold).GameObject;
        }
        return stars;
    }

    // ---------------------------------------------------------------- level-up

    public static void BuildLevelUp(SceneContext ctx)
    {
        var screen = UiKit.Screen(ctx.UiRoot, "ui_levelup", blocking: true);
        var levelUp = screen.AddComponent<UI_LevelUp>();
        ctx.App.ui_levelup = levelUp;

        UiKit.Outlined(UiKit.Text(screen, "title", 0, -470, 660, 80, "升级！选择一个技能", UiStyle.TitleSize, UiStyle.Gold));
        levelUp.btn_skill_select = new BtnSkillSelect[3];
        // Card centres are −250, 30 and 310; at 250 tall that leaves 30 between cards. The array's
        // order is the offers' order, which BuildKeys relies on for the number keys.
        for (int i = 0; i < 3; i++) levelUp.btn_skill_select[i] = SkillCard(ctx, screen, i, -250 + i * 280);
        ctx.Hints.level_up = UiKit.Text(screen, "keys_hint", 0, Bottom - 60, 680, 40, "", UiStyle.SmallSize, UiStyle.TextDim);
    }

    static BtnSkillSelect SkillCard(SceneContext ctx, GameObject screen, int index, float y)
    {
        bool video = index == BtnSkillSelect.VideoOffer;
        var button = UiKit.PanelButton(screen, "btn_skill_select" + index, 0, y, 640, 250, video ? UiStyle.VideoPanel : UiStyle.PanelLight);
        var go = button.GameObject;
        var card = go.AddComponent<BtnSkillSelect>();
        // The card gets its index and services before its button is bound to it, so a press cannot
        // reach a card that lacks them.
        card.btn_index = index;
        card.res = ctx.Res;
        card.skills = ctx.Skills;
        button.Bind(card.btnPress, "btnPress");
        button.FocusFirst = index == 0;

        // Shows the index plus one, so cards 0, 1 and 2 read 1, 2 and 3.
        UiKit.Text(go, "key", -295, -100, 36, 36, (index + 1).ToString(), UiStyle.SmallSize, UiStyle.TextDim);
        UiKit.Panel(go, "tile", -215, -20, 136, 136, UiStyle.Panel);
        card.img_skill = UiKit.Image(go, "img_skill", -215, -20, 116, 116, "skill/0", Color4.White);
        card.img_star = Stars(go, -215, 80, 26);
        card.txt_name = UiKit.Outlined(UiKit.Text(go, "txt_name", 75, -80, 430, 52, "", UiStyle.HeadingSize, UiStyle.Gold, TextAlign.Left));
        // Just below the name, tall enough for the longest description's three lines.
        card.txt_info = UiKit.Text(go, "txt_info", 75, 10, 430, 120, "", UiStyle.BodySize - 2, UiStyle.Text, TextAlign.Left);
        card.txt_info.Wrap = true;
        if (video)
        {
            // Takes x 75 to 305 in the card's upper right and is added last, so it lies over the
            // end of the name's line, which starts at −140.
            var ribbon = UiKit.Panel(go, "video_offer", 190, -100, 230, 44, UiStyle.Video).GameObject;
            UiKit.Image(ribbon, "video_mark", -90, 0, 32, 32, "ui/video", Color4.White);
            UiKit.Text(ribbon, "label", 18, 0, 190, 44, "看视频额外学习", UiStyle.SmallSize, UiStyle.Text);
        }
        return card;
    }

    // ---------------------------------------------------------------- reward and result

    public static void BuildResult(SceneContext ctx)
    {
        // The reward is added first, so the upgrade screen would be drawn over it if both were
        // showing.
        BuildReward(ctx);
        BuildEnd(ctx);
    }

    static void BuildReward(SceneContext ctx)
    {
        var screen = UiKit.Screen(ctx.UiRoot, "ui_get", blocking: true);
        var get = screen.AddComponent<UI_Get>();
        ctx.App.ui_get = get;
        // Built closed, as the settings and the reports are: its parts wake the first time it opens.
        screen.SetActive(false);

        // Everything below is placed from the panel's centre, which is itself 40 below the
        // screen's: the title's −230 is −190 on the screen.
        var panel = UiKit.Panel(screen, "panel", 0, 40, 580, 760).GameObject;
        UiKit.Outlined(UiKit.Text(panel, "title", 0, -230, 520, 64, "守护结束", UiStyle.TitleSize, UiStyle.Gold));
        // Below the OK, a gap clear of it and of the panel's rim.
        UiKit.Button(panel, "btnReport", 0, 100 + 1.5f * UiStyle.ButtonHeight + 2 * UiStyle.Gap + 32, 260, 64, "本局战报",
            UiStyle.Secondary, () => ctx.App.ui_report.showLast(), UiStyle.BodySize);
        get.txt_info = UiKit.Text(panel, "txt_info", 0, -140, 520, 48, "", UiStyle.BodySize, UiStyle.Text);
        UiKit.Image(panel, "badge", -90, -40, 88, 88, "ui/badge", Color4.White);
        get.txt_money = UiKit.Outlined(UiKit.Text(panel, "txt_money", 80, -40, 200, 88, "", UiStyle.TitleSize, UiStyle.Gold, TextAlign.Left));

        get.btn_video = UiKit.Button(panel, "btn_video", 0, 100, 420, UiStyle.ButtonHeight, "", UiStyle.Video, get.btnVideo).GameObject;
        UiKit.Image(get.btn_video, "video_mark", -130, 0, 44, 44, "ui/video", Color4.White);
        UiKit.Outlined(UiKit.Text(get.btn_video, "label", 30, 0, 280, UiStyle.ButtonHeight, "看视频翻倍", UiStyle.BodySize, UiStyle.Text));
        // One button height plus one gap below the video button's centre, which leaves exactly one
        // gap between their edges. The report button's position counts from the same 100, so the
        // three must be moved together.
        UiKit.Button(panel, "btnOK", 0, 100 + UiStyle.ButtonHeight + UiStyle.Gap, 420, UiStyle.ButtonHeight, "领取",
            UiStyle.Primary, get.btnOK).FocusFirst = true;
    }

    static void BuildEnd(SceneContext ctx)
    {
        var screen = UiKit.Screen(ctx.UiRoot, "ui_end", blocking: true);
        var end = screen.AddComponent<UI_End>();
        ctx.App.ui_end = end;
        end.ads = ctx.Ads;

        var panel = UiKit.Panel(screen, "panel", 0, 0, 620, 820).GameObject;
        UiKit.Outlined(UiKit.Text(panel, "title", 0, -340, 560, 64, "强化守卫", UiStyle.TitleSize, UiStyle.Gold));
        UiKit.Image(panel, "badge", -70, -250, 64, 64, "ui/badge", Color4.White);
        end.txt_total = UiKit.Outlined(UiKit.Text(panel, "txt_total", 80, -250, 200, 64, "", UiStyle.HeadingSize, UiStyle.Gold, TextAlign.Left));

        end.txt_effect = new UiText[3];
        end.txt_gain = new UiText[3];
        Color4[] colours = { UiStyle.Hp, UiStyle.Atk, UiStyle.Speed };
        end.txt_need = new UiText[3];
        end.btn_value_select = new CanvasGroup[3];
        // Row k stands for one upgrade in all the arrays, in the order health, attack, speed given
        // by the colours, and the same k is passed to btnSelect. It is passed as an argument
        // rather than captured in a lambda, where all three handlers would share the loop's
        // variable and see its final 3. Rows are centred on −120, 20 and 160, with 20 between
        // them.
        for (int k = 0; k < 3; k++)
        {
            var row = UiKit.Panel(panel, "row" + k, 0, -120 + k * 140, 560, 120, UiStyle.PanelLight).GameObject;
            UiKit.Image(row, "mark", -262, 0, 12, 80, "ui/bar_fill", colours[k]);
            // From the colour mark to the buy control; a long line shrinks to fit rather than run under it.
            end.txt_effect[k] = UiKit.Text(row, "txt_effect", -100, -20, 290, 56, "", UiStyle.HeadingSize, UiStyle.Text, TextAlign.Left);
            // Uses the same x −245 to 45 as the line above it, ending 5 short of the buy control,
            // and starts 4 below that line's box.
            end.txt_gain[k] = UiKit.Text(row, "txt_gain", -100, 30, 290, 36, "", UiStyle.SmallSize, UiStyle.Gold, TextAlign.Left);
            // One object carries both the control's group (dimmed when unaffordable) and its button.
            var control = UiKit.Button(row, "btnSelect" + k, 150, 0, 200, 84, "", UiStyle.Primary, end.btnSelect, k).GameObject;
            end.btn_value_select[k] = control.AddComponent<CanvasGroup>();
            UiKit.Image(control, "badge", -50, 0, 44, 44, "ui/badge", Color4.White);
            end.txt_need[k] = UiKit.Outlined(UiKit.Text(control, "txt_need", 25, 0, 100, 84, "", UiStyle.HeadingSize, UiStyle.Text));
        }

        // Going back leaves the upgrades as every other screen's back does: by Esc, Backspace or B as well.
        var back = UiKit.Button(panel, "btnOK", 0, 320, 420, UiStyle.ButtonHeight, "返回", UiStyle.Secondary, end.btnOK);
        back.FocusFirst = true;
        back.IsCancel = true;
    }

    // ---------------------------------------------------------------- keys

    /// <summary>The number keys of the level-up offers, and the hint lines that name the keys of the device in use.</summary>
    public static void BuildKeys(SceneContext ctx)
    {
        var go = ctx.World.CreateObject("Keys");
        var keys = go.AddComponent<KeyboardShortcuts>();
        // Takes the button from each card's own object, keeping the cards' order. Before
        // BuildLevelUp has run, ui_levelup has no cards to read here.
        keys.skill_buttons = Array.ConvertAll(ctx.App.ui_levelup.btn_skill_select, b => b.GetComponent<UiButton>());
        var hints = go.AddComponent<KeyHints>();
        // Copies the references as they stand now, so a hint line created later would not reach
        // KeyHints.
        hints.cover = ctx.Hints.cover;
        hints.level_up = ctx.Hints.level_up;
    }
}
