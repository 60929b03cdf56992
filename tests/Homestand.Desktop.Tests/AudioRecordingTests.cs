using System.Diagnostics;
using Homestand.Engine.Storage;

namespace Homestand.Desktop.Tests;

/// <summary>
/// What actually reaches the sound device. OpenAL reads its configuration when it starts, so each case
/// runs a child process whose ALSOFT_CONF points at a file that swaps the device for a WAV writer; the
/// test then reads back what was played.
/// </summary>
public class AudioRecordingTests
{
    public static TheoryData<string[], bool> ProbeCases => new()
    {
        { ["music_cover:loop"], true },
        { ["music_battle:loop"], true },
        { ["sfx_dead"], true },
        { ["sfx_shot", "sfx_hit", "sfx_click", "sfx_levelup", "sfx_boss"], true },
        // Stopped while playing.
        { ["--loaded", "music_battle:stop"], false },
        // Stopped before its clip was rendered: the late start must not happen.
        { ["music_cover:stop"], false },
    };

    /// <summary>Seconds from a stop after which nothing more may be heard.</summary>
    const double StopSettles = 0.1;

    [Theory]
    [MemberData(nameof(ProbeCases))]
    public void WhatIsPlayedReachesTheDevice(string[] clips, bool audible)
    {
        using var dir = new TempDir();
        string wav = Path.Combine(dir.Path, "out.wav");
        string conf = dir.Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        var run = Child.Run(Probe, ["1.0", .. clips], conf, dir.Path);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("sound on", run.Output);
        if (!audible && !File.Exists(wav)) return; // nothing ever reached the device, so it was not even opened
        var recording = Wav.Read(wav);
        Assert.True(recording.Seconds > 0.5, $"only {recording.Seconds:F2} s recorded\n{run.Describe()}");
        if (audible)
            Assert.True(recording.Rms > 0.01, $"{string.Join(" ", clips)}: RMS {recording.Rms:F5} is silence");
        else
        {
            // The device mixes on a thread of its own: a clip started and stopped in the same instant may
            // let out the one mixing period that thread had begun (a few milliseconds). From a little after
            // the stop (the probe stops its clips once they are loaded, and says when that was) on, silence.
            var loaded = System.Text.RegularExpressions.Regex.Match(run.Output, @"loaded in (\d+) ms");
            Assert.True(loaded.Success, run.Describe());
            double settled = int.Parse(loaded.Groups[1].Value) / 1000.0 + StopSettles;
            double peak = recording.PeakAfter(settled);
            Assert.True(peak < 1e-4, $"{string.Join(" ", clips)}: should be silence from {settled:F2} s on, yet the peak is {peak:F5}");
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheGameIsHeardOnlyWithSoundOn(int isSound, bool audible)
    {
        using var dir = new TempDir();
        string wav = Path.Combine(dir.Path, "out.wav");
        string conf = dir.Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        string profile = Path.Combine(dir.Path, "profile.db");
        using (var store = new SqliteSettingsStore(profile)) store.SetInt("is_sound", isSound);

        // Five seconds on the cover screen, whose tune starts shortly after it opens when sound is on.
        var run = Child.Run(Game, ["--profile", profile, "--frames", "300"], conf, dir.Path, timeoutMs: 60_000);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.DoesNotContain("no sound device", run.Output);
        // The clips are loaded into the device either way, so it is open and recording.
        var recording = Wav.Read(wav);
        Assert.True(recording.Seconds > 0.5, $"only {recording.Seconds:F2} s recorded\n{run.Describe()}");
        // The tune's clip is made once the first frame is shown, so on a busy machine it may start seconds
        // in: its loudest quarter of a second is what must be heard.
        if (audible)
            Assert.True(recording.LoudestRms(0.25) > 0.01, $"sound on: RMS {recording.LoudestRms(0.25):F5} at its loudest is silence\n{run.Describe()}");
        else
            Assert.True(recording.Peak < 1e-4, $"sound off, yet the peak is {recording.Peak:F5}");
    }

    [Fact]
    public void WithoutASoundDeviceTheOutputLogsOnceAndStaysSilent()
    {
        using var dir = new TempDir();
        // A driver list that names no real driver: OpenAL cannot open any device.
        string conf = dir.Write("alsoft.conf", "[general]\ndrivers=nosuchdriver\n");

        var run = Child.Run(Probe, ["0.3", "music_cover:loop", "sfx_dead", "sfx_hit"], conf, dir.Path);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("silent", run.Output);
        Assert.Single(run.Output.Split('\n'), line => line.Contains("no sound device"));
    }

    static string Probe => Path.Combine(AppContext.BaseDirectory, "Homestand.AudioProbe.dll");
    static string Game => Path.Combine(AppContext.BaseDirectory, "Homestand.dll");

    /// <summary>A child .NET process with a bounded wait: the test fails if it runs past its time.</summary>
    sealed record Child(int ExitCode, string Output)
    {
        public static Child Run(string dll, string[] args, string alsoftConf, string workDir, int timeoutMs = 30_000)
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var info = new ProcessStartInfo(dotnet);
            info.ArgumentList.Add(dll);
            foreach (string a in args) info.ArgumentList.Add(a);
            info.Environment["ALSOFT_CONF"] = alsoftConf;
            info.Environment.Remove("ALSOFT_DRIVERS");
            var run = GameProcess.RunTool(info, workDir, TimeSpan.FromMilliseconds(timeoutMs));
            return new Child(run.ExitCode, run.Output + run.Errors);
        }

        public string Describe() => $"exit code {ExitCode}, output:\n{Output}";
    }

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("homestand-audio-").FullName;

        public string Write(string name, string text)
        {
            string file = System.IO.Path.Combine(Path, name);
            File.WriteAllText(file, text);
            return file;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// The samples of a WAV file as floats in ±1, all channels together: 16-bit or 32-bit integer PCM and
    /// 32-bit float, plain or in the extensible format. The writer may be stopped before it fills in the
    /// data size, so an impossible size means "to the end of the file".
    /// </summary>
    sealed record Wav(float[] Samples, int Channels, int SampleRate)
    {
        public double Seconds => Samples.Length / (double)(Channels * SampleRate);
        public double Rms => Samples.Length == 0 ? 0 : Math.Sqrt(Samples.Average(s => (double)s * s));
        public double Peak => Samples.Length == 0 ? 0 : Samples.Max(Math.Abs);

        /// <summary>The highest RMS of the recording's consecutive spans of <paramref name="seconds"/>.</summary>
        public double LoudestRms(double seconds)
        {
            int span = Math.Max(1, (int)(seconds * SampleRate) * Channels);
            return Samples.Chunk(span).Select(c => Math.Sqrt(c.Average(v => (double)v * v))).DefaultIfEmpty(0).Max();
        }

        /// <summary>The loudest sample from <paramref name="seconds"/> into the recording on.</summary>
        public double PeakAfter(double seconds) =>
            Samples.Skip((int)(seconds * SampleRate) * Channels).Select(s => (double)Math.Abs(s)).DefaultIfEmpty(0).Max();

        public static Wav Read(string path)
        {
            Assert.True(File.Exists(path), $"{path} was not written");
            byte[] b = File.ReadAllBytes(path);
            Assert.True(b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAV file");
            int format = 0, channels = 0, rate = 0, bits = 0;
            for (int i = 12; i + 8 <= b.Length;)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, i, 4);
                long size = BitConverter.ToUInt32(b, i + 4);
                int body = i + 8;
                if (id == "fmt ")
                {
                    format = BitConverter.ToUInt16(b, body);
                    channels = BitConverter.ToUInt16(b, body + 2);
                    rate = BitConverter.ToInt32(b, body + 4);
                    bits = BitConverter.ToUInt16(b, body + 14);
                    // Extensible: the real format is the first two bytes of the sub-format GUID.
                    if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24);
                }
                else if (id == "data")
                {
                    Assert.True(channels > 0 && rate > 0, "data before fmt");
                    int length = (int)Math.Min(size, b.Length - body);
                    return new Wav(Decode(b.AsSpan(body, length - length % (bits / 8)), format, bits), channels, rate);
                }
                i = (int)Math.Min(b.Length, body + size + (size & 1));
            }
            throw new InvalidDataException($"{path} has no data chunk");
        }

        static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
        {
            var samples = new float[data.Length / (bits / 8)];
            for (int n = 0; n < samples.Length; n++)
                samples[n] = (format, bits) switch
                {
                    (1, 16) => BitConverter.ToInt16(data.Slice(2 * n, 2)) / 32768f,
                    (1, 32) => BitConverter.ToInt32(data.Slice(4 * n, 4)) / 2147483648f,
                    (3, 32) => BitConverter.ToSingle(data.Slice(4 * n, 4)),
                    _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not read here"),
                };
            return samples;
        }
    }
}
