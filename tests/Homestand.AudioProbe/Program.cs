using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop.Audio;
using Homestand.Engine.Audio;
using Homestand.Engine.Platform;

// Plays clips through the desktop sound output for a while, then exits: the audio tests run it with
// OpenAL told (by ALSOFT_CONF) to write what it plays to a WAV file, which they then examine.
// The clips are asked to play at once, as the game does, while they are still being rendered;
// --loaded first waits until every clip is ready. ":loop" plays a clip looped, ":stop" plays it
// looped and stops it straight away.
const string Usage = "usage: Homestand.AudioProbe SECONDS [--loaded] CLIP[:loop|:stop]...";

var rest = args.Skip(1).ToList();
bool waitFirst = rest.Remove("--loaded");
if (rest.Count == 0 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var clock = Stopwatch.StartNew();
using var output = new DesktopAudioOutput(new ConsoleLog());
if (waitFirst) output.WaitUntilLoaded();
var voices = new List<IAudioVoice>();
foreach (string arg in rest)
{
    string[] parts = arg.Split(':');
    string how = parts.Length > 1 ? parts[1] : "";
    var voice = output.CreateVoice(parts[0]);
    voice.Play(loop: how is "loop" or "stop");
    if (how == "stop") voice.Stop();
    voices.Add(voice);
}
output.WaitUntilLoaded();
Console.WriteLine($"loaded in {clock.ElapsedMilliseconds} ms");
Thread.Sleep(TimeSpan.FromSeconds(seconds));
Console.WriteLine(output.Silent ? "silent" : "sound on");
foreach (var voice in voices) voice.Stop();
return 0;
