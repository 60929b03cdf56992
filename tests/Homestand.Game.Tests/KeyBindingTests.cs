/*
 * Covers the key bindings from the settings screen to the stored text. A test opens the key list,
 * clicks an action's button, which turns on key capture, and presses a key; the list then accepts
 * it, storing the new map, or refuses it with a notice, and in both cases capture ends. Other
 * tests parse stored texts directly, read the hints that follow the map, and build the README's
 * key table from the same actions. The map is the static App.key_bindings, filled anew by each
 * launch, so a second launch stands for the next start of the game.
 */
using Homestand.Engine.Storage;
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>The key list: choosing an action, pressing its new key, refusals, the way back to the defaults, the stored text and the hints.</summary>
public class KeyBindingTests
{
    static GameHarness KeyList(Action<MemorySettingsStore>? profile = null)
    {
        var h = ScreenFixture.Launch(profile);
        // The list is opened from the settings, which stay open beneath it and are what remains
        // when it closes.
        h.Click("btnSettings");
        h.Click("btnKeys");
        Assert.True(h.App.ui_keys.Shown());
        return h;
    }

    /// <summary>
    /// The place in Actions is also the number in the btnKey names and the index into txt_keys. An
    /// unknown action gives -1, so the click that follows finds no such button.
    /// </summary>
    static int Row(string action) => Array.FindIndex(KeyBindings.Actions, a => a.Name == action);

    /// <summary>The keyboard presses a key as the desktop reports it: its own name and the action it is bound to now.</summary>
    static void Press(GameHarness h, string hostKey)
    {
        // A key nobody uses finds no entry, and the default pair's Key is null: the keyboard then
        // reports the key without an action. The fixed back key stands outside the map, so it is
        // named by hand below.
        var bound = App.key_bindings.FirstOrDefault(kv => kv.Value.Contains(hostKey)).Key;
        h.World.Input.KeyboardKey(hostKey, hostKey == KeyBindings.FixedBackKey ? "Escape" : bound);
        h.Frame(0);
    }

    [Fact]
    public void A_profile_from_before_the_key_list_reads_as_the_default_keys()
    {
        var h = ScreenFixture.Launch(store => store.SetInt("total_money", 3));
        var keys = App.key_bindings;
        // The store holds another value but no key list, so this is an existing profile, not an
        // empty one.
        foreach (var a in KeyBindings.Actions) Assert.Equal(a.Defaults, keys[a.Name]);
        // Reading the defaults must not write them; the entry appears only once the player changes
        // something.
        Assert.False(h.Store.HasKey(App.KeyBindingsKey));
        Assert.Equal(0, App.text_size);
    }

    [Fact]
    public void A_key_chosen_for_an_action_is_stored_and_read_again_by_the_next_launch()
    {
        var h = KeyList();
        var keys = h.App.ui_keys;
        h.Click("btnKey" + Row("1"));
        // During capture the next key goes to the list instead of doing its bound action.
        Assert.True(h.World.Input.CaptureKeys);
        Assert.Equal(UI_Keys.Waiting, keys.txt_keys[Row("1")].Text);

        Press(h, "Q");
        Assert.False(h.World.Input.CaptureKeys);
        Assert.Equal("Q", keys.txt_keys[Row("1")].Text);
        Assert.Equal("「第一个技能」改为 Q", keys.txt_notice.Text);
        // The key went to the list only: nothing else on the screen moved or was pressed.
        Assert.True(keys.Shown());

        string stored = h.Store.GetString(App.KeyBindingsKey);
        // The new store holds nothing but the text, so whatever the second launch knows about Q
        // came from there.
        var again = KeyList(store => store.SetString(App.KeyBindingsKey, stored));
        Assert.Equal(new[] { "Q" }, App.key_bindings["1"]);
        Assert.Equal(KeyBindings.Find("2").Defaults, App.key_bindings["2"]);
        Assert.Equal("Q", again.App.ui_keys.txt_keys[Row("1")].Text);
    }

    /// <summary>
    /// The first two keys belong to other actions, the next two to the window, and Escape is fixed.
    /// Keys are named as the keyboard reports them, so D2 is the digit that the notice shows as 2.
    /// </summary>
    [Theory]
    [InlineData("W", "W 已用于「向上选择」")]
    [InlineData("D2", "2 已用于「第二个技能」")]
    [InlineData("F11", "F11 用于全屏，不能另设")]
    [InlineData("F3", "F3 用于开发者信息，不能另设")]
    [InlineData("Escape", "Esc 固定用于返回，不能另设")]
    public void A_key_that_another_action_has_or_the_window_keeps_is_refused_with_a_notice(string key, string notice)
    {
        var h = KeyList();
        h.Click("btnKey" + Row("1"));
        Press(h, key);
        Assert.Equal(notice, h.App.ui_keys.txt_notice.Text);
        // A refusal leaves map and store untouched and ends the waiting, so another try needs
        // another click on the action.
        Assert.Equal(KeyBindings.Find("1").Defaults, App.key_bindings["1"]);
        Assert.False(h.Store.HasKey(App.KeyBindingsKey));
        Assert.False(h.World.Input.CaptureKeys);
        Assert.Equal("1 / 小键盘1", h.App.ui_keys.txt_keys[Row("1")].Text);
        // The list must still be open, which matters for Escape: during capture it is refused as a
        // choice and does not close the screen.
        Assert.True(h.App.ui_keys.Shown());
    }

