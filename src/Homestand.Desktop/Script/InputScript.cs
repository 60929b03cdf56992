using System.Globalization;
using Homestand.Engine;

namespace Homestand.Desktop.Script;

public enum ScriptAction { Click, Key, Screenshot }

/// <summary>One scripted input: at the start of host frame <see cref="Frame"/> (counted from 1).</summary>
public readonly record struct ScriptCommand(int Frame, ScriptAction Action, string Argument, int Line);

/// <summary>
/// An input script: lines of "FRAME click NAME", "FRAME key KEY" or "FRAME screenshot PATH". A line
/// that cannot be read is logged and skipped so a typo costs one command, not the run.
/// </summary>
public sealed class InputScript
{
    /// <summary>The keys the host feeds to the game, as the engine names them.</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { "1", "2", "3", "Escape", "Enter" };

    readonly List<ScriptCommand> commands;
    int next;

    InputScript(List<ScriptCommand> commands) => this.commands = commands;

    public IReadOnlyList<ScriptCommand> Commands => commands;

    public static InputScript Parse(string text, ILog log)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[])null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3)
            {
                log.Error($"script line {lineNo}: \"{line}\" needs FRAME ACTION ARGUMENT; skipped");
                continue;
            }
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                log.Error($"script line {lineNo}: frame \"{parts[0]}\" is not a whole number of at least 1; skipped");
                continue;
            }
            string arg = parts[2].Trim();
            switch (parts[1].ToLowerInvariant())
            {
                case "click":
                    list.Add(new ScriptCommand(frame, ScriptAction.Click, arg, lineNo));
                    break;
                case "key":
                    string key = Keys.FirstOrDefault(k => string.Equals(k, arg, StringComparison.OrdinalIgnoreCase));
                    if (key == null)
                        log.Error($"script line {lineNo}: unknown key \"{arg}\" (known: {string.Join(", ", Keys)}); skipped");
                    else
                        list.Add(new ScriptCommand(frame, ScriptAction.Key, key, lineNo));
                    break;
                case "screenshot":
                    list.Add(new ScriptCommand(frame, ScriptAction.Screenshot, arg, lineNo));
                    break;
                default:
                    log.Error($"script line {lineNo}: unknown action \"{parts[1]}\" (known: click, key, screenshot); skipped");
                    break;
            }
        }
        // Stable: commands of one frame keep the order they were written in.
        return new InputScript(list.OrderBy(c => c.Frame).ToList());
    }

    /// <summary>The commands due at this frame, in order; each is handed out once.</summary>
    public IEnumerable<ScriptCommand> Due(int frame)
    {
        while (next < commands.Count && commands[next].Frame <= frame)
            yield return commands[next++];
    }
}
