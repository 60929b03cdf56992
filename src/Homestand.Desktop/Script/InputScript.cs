using System.Globalization;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Script;

public enum ScriptAction { Click, Key, Screenshot, Dump, Wait, Answer, Quit }

/// <summary>
/// One scripted input. It is due at host frame <see cref="Frame"/> (counted from 1) or, when
/// <see cref="Relative"/>, that many frames after the command before it ran.
/// </summary>
public readonly record struct ScriptCommand(int Frame, bool Relative, ScriptAction Action, string Argument, int Line);

/// <summary>
/// An input script, run in order, one command a line:
/// <c>FRAME click NAME</c>, <c>FRAME key KEY</c>, <c>FRAME screenshot PATH</c>, <c>FRAME dump PATH</c>
/// (the state dump of that frame), <c>FRAME wait NAME</c>
/// (hold the script until the control NAME can be clicked: a pointer at its centre reaches it),
/// <c>FRAME answer NAME</c> (from then on, click NAME each time it comes up: a level-up's first
/// offer in a run played to its end, whatever the number of level-ups) and <c>FRAME quit</c>.
/// FRAME is a host frame, or <c>+N</c> for N frames after the previous command.
/// A line that cannot be read is logged and skipped, so a typo costs one command, not the run; a wait
/// that is never met ends the script (and the program) with an error in the log.
/// </summary>
public sealed class InputScript
{
    /// <summary>The keys the host feeds to the game, as the engine names them.</summary>
    public static readonly IReadOnlyList<string> Keys = DesktopInput.KeyNames.Concat(Platform.DeviceEvents.PadNames).ToArray();

    /// <summary>A wait gives up after this many frames: two minutes at 60 frames a second.</summary>
    public const int MaxWaitFrames = 7200;

