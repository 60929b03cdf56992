using System.Diagnostics;
using System.Globalization;
using Homestand.Desktop.Audio;
using Homestand.Engine;

// Plays clips through the desktop sound output for a while, then exits: the audio tests run it with
// OpenAL told (by ALSOFT_CONF) to write what it plays to a WAV file, which they then examine.
// Usage: Homestand.AudioProbe SECONDS CLIP[:loop|:stop]... (":stop" plays the clip and stops it at once)
if (args.Length < 2 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
{
    Console.Error.WriteLine("usage: Homestand.AudioProbe SECONDS CLIP[:loop|:stop]...");
    return 2;
}

var log = new ConsoleLog();
var clock = Stopwatch.StartNew();
using var output = new DesktopAudioOutput(log);
output.WaitUntilRendered();
Console.WriteLine($"rendered in {clock.ElapsedMilliseconds} ms");
var voices = new List<IAudioVoice>();
foreach (string arg in args.Skip(1))
{
    string[] parts = arg.Split(':');
    string how = parts.Length > 1 ? parts[1] : "";
    var voice = output.CreateVoice(parts[0]);
    voice.Play(loop: how is "loop" or "stop");
    if (how == "stop") voice.Stop();
    voices.Add(voice);
}
Thread.Sleep(TimeSpan.FromSeconds(seconds));
Console.WriteLine(output.Silent ? "silent" : "played");
foreach (var voice in voices) voice.Stop();
return 0;
