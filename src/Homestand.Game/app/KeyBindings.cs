using System.Text;

namespace Homestand.Game.app;

/// <summary>One action the keyboard can take: the game's name for it (what a script names), its label in the key list, and the keys it starts with.</summary>
public sealed record KeyAction(string Name, string Label, string[] Defaults);

/// <summary>
/// Which keys of the keyboard take which of the game's actions. Keys are named as the desktop names
/// them ("D1", "NumPad1", "Back", "Q"); actions by the game's names ("1", "Escape", "Up"). Esc always
/// goes back, F11 belongs to the full screen and F3 to the developer overlay: no action can take them.
/// A key takes one action at most.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyAction[] Actions =
    {
        new("1", "第一个技能", new[] { "D1", "NumPad1" }),
        new("2", "第二个技能", new[] { "D2", "NumPad2" }),
        new("3", "第三个技能", new[] { "D3", "NumPad3" }),
        new("Escape", "返回 / 暂停", new[] { "Back" }),
        new("Enter", "确认", new[] { "Enter", "Space" }),
        new("Up", "向上选择", new[] { "Up", "W" }),
        new("Down", "向下选择", new[] { "Down", "S" }),
        new("Left", "向左选择", new[] { "Left", "A" }),
        new("Right", "向右选择", new[] { "Right", "D" }),
        new("Speed", "战斗加速 ×1/×2", new[] { "F" }),
    };

    /// <summary>Esc goes back whatever else is bound to going back.</summary>
    public const string FixedBackKey = "Escape";

    /// <summary>The keys kept for the window and for going back, with the notice a player sees on choosing one.</summary>
    static readonly Dictionary<string, string> Reserved = new()
    {
        [FixedBackKey] = "Esc 固定用于返回，不能另设",
        ["F11"] = "F11 用于全屏，不能另设",
        ["F3"] = "F3 用于开发者信息，不能另设",
    };

    public static KeyAction Find(string action) => Array.Find(Actions, a => a.Name == action);

    /// <summary>
    /// Reads the stored text ("1=D1 NumPad1;2=D2;…"). An action it does not name keeps its own keys;
    /// a key kept for the window, or already taken by an action read before, is left out.
    /// </summary>
    public static Dictionary<string, string[]> Parse(string stored)
    {
        var found = new Dictionary<string, string[]>();
        foreach (var entry in (stored ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0) continue;
            string action = entry[..eq].Trim();
            if (Find(action) != null)
                found[action] = entry[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        var taken = new HashSet<string>(Reserved.Keys);
        var map = new Dictionary<string, string[]>();
        foreach (var a in Actions)
        {
            var keys = found.TryGetValue(a.Name, out var k) ? k : a.Defaults;
            map[a.Name] = keys.Where(taken.Add).ToArray();
        }
        return map;
    }

    public static string Format(IReadOnlyDictionary<string, string[]> map)
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a.Name).Append('=').Append(string.Join(' ', map.TryGetValue(a.Name, out var k) ? k : a.Defaults));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gives <paramref name="action"/> the one key <paramref name="key"/> in <paramref name="map"/>, unless the key is
    /// kept for the window or taken by another action. The notice says which it was.
    /// </summary>
    public static bool TryBind(Dictionary<string, string[]> map, string action, string key, out string notice)
    {
        var target = Find(action) ?? throw new ArgumentException("no such action: " + action, nameof(action));
        if (Reserved.TryGetValue(key, out notice)) return false;
        foreach (var (other, keys) in map)
        {
            if (other == action || !keys.Contains(key)) continue;
            notice = $"{Label(key)} 已用于「{Find(other).Label}」";
            return false;
        }
        map[action] = new[] { key };
        notice = $"「{target.Label}」改为 {Label(key)}";
        return true;
    }

    /// <summary>The keys of an action as a player reads them: "1 / 小键盘1".</summary>
    public static string Describe(IReadOnlyDictionary<string, string[]> map, string action) =>
        map.TryGetValue(action, out var keys) && keys.Length > 0 ? string.Join(" / ", keys.Select(Label)) : "无";

    /// <summary>The first key of an action as a player reads it, for the hint lines.</summary>
    public static string First(IReadOnlyDictionary<string, string[]> map, string action) =>
        map.TryGetValue(action, out var keys) && keys.Length > 0 ? Label(keys[0]) : "无";

    static readonly Dictionary<string, string> Labels = new()
    {
        ["Up"] = "↑", ["Down"] = "↓", ["Left"] = "←", ["Right"] = "→",
        ["Back"] = "Backspace", ["Space"] = "空格", ["Escape"] = "Esc", ["Enter"] = "Enter",
        ["LeftShift"] = "左Shift", ["RightShift"] = "右Shift", ["LeftControl"] = "左Ctrl", ["RightControl"] = "右Ctrl",
        ["LeftAlt"] = "左Alt", ["RightAlt"] = "右Alt", ["PageUp"] = "PgUp", ["PageDown"] = "PgDn",
        ["OemComma"] = ",", ["OemPeriod"] = ".", ["OemMinus"] = "-", ["OemPlus"] = "=", ["OemQuestion"] = "/",
        ["OemSemicolon"] = ";", ["OemQuotes"] = "'", ["OemOpenBrackets"] = "[", ["OemCloseBrackets"] = "]",
        ["OemPipe"] = "\\", ["OemTilde"] = "`",
    };

    /// <summary>A key's name as a player reads it: "D1" is "1", "NumPad1" is "小键盘1", "Back" is "Backspace".</summary>
    public static string Label(string key)
    {
        if (Labels.TryGetValue(key, out var label)) return label;
        if (key.Length == 2 && key[0] == 'D' && char.IsAsciiDigit(key[1])) return key[1..];
        if (key.StartsWith("NumPad", StringComparison.Ordinal) && key.Length == 7) return "小键盘" + key[6..];
        return key;
    }

    /// <summary>The four moves' first keys: "方向键" while they are the arrows, else the four keys in turn.</summary>
    public static string Moves(IReadOnlyDictionary<string, string[]> map)
    {
        string[] moves = { "Up", "Down", "Left", "Right" };
        if (moves.All(m => map.TryGetValue(m, out var k) && k.Length > 0 && k[0] == m)) return "方向键";
        return string.Join(" ", moves.Select(m => First(map, m)));
    }
}