    [Fact]
    public void An_actions_own_key_may_be_chosen_again_and_leaves_it_that_key_alone()
    {
        var h = KeyList();
        h.Click("btnKey" + Row("Up"));
        Press(h, "W");
        // A choice replaces the action's whole set of keys instead of adding to it, so W alone
        // remains.
        Assert.Equal(new[] { "W" }, App.key_bindings["Up"]);
        // The arrow it gave up is free for another action.
        h.Click("btnKey" + Row("3"));
        Press(h, "Up");
        Assert.Equal(new[] { "Up" }, App.key_bindings["3"]);
    }

    [Fact]
    public void The_defaults_control_gives_every_action_its_first_keys_back()
    {
        var h = KeyList();
        h.Click("btnKey" + Row("Enter"));
        Press(h, "J");
        Assert.Equal(new[] { "J" }, App.key_bindings["Enter"]);
        h.Click("btnDefaults");
        // The map itself must be back, not only the label, which lists all the keys of the action.
        Assert.Equal(KeyBindings.Find("Enter").Defaults, App.key_bindings["Enter"]);
        Assert.Equal("Enter / 空格", h.App.ui_keys.txt_keys[Row("Enter")].Text);
        Assert.Equal("已恢复默认按键", h.App.ui_keys.txt_notice.Text);
    }

    [Fact]
    public void Pressed_again_an_action_stops_waiting_and_closing_the_list_stops_it_too()
    {
        var h = KeyList();
        h.Click("btnKey0");
        // A second press on the waiting action cancels it.
        h.Click("btnKey0");
        Assert.False(h.World.Input.CaptureKeys);
        h.Click("btnKey1");
        var buttons = new List<UiButton>();
        h.App.ui_keys.GameObject.GetComponentsInChildren(buttons);
        // Searched only below the key list, so a btnClose on another screen is not picked; Single
        // fails if the list has none or several.
        var close = buttons.Single(b => b.GameObject.Name == "btnClose");
        // Clicked by position, at the middle of the button's rectangle, since a name alone would
        // not tell which screen is meant.
        h.World.Input.Click(close.GameObject.GetComponent<UiRect>()!.GetRect().center);
        h.Frame(0);
        Assert.False(h.World.Input.CaptureKeys);
        Assert.False(h.App.ui_keys.Shown());
        Assert.True(h.App.ui_settings.Shown());
    }

    [Fact]
    public void The_list_is_played_from_the_keyboard_alone_and_its_back_key_closes_it()
    {
        var h = KeyList();
        h.Key("Down");
        Assert.Equal("btnClose", h.World.Input.Focus.Current!.GameObject.Name);
        // The limit of ten presses keeps a focus that never reaches the first row from looping for
        // ever; the assertion below then reports it.
        for (int i = 0; i < 10 && h.World.Input.Focus.Current!.GameObject.Name != "btnKey0"; i++) h.Key("Up");
        Assert.Equal("btnKey0", h.World.Input.Focus.Current!.GameObject.Name);
        h.Key("Enter");
        Assert.True(h.World.Input.CaptureKeys);
        Press(h, "K");
        Assert.Equal(new[] { "K" }, App.key_bindings["1"]);
        // Capture ended with the K, so Escape is the back key again and closes the top screen
        // only.
        h.Key("Escape");
        Assert.False(h.App.ui_keys.Shown());
        Assert.True(h.App.ui_settings.Shown());
    }

    [Fact]
    public void The_keyboard_hints_name_the_keys_as_they_are_bound()
    {
        // The stored form is action=key with ; between actions. Each of these gets one key,
        // different from its defaults.
        var h = ScreenFixture.Launch(store => store.SetString(App.KeyBindingsKey, "1=Q;2=E;3=R;Enter=J;Up=I;Down=K;Left=H;Right=L"));
        var hints = h.World.AllObjects().Select(o => o.GetComponent<KeyHints>()!).First(x => x != null);
        h.Key("Escape");
        Assert.Equal("键盘：I K H L 选择　J 确认　Esc 暂停　F11 全屏", hints.cover.Text);
        Assert.Equal("按 Q E R 学习（R 要看视频）　I K H L 选择　J 确认", hints.level_up.Text);

        App.resetKeys();
        // The hints take up the reset keys in the next frame, with no new launch.
        h.Frame(0);
        // With the default keys the four directions are named by one word, and an action with
        // several keys shows just one: Enter without the space bar.
        Assert.Equal("键盘：方向键 选择　Enter 确认　Esc 暂停　F11 全屏", hints.cover.Text);
        Assert.Equal("按 1 2 3 学习（3 要看视频）　方向键 选择　Enter 确认", hints.level_up.Text);
    }