    /// <summary>
    /// The longest script file read, 4 MiB: some hundred thousand lines, far past any script a run
    /// plays. A device that never ends (/dev/zero) would otherwise be read until memory runs out.
    /// </summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The text of the script file, or null with <paramref name="error"/> saying why it cannot be read.</summary>
    public static string? ReadFile(string path, out string? error)
    {
        error = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
            var bytes = new MemoryStream();
            var buffer = new byte[64 * 1024];
            for (int n; (n = file.Read(buffer)) > 0;)
            {
                bytes.Write(buffer, 0, n);
                if (bytes.Length > MaxBytes)
                {
                    error = $"--script {path} is longer than {MaxBytes / (1 << 20)} MiB, more than a script can be";
                    return null;
                }
            }
            bytes.Position = 0;
            return new StreamReader(bytes, detectEncodingFromByteOrderMarks: true).ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--script {path} cannot be read ({e.Message})";
            return null;
        }
    }

    readonly List<ScriptCommand> commands;
    int next;
    int lastRan;

    /// <summary>
    /// The standing answers, each with the control it clicked last, until that control goes away. A
    /// control is told by what it is, not by its name: two screens may both have a control of the name,
    /// and one can take the other's place in a single frame (the reward's btnOK closes it and opens the
    /// result screen with its own btnOK), so the name never stops being up.
    /// </summary>
    readonly List<(ScriptCommand Command, object? Clicked)> answers = new();

    InputScript(List<ScriptCommand> commands) => this.commands = commands;

    public IReadOnlyList<ScriptCommand> Commands => commands;

    public bool Finished => next >= commands.Count;

    /// <summary>A wait was never met: the script ended before its last line.</summary>
    public bool Failed { get; private set; }

    public static InputScript Parse(string text, ILog log)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        int lastAbsolute = 0, lastEarliest = 1;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            string action = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            if (parts.Length < (action == "quit" ? 2 : 3))
            {
                log.Error($"script line {lineNo}: \"{line}\" needs FRAME ACTION ARGUMENT; skipped");
                continue;
            }
            bool relative = parts[0].StartsWith('+');
            string number = relative ? parts[0][1..] : parts[0];
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || (!relative && frame < 1))
            {
                log.Error($"script line {lineNo}: frame \"{parts[0]}\" is not a whole number of at least 1 (or +N); skipped");
                continue;
            }
            // The earliest frame this line can run at; one past the last frame a count can reach would wrap round.
            long earliest = relative ? (long)lastEarliest + frame : Math.Max(frame, lastEarliest);
            if (earliest > int.MaxValue)
            {
                log.Error($"script line {lineNo}: frame \"{parts[0]}\" falls after frame {int.MaxValue}, the last one a run can count to; skipped");
                continue;
            }
            if (!relative)
            {
                if (frame < lastAbsolute)
                {
                    log.Error($"script line {lineNo}: frame {frame} comes before an earlier line's frame {lastAbsolute}; skipped");
                    continue;
                }
                lastAbsolute = frame;
            }
            lastEarliest = (int)earliest;
            string arg = parts.Length > 2 ? parts[2].Trim() : "";
            switch (action)
            {
                case "click":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Click, arg, lineNo));
                    break;
                case "wait":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Wait, arg, lineNo));
                    break;
                case "answer":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Answer, arg, lineNo));
                    break;
                case "key":
                    string? key = Keys.FirstOrDefault(k => string.Equals(k, arg, StringComparison.OrdinalIgnoreCase));
                    if (key == null)
                        log.Error($"script line {lineNo}: unknown key \"{arg}\" (known: {string.Join(", ", Keys)}); skipped");
                    else
                        list.Add(new ScriptCommand(frame, relative, ScriptAction.Key, key, lineNo));
                    break;
                case "screenshot":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Screenshot, arg, lineNo));
                    break;
                case "dump":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Dump, arg, lineNo));
                    break;
                case "quit":
                    list.Add(new ScriptCommand(frame, relative, ScriptAction.Quit, "", lineNo));
                    break;
                default:
                    log.Error($"script line {lineNo}: unknown action \"{parts[1]}\" (known: click, key, screenshot, dump, wait, answer, quit); skipped");
                    break;
            }
        }
        return new InputScript(list);
    }

    /// <summary>
    /// The commands to carry out at this frame, in order: first a click for each standing answer whose
    /// control has come up, then the script's own. <paramref name="reachable"/> gives the control of a
    /// name that a click would press now, or null. A wait is never handed out: it holds the script
    /// until its control is there, or ends the script with an error once <see cref="MaxWaitFrames"/>
    /// have gone by. An answer is not handed out either: it stands from its frame on and clicks a
    /// control of its name once each time one comes up.
    /// </summary>
    public IEnumerable<ScriptCommand> Due(int frame, Func<string, object?> reachable, ILog log)
    {
        for (int i = 0; i < answers.Count; i++)
        {
            var (command, clicked) = answers[i];
            var up = reachable(command.Argument);
            answers[i] = (command, up);
            if (up != null && up != clicked) yield return command with { Action = ScriptAction.Click };
        }
        while (next < commands.Count)
        {
            var c = commands[next];
            int due = c.Relative ? (int)Math.Min((long)lastRan + c.Frame, int.MaxValue) : c.Frame;
            if (frame < due) yield break;
            if (c.Action == ScriptAction.Wait)
            {
                if (reachable(c.Argument) == null)
                {
                    if (frame - due >= MaxWaitFrames)
                    {
                        log.Error($"script line {c.Line}: {c.Argument} could not be clicked within {MaxWaitFrames} frames; the script ends here");
                        next = commands.Count;
                        Failed = true;
                    }
                    yield break;
                }
                lastRan = frame;
                next++;
                continue;
            }
            if (c.Action == ScriptAction.Answer)
            {
                answers.Add((c, null));
                lastRan = frame;
                next++;
                continue;
            }
            lastRan = frame;
            next++;
            yield return c;
        }
    }
}
