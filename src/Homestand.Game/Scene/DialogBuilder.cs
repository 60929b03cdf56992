/*
 * Builds the game's dialogs in code at start-up: each is a tree of panels, texts and buttons under
 * the UI root, driven by a component on its top object. Build runs the builders one after another
 * and stores the components they return on the App, where button handlers look them up later. A
 * builder adds its component first, then wires the buttons to that component's methods and fills
 * its text fields, so the component can write values into labels that start empty. Positions are
 * offsets from the parent's centre with y growing downwards, so a title has a negative y and the
 * closing button a positive one.
 */
using Homestand.Engine.Core;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Game.Scene;

/// <summary>
/// The dialogs over the screens: pause, tutorial, reward video, notice, consent, toast, and the fade
/// on top. Later children draw over earlier ones, so the toast lies over an open dialog and the fade
/// covers everything.
/// </summary>
public static class DialogBuilder
{
    /// <summary>The fade's colour: nearly black, with a hint of the panels' blue.</summary>
    static readonly Color4 FadeColor = new(0.02f, 0.03f, 0.06f, 1f);
    /// <summary>
    /// Tints the toast's pill; the alpha of 0.86 lets a little of the screen show through.
    /// </summary>
    static readonly Color4 ToastColor = new(0.04f, 0.05f, 0.09f, 0.86f);
    /// <summary>
    /// Shared by the sheet under the consent terms and the one under the run report, so a change
    /// shows in both.
    /// </summary>
    static readonly Color4 TermsColor = new(0.09f, 0.13f, 0.22f, 1f);

    /// <summary>
    /// Fits two buttons side by side: centred at -140 and 140 they leave a gap of 40, at -150 and
    /// 150 a gap of 60.
    /// </summary>
    const float ButtonWidth = 240f;
    const float WideButtonWidth = 400f;

    /// <summary>
    /// The figures here (3 seconds of shield, a boss every 5th wave) are plain text, so changing
    /// those rules elsewhere means editing this too. The text has to fit the 540 by 560 box in
    /// BuildTeach.
    /// </summary>
    public const string TeachText =
        "英雄守在家园前，自己会向最近的敌人出手，不用你操作。\n\n" +
        "会伤到英雄的：炮台菇射出的红色飞弹，和走到家园前的敌人。飞弹飞得慢，一波敌人全被消灭时，空中的飞弹一起消失；英雄每受一击，有 3 秒护盾。\n\n" +
        "击败敌人得经验，敌人还会掉落经验和徽章，靠近英雄就会飞过来。升级时从给出的技能中选一个，观看视频还能多学一个。\n\n" +
        "每守住一波，生命回满；每到第 5 波首领来袭。\n\n" +
        "徽章在结算后可以永久提升生命、攻击和攻速。";

    /// <summary>
    /// The last paragraph quotes the captions of the two consent buttons, so it must change
    /// together with the labels in BuildConsent. A longer text also needs a larger sheet there.
    /// </summary>
    public const string PrivacyTerms =
        "感谢您游玩本游戏！开始之前，请阅读以下说明。\n\n" +
        "一、保存的内容：游戏进度（最佳波数、徽章、英雄强化、声音开关和免费开局的计时）只保存在这台电脑上，不会上传。\n\n" +
        "二、视频：电脑版中的观看视频只是模拟演示，不会播放真实广告，也不会收集任何信息。\n\n" +
        "三、本游戏不收集您的个人信息，也不会向任何地方发送数据。\n\n" +
        "四、点击“同意”即表示您已阅读并接受以上内容；点击“不同意”将退出游戏。";

    /// <summary>
    /// The order of the calls is the drawing order. Settings come after the pause menu that opens
    /// them, and the key list after the settings, so each lies over the dialog it was opened from.
    /// </summary>
    public static void Build(SceneContext ctx)
    {
        var ui = ctx.UiRoot;
        var app = ctx.App;
        app.ui_pause = BuildPause(ui);
        app.ui_teach = BuildTeach(ui);
        app.ui_video = BuildVideo(ui);
        // The builders receive nothing but the UI root, so services from the context are handed
        // over here, as with the report below. Both are read once, so the context must hold them
        // before Build runs.
        app.ui_video.ads = ctx.Ads;
        app.ui_ts = BuildNotice(ui);
        app.ui_settings = BuildSettings(ui);
        app.ui_keys = BuildKeys(ui);
        app.ui_report = BuildReport(ui);
        app.ui_report.report = ctx.Report;
        app.ui_logo = BuildConsent(ui);
        app.ui_hub = BuildToast(ui);
        // Must stay the last call: a dialog built after it would be drawn over the fade.
        app.ui_change = BuildFade(ui);
    }