    /// <summary>
    /// Each row holds a stored text, the action asked about and the keys it should have. The first
    /// text stands twice to show both the action it changes and one it leaves out.
    /// </summary>
    public static TheoryData<string, string, string[]> StoredTexts => new()
    {
        // An action the text leaves out keeps its own keys; one it does not know is passed over.
        { "1=Q;Jump=Space", "1", new[] { "Q" } },
        { "1=Q;Jump=Space", "Enter", new[] { "Enter", "Space" } },
        // Keys the window keeps never reach an action; a key two actions name stays with the first.
        { "1=F11 Q", "1", new[] { "Q" } },
        { "1=Q;2=Q E", "2", new[] { "E" } },
        { "Escape=Escape", "Escape", System.Array.Empty<string>() },
        // Text that is not a list at all reads as the defaults.
        { "garbage", "3", new[] { "D3", "NumPad3" } },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void The_stored_text_reads_back_as_each_actions_keys(string stored, string action, string[] keys)
    {
        var map = KeyBindings.Parse(stored);
        Assert.Equal(keys, map[action]);
        // Writing the map and reading it again must give the same map, even where the first
        // reading dropped keys: 1=F11 Q is written without F11 and still gives Q.
        Assert.Equal(map, KeyBindings.Parse(KeyBindings.Format(map)));
    }

    /// <summary>What each action does, its gamepad buttons and its script names, for the README's key table.</summary>
    static readonly Dictionary<string, (string what, string pad, string script)> ReadmeActions = new()
    {
        ["1"] = ("take the first level-up offer", "move and A", "`1`"),
        ["2"] = ("take the second level-up offer", "move and A", "`2`"),
        ["3"] = ("take the third level-up offer (the video card: it opens the video dialog)", "move and A", "`3`"),
        ["Escape"] = ("back: pause a running battle, continue, close a dialog, decline a video, close an advertisement (never quits, never declines the consent)",
            "B, Start", "`Escape` / `PadB`, `PadStart`"),
        ["Enter"] = ("press the focused control (the cover's start, a dialog's main action where the ring begins)", "A", "`Enter`, `Space` / `PadA`"),
        ["Up"] = ("move the focus ring up", "d-pad, left stick", "`Up` / `PadUp`"),
        ["Down"] = ("move the focus ring down", "d-pad, left stick", "`Down` / `PadDown`"),
        ["Left"] = ("move the focus ring left", "d-pad, left stick", "`Left` / `PadLeft`"),
        ["Right"] = ("move the focus ring right", "d-pad, left stick", "`Right` / `PadRight`"),
        ["Speed"] = ("switch the battle between ×1 and ×2 (the HUD's control; remembered)", "Y", "`Speed` / `PadY`"),
    };

    /// <summary>
    /// The first three arms come before Label because its names are in the game's language, as in
    /// Enter / 空格. NumPad1 becomes numpad `1`, Up becomes up arrow, and D3 goes through Label to
    /// `3`.
    /// </summary>
    static string ReadmeKey(string key) => key switch
    {
        _ when key.StartsWith("NumPad", StringComparison.Ordinal) => $"numpad `{key[6..]}`",
        "Up" or "Down" or "Left" or "Right" => key.ToLowerInvariant() + " arrow",
        "Space" => "`Space`",
        _ => $"`{KeyBindings.Label(key)}`",
    };

    /// <summary>
    /// The README's key table is made from the actions' first keys, so it says what a new profile
    /// plays with. HOMESTAND_UPDATE_README=1 writes it into the README.
    /// </summary>
    [Fact]
    public void The_readme_lists_every_action_with_the_keys_it_starts_with()
    {
        var rows = new List<string>
        {
            "| Action | Keyboard (until the key list changes it) | Gamepad | Script key name |",
            "| --- | --- | --- | --- |",
        };
        foreach (var a in KeyBindings.Actions)
        {
            // The lookup throws for an action without an entry, so a new action in
            // KeyBindings.Actions needs its row in ReadmeActions too.
            var (what, pad, script) = ReadmeActions[a.Name];
            var keys = a.Defaults.Select(ReadmeKey);
            // Esc is fixed and not part of the keys that can be changed, so it is put in front by
            // hand.
            if (a.Name == "Escape") keys = keys.Prepend("`Esc` (always)");
            rows.Add($"| {what} | {string.Join(", ", keys)} | {pad} | {script} |");
        }
        // These two belong to the window and are no actions, so the loop cannot produce them.
        rows.Add("| full screen or back to a window (always) | `F11`, `Alt+Enter` | | |");
        rows.Add("| developer overlay (with `--dev`; always) | `F3` | | |");
        // The two marks bound the part of the README that belongs to this table; both must stay
        // there for it to be found.
        Readme.Check("<!-- keys: generated by KeyBindingTests -->", "<!-- end of keys -->", rows);
    }
}
