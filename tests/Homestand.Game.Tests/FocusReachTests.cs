/*
 * Searches each screen's focus moves breadth first and compares the buttons found with those a
 * pointer can press. Screens maps a screen name to a function that opens it and to the button
 * where the ring must start, and Cases pairs each name with both devices. Openers build on one
 * another through Then, and input takes effect in zero-length frames, so the search does not
 * advance game time.
 */
using Homestand.Engine.UI;
using Homestand.Game.app;
using Homestand.Game.ui;

namespace Homestand.Tests;

/// <summary>
/// Every control a mouse can press on a screen can be reached by moving the focus ring from where it
/// starts, with the arrow keys and with the d-pad alike, and the ring starts on the screen's main action.
/// </summary>
public class FocusReachTests
{
    static GameHarness Cover() => ScreenFixture.Launch();

    static GameHarness Battle()
    {
        var h = ScreenFixture.Launch().StartRun();
        h.AwaitGate();
        return h;
    }

    static GameHarness LevelUp()
    {
        var h = Battle();
        h.Battle.dealLevelUp();
        return h;
    }

    static GameHarness Reward()
    {
        var h = Battle();
        App.gk_small_index = 3;
        h.App.resultGame(Result_type.Lose);
        return h;
    }

    /// <summary>
    /// Openers are functions, so a harness is built when its case runs and not while the table is
    /// filled.
    /// </summary>
    static readonly Dictionary<string, (Func<GameHarness> open, string first)> Screens = new()
    {
        ["consent"] = (() => new GameHarness(), "btn_yes"),
        ["cover"] = (Cover, "btn_start"),
        ["settings"] = (() => Then(Cover(), h => h.Click("btnSettings")), "btnClose"),
        ["key list"] = (() => Then(Cover(), h => { h.Click("btnSettings"); h.Click("btnKeys"); }), "btnClose"),
        ["battle"] = (Battle, "btnPause"),
        ["pause"] = (() => Then(Battle(), h => h.Click("btnPause")), "btnContinue"),
        ["level-up"] = (LevelUp, "btn_skill_select0"),
        ["video offer"] = (() => Then(LevelUp(), h => h.Key("3")), "btnVideo1"),
        ["reward"] = (Reward, "btnOK"),
        ["result"] = (() => Then(Reward(), h => h.Click("btnOK")), "btnOK"),
        ["tutorial"] = (() => Then(Cover(), h => h.App.ui_teach.show()), "btnClose"),
        ["notice"] = (() => Then(Cover(), h => h.App.ui_ts.show("加载失败，请重试！")), "btnClose"),
    };

    static GameHarness Then(GameHarness h, Action<GameHarness> act)
    {
        act(h);
        h.Frame(0);
        return h;
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Screens.Keys)
        {
            data.Add(name, "keys");
            data.Add(name, "gamepad");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_a_pointer_reaches_is_reached_by_the_ring(string screen, string device)
    {
        var (open, first) = Screens[screen];
        var h = open();
        var input = h.World.Input;
        // Objects without a button yield null here, so CanReach also has to filter those out.
        var reachable = h.World.AllObjects().Select(o => o.GetComponent<UiButton>()!).Where(input.CanReach).ToHashSet();
        Assert.NotEmpty(reachable);

        string[] moves = device == "keys" ? new[] { "Up", "Down", "Left", "Right" } : new[] { "PadUp", "PadDown", "PadLeft", "PadRight" };
        // The first press only brings the ring up on its starting control; the search begins from
        // there.
        Press(h, moves[1], device);
        var start = input.Focus.Current!;
        Assert.Equal(first, start.GameObject.Name);

        var seen = new HashSet<UiButton> { start };
        var todo = new Queue<UiButton>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var move in moves)
            {
                // The previous press may have moved the ring, so it is put back before each
                // direction is tried.
                input.Focus.Set(from);
                Press(h, move, device);
                // Only a button not seen before is queued, so the search ends even where moves
                // lead in circles.
                if (seen.Add(input.Focus.Current!)) todo.Enqueue(input.Focus.Current!);
            }
        }
        // Sorted names are compared with duplicates kept, so a missed button shows even if another
        // shares its name.
        Assert.Equal(reachable.Select(b => b.GameObject.Name).Order(), seen.Select(b => b.GameObject.Name).Order());
    }

    static void Press(GameHarness h, string key, string device)
    {
        if (device == "keys") h.World.Input.Key(key);
        else h.World.Input.PadButton(key);
        h.Frame(0);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("PadA")]
    public void The_cover_starts_a_run_from_the_keyboard_or_the_gamepad_alone(string confirm)
    {
        var h = Cover();
        // Key runs its own zero-length frame, while a raw pad press needs one run by hand.
        if (confirm == "Enter") h.Key(confirm);
        else
        {
            h.World.Input.PadButton(confirm);
            h.Frame(0);
        }
        h.AwaitFade();
        Assert.True(h.App.ui_game.Shown());
        Assert.False(h.App.ui_cover.Shown());
    }
}