    static UI_Pause BuildPause(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_pause", blocking: true);
        var pause = root.AddComponent<UI_Pause>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 560, 600).GameObject;
        UiKit.Text(panel, "title", 0, -210, 500, 80, "暂停", UiStyle.TitleSize, UiStyle.Gold).Outline = UiStyle.Outline;
        // Continuing is the closing control here, so Esc and B resume the fight, while leaving it
        // takes a deliberate choice of the exit button.
        Closing(UiKit.Button(panel, "btnContinue", 0, -100, WideButtonWidth, UiStyle.ButtonHeight, "继续战斗", UiStyle.Primary, pause.btnContinue));
        // The lambda looks up the settings when pressed. They are built after this dialog, so
        // naming their show method directly here would read a field that is not set yet.
        UiKit.Button(panel, "btnSettings", 0, 10, WideButtonWidth, UiStyle.ButtonHeight, "设置", UiStyle.Secondary,
            () => App.Instance.ui_settings.show());
        UiKit.Button(panel, "btnExit", 0, 120, WideButtonWidth, UiStyle.ButtonHeight, "退出战斗", UiStyle.Secondary, pause.btnExit);
        UiKit.Text(panel, "hint", 0, 220, 500, 60, "退出后本局不结算徽章", UiStyle.SmallSize, UiStyle.TextDim);
        return pause;
    }

    static UI_Teach BuildTeach(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_teach", blocking: true);
        var teach = root.AddComponent<UI_Teach>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 620, 860).GameObject;
        UiKit.Text(panel, "title", 0, -360, 560, 80, "玩法说明", UiStyle.TitleSize, UiStyle.Gold).Outline = UiStyle.Outline;
        // The box runs from -300 to 260, between the title, which ends at -320, and the button
        // centred at 340.
        var body = UiKit.Text(panel, "txt_teach", 0, -20, 540, 560, TeachText, UiStyle.BodySize, UiStyle.Text, TextAlign.Left);
        body.Wrap = true;
        Closing(UiKit.Button(panel, "btnClose", 0, 340, WideButtonWidth, UiStyle.ButtonHeight, "知道了", UiStyle.Primary, teach.btnClose));
        return teach;
    }

    static UI_Video BuildVideo(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_video", blocking: true);
        var video = root.AddComponent<UI_Video>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 600, 520).GameObject;
        UiKit.Text(panel, "title", 0, -190, 540, 70, "提示", UiStyle.HeadingSize, UiStyle.Gold).Outline = UiStyle.Outline;
        video.txt_video = UiKit.Text(panel, "txt_video", 0, -40, 520, 180, "", UiStyle.BodySize, UiStyle.Text);
        video.txt_video.Wrap = true;
        // Cancel and first focus are split between the two buttons, so Closing is not used: Esc
        // and B give up the video, while the focus ring starts on watching it. The argument tells
        // btnVideo which was pressed, 0 for giving up and 1 for watching.
        UiKit.Button(panel, "btnVideo0", -140, 160, ButtonWidth, UiStyle.ButtonHeight, "放弃", UiStyle.Secondary, () => video.btnVideo(0)).IsCancel = true;
        var watch = UiKit.Button(panel, "btnVideo1", 140, 160, ButtonWidth, UiStyle.ButtonHeight, "观看视频", UiStyle.Video, () => video.btnVideo(1));
        watch.FocusFirst = true;
        // A child of the button, so it is placed from the button's centre: its left edge is at
        // -109, just inside the button's own edge at -120.
        UiKit.Image(watch.GameObject, "icon_video", -92, 0, 34, 34, "ui/icon_video", UiStyle.Text);
        return video;
    }

    static UI_TS BuildNotice(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_ts", blocking: true);
        var notice = root.AddComponent<UI_TS>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 560, 420).GameObject;
        UiKit.Text(panel, "title", 0, -140, 500, 70, "提示", UiStyle.HeadingSize, UiStyle.Gold).Outline = UiStyle.Outline;
        // Starts empty; the component keeps this handle so that one dialog can serve different
        // messages.
        notice.txt_ts = UiKit.Text(panel, "txt_ts", 0, -20, 500, 130, "", UiStyle.BodySize, UiStyle.Text);
        notice.txt_ts.Wrap = true;
        Closing(UiKit.Button(panel, "btnClose", 0, 120, ButtonWidth, UiStyle.ButtonHeight, "确定", UiStyle.Primary, notice.btnClose));
        return notice;
    }

    static Logo BuildConsent(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_logo", blocking: true);
        var logo = root.AddComponent<Logo>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 640, 800).GameObject;
        UiKit.Text(panel, "title", 0, -330, 580, 80, "用户协议与隐私政策", UiStyle.HeadingSize, UiStyle.Gold).Outline = UiStyle.Outline;

        // An inset sheet sized to the terms, so the text fills it without scrolling.
        var sheet = UiKit.Image(panel, "terms", 0, -20, 580, 460, "ui/panel", TermsColor).GameObject;
        // The text box is 50 narrower and 40 lower than the sheet, which leaves margins of 25 at
        // the sides and 20 above and below.
        var terms = UiKit.Text(sheet, "txt_terms", 0, 0, 530, 420, PrivacyTerms, UiStyle.SmallSize, UiStyle.Text, TextAlign.Left);
        terms.Wrap = true;

        // The three buttons share one row: these two cover -270 to -30 and 30 to 270, and the
        // close button covers -120 to 120, overlapping both. The pair and the close button
        // therefore cannot be shown together, and logo holds all three objects to switch them.
        // btnPress receives 0, 1 or 2 for no, yes and close.
        logo.btn_no = UiKit.Button(panel, "btn_no", -150, 310, ButtonWidth, UiStyle.ButtonHeight, "不同意", UiStyle.Secondary, () => logo.btnPress(0)).GameObject;
        var yes = UiKit.Button(panel, "btn_yes", 150, 310, ButtonWidth, UiStyle.ButtonHeight, "同意", UiStyle.Primary, () => logo.btnPress(1));
        yes.FocusFirst = true;
        logo.btn_yes = yes.GameObject;
        // Declining quits, so no key takes it by accident: Esc and B leave the question open.
        logo.btn_close = Closing(UiKit.Button(panel, "btn_close", 0, 310, ButtonWidth, UiStyle.ButtonHeight, "关闭", UiStyle.Primary, () => logo.btnPress(2))).GameObject;
        return logo;
    }

    /// <summary>A dialog's close control: where the focus ring starts, and what Esc and the gamepad's B press.</summary>
    static UiButton Closing(UiButton b)
    {
        b.FocusFirst = true;
        b.IsCancel = true;
        // Hands back the same button, so a caller can go on from it, as BuildConsent does to reach
        // its GameObject.
        return b;
    }

    static UI_Settings BuildSettings(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_settings", blocking: true);
        var settings = root.AddComponent<UI_Settings>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 660, 1060).GameObject;
        UiKit.Text(panel, "title", 0, -460, 600, 80, "设置", UiStyle.TitleSize, UiStyle.Gold).Outline = UiStyle.Outline;

        // Each later row adds SettingsRow to y before using it, so the eight rows sit at -365,
        // -265 and so on to 335. A ninth would land at 435, on top of the close button at 455, so
        // the panel and the lines below would have to move.
        float y = -365;
        settings.txt_music = StepRow(panel, "music", y, "音乐音量", settings.btnMusic);
        settings.txt_effects = StepRow(panel, "effects", y += SettingsRow, "音效音量", settings.btnEffects);
        settings.txt_full_screen = ToggleRow(panel, "btnFullScreen", y += SettingsRow, "显示方式", settings.btnFullScreen);
        settings.txt_window_size = ToggleRow(panel, "btnWindowSize", y += SettingsRow, "窗口大小", settings.btnWindowSize);
        settings.txt_focus_pause = ToggleRow(panel, "btnFocusPause", y += SettingsRow, "切走时暂停", settings.btnFocusPause);
        settings.txt_text_size = ToggleRow(panel, "btnTextSize", y += SettingsRow, "文字大小", settings.btnTextSize);
        settings.txt_hit_marks = ToggleRow(panel, "btnHitMarks", y += SettingsRow, "伤害数字标记", settings.btnHitMarks,
            "★重击 ▲爆炸 ◆冰霜 ※闪电");
        // This row opens another dialog instead of cycling a value, so its caption is fixed here
        // and no handle is kept. The lambda is needed because the key list is built after this
        // dialog.
        ToggleRow(panel, "btnKeys", y += SettingsRow, "按键", () => App.Instance.ui_keys.show()).Text = "修改按键";
        Closing(UiKit.Button(panel, "btnClose", 0, 455, WideButtonWidth, UiStyle.ButtonHeight, "关闭", UiStyle.Primary, settings.btnClose));
        UiKit.Text(panel, "txt_version", 0, 505, 600, 32, "Homestand " + GameVersion.Text, UiStyle.SmallSize, UiStyle.TextDim);
        // Switched off once complete, so the dialog does not appear until it is opened.
        root.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Distance between row centres; rows are 96 high, which leaves a gap of 4.
    /// </summary>
    const float SettingsRow = 100f;

    /// <summary>
    /// Distance between row centres in the key list; the rows are drawn 8 lower than this, at 70,
    /// to leave a gap.
    /// </summary>
    const float KeyRow = 78f;

    /// <summary>Keys the list does not set: they are the window's, going back's and the gamepad's.</summary>
    const string FixedKeysText = "固定：Esc 返回　F11 或 Alt+Enter 全屏\n手柄：十字键选择　A 确认　B 返回　Start 暂停　Y 加速";

    static UI_Keys BuildKeys(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_keys", blocking: true);
        var keys = root.AddComponent<UI_Keys>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 660, 1180).GameObject;
        UiKit.Text(panel, "title", 0, -520, 600, 80, "按键设置", UiStyle.TitleSize, UiStyle.Gold).Outline = UiStyle.Outline;
        // Runs parallel to KeyBindings.Actions: the same index means the same action in the array,
        // in the row and in the argument to btnKey.
        keys.txt_keys = new UiText[KeyBindings.Actions.Length];
        float y = -440;
        // y moves on with i, so after the loop it is one step below the last row and places the
        // notice and the fixed keys. With ten actions it would end at 340, putting them at 320 and
        // 392; each further action pushes them 78 closer to the buttons, which stay at 510.
        for (int i = 0; i < KeyBindings.Actions.Length; i++, y += KeyRow)
        {
            var row = UiKit.Panel(panel, "row_key" + i, 0, y, 600, KeyRow - 8, UiStyle.PanelLight).GameObject;
            UiKit.Text(row, "label", -150, 0, 260, 56, KeyBindings.Actions[i].Label, UiStyle.BodySize, UiStyle.Text, TextAlign.Left);
            // The index is passed as an argument and not captured in a lambda, because a lambda
            // would share the loop's single i and see its final value on each press.
            var b = UiKit.Button(row, "btnKey" + i, 130, 0, 300, 64, "", UiStyle.Secondary, keys.btnKey, i);
            // The button's own caption is left empty; this outlined text on top of it is the one
            // that shows the key.
            keys.txt_keys[i] = UiKit.Outlined(UiKit.Text(b.GameObject, "label", 0, 0, 284, 64, "", UiStyle.BodySize, UiStyle.Text));
        }
        keys.txt_notice = UiKit.Text(panel, "txt_notice", 0, y - 20, 600, 52, "", UiStyle.BodySize, UiStyle.Gold);
        var fixedKeys = UiKit.Text(panel, "txt_fixed", 0, y + 52, 600, 80, FixedKeysText, UiStyle.SmallSize, UiStyle.TextDim);
        fixedKeys.Wrap = true;
        UiKit.Button(panel, "btnDefaults", -150, 510, 280, UiStyle.ButtonHeight, "恢复默认", UiStyle.Secondary, keys.btnDefaults);
        Closing(UiKit.Button(panel, "btnClose", 150, 510, 280, UiStyle.ButtonHeight, "关闭", UiStyle.Primary, keys.btnClose));
        root.SetActive(false);
        return keys;
    }

    static UI_Report BuildReport(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_report", blocking: true);
        var report = root.AddComponent<UI_Report>();
        var panel = UiKit.Panel(root, "panel", 0, 0, 660, 1000).GameObject;
        report.txt_title = UiKit.Text(panel, "txt_title", 0, -440, 600, 80, "", UiStyle.TitleSize, UiStyle.Gold);
        report.txt_title.Outline = UiStyle.Outline;
        var sheet = UiKit.Image(panel, "sheet", 0, -40, 600, 660, "ui/panel", TermsColor).GameObject;
        report.txt_report = UiKit.Text(sheet, "txt_report", 0, 0, 560, 620, "", UiStyle.BodySize - 2, UiStyle.Text, TextAlign.Left);
        report.txt_report.Wrap = true;
        // Steps by -1, and the button below by 1. With the close button between them the row runs
        // -300 to -100, -80 to 80 and 100 to 300. The component keeps both objects so it can reach
        // them later.
        report.btn_prev = UiKit.Button(panel, "btnStep0", -200, 410, 200, 72, "上一局", UiStyle.Secondary, report.btnStep, -1, UiStyle.BodySize).GameObject;
        report.btn_next = UiKit.Button(panel, "btnStep1", 200, 410, 200, 72, "下一局", UiStyle.Secondary, report.btnStep, 1, UiStyle.BodySize).GameObject;
        // Under the sheet, above the row that steps through the reports; the line that says a run cannot be watched in its place.
        report.make_replay = () =>
        {
            // Runs when the component calls make_replay, not while the dialog is built, and each
            // call creates a new pair. Button and notice are centred on the same spot, so one of
            // them has to be hidden. The sheet ends at 290 and the step row starts at 374, which
            // leaves room for these from 304 to 360.
            var button = UiKit.Button(panel, "btnReplay", 0, 332, 200, 56, "回放", UiStyle.Secondary, report.btnReplay, UiStyle.BodySize).GameObject;
            var notice = UiKit.Text(panel, "txt_replay", 0, 332, 600, 56, "", UiStyle.SmallSize, UiStyle.Gold);
            notice.Wrap = true;
            return (button, notice);
        };
        Closing(UiKit.Button(panel, "btnClose", 0, 410, 160, 72, "关闭", UiStyle.Primary, report.btnClose, UiStyle.BodySize));
        root.SetActive(false);
        return report;
    }

    /// <summary>A row with a label, − and + controls and the value between them.</summary>
    static UiText StepRow(GameObject panel, string name, float y, string label, Action<int> step)
    {
        var row = UiKit.Panel(panel, "row_" + name, 0, y, 600, 96, UiStyle.PanelLight).GameObject;
        UiKit.Text(row, "label", -150, 0, 260, 60, label, UiStyle.BodySize, UiStyle.Text, TextAlign.Left);
        // The down button covers 20 to 100, the value 100 to 200 and the up button 200 to 280, so
        // they meet without overlapping and widening one means moving the others. Both buttons
        // call the same handler, with -1 or 1.
        UiKit.Button(row, "btn_" + name + "_down", 60, 0, 80, 72, "－", UiStyle.Secondary, step, -1);
        UiKit.Button(row, "btn_" + name + "_up", 240, 0, 80, 72, "＋", UiStyle.Secondary, step, 1);
        // Returned empty for the caller to store; the settings component writes the value into it.
        return UiKit.Text(row, "txt_" + name, 150, 0, 100, 60, "", UiStyle.BodySize, UiStyle.Gold);
    }

    /// <summary>
    /// A row with a label and one control that shows the current choice and moves to the next; a
    /// setting whose label alone cannot say what it does has a line under the label that does.
    /// </summary>
    static UiText ToggleRow(GameObject panel, string name, float y, string label, Action press, string description = null)
    {
        var row = UiKit.Panel(panel, "row_" + name, 0, y, 600, 96, UiStyle.PanelLight).GameObject;
        // A description moves the label up by 18 to make room below it; without one the label
        // stays centred.
        UiKit.Text(row, "label", -150, description == null ? 0 : -18, 260, 60, label, UiStyle.BodySize, UiStyle.Text, TextAlign.Left);
        // Wider than the label, so its centre is shifted by 20 to keep the same left edge at -280.
        // It ends at 20, exactly where the button starts.
        if (description != null)
            UiKit.Text(row, "description", -130, 24, 300, 36, description, UiStyle.SmallSize, UiStyle.TextDim, TextAlign.Left);
        // The button takes the plain name and the row gets the prefix. Its caption stays empty
        // because the outlined text below, which is returned, shows the current choice.
        var b = UiKit.Button(row, name, 150, 0, 260, 72, "", UiStyle.Secondary, press);
        var t = UiKit.Text(b.GameObject, "label", 0, 0, 240, 72, "", UiStyle.BodySize, UiStyle.Text);
        t.Outline = UiStyle.Outline;
        return t;
    }

    // The toast lies over the reward dialog while a video loads; it takes no pointer hits, so the
    // dialog's controls beneath it still work.
    static UI_Hub BuildToast(GameObject ui)
    {
        // Made as a bare image under the UI root, not through UiKit.Screen, so it has no blocking
        // layer around it.
        var pill = UiKit.Image(ui, "ui_hub", 0, 360, 440, 84, "ui/pill", ToastColor);
        var hub = pill.GameObject.AddComponent<UI_Hub>();
        hub.txt_info = UiKit.Text(pill.GameObject, "txt_info", 0, 0, 400, 70, "", UiStyle.BodySize, UiStyle.Text);
        return hub;
    }

    // It blocks pointers from the moment the screens change under it (the fade sees to that); during
    // the fade-in a second press of the start reaches the start control and begins the fade again.
    static UI_Change BuildFade(GameObject ui)
    {
        var root = UiKit.Screen(ui, "ui_change", blocking: true, backdrop: FadeColor);
        var change = root.AddComponent<UI_Change>();
        // The fade has no panel or controls, just the backdrop; this group is handed to the
        // component as its handle on the whole screen.
        change.canvasGroup = root.AddComponent<CanvasGroup>();
        return change;
    }
}
