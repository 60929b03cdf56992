using Homestand.Desktop.Audio;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Tests;

/// <summary>The synthesised clips themselves: each sounds, starts and ends at rest, and the music loops without a click.</summary>
public class AudioSynthTests
{
    /// <summary>Full scale of a 16-bit sample.</summary>
    const double Full = short.MaxValue;

    public static TheoryData<string> AllClips => new(Synth.Clips);

    public static TheoryData<string> MusicClips => new(Synth.Clips.Where(Synth.IsMusic));

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipIsLoudEnoughToHearAndNotClipped(string clip)
    {
        short[] pcm = Synth.Render(clip);

        Assert.NotEmpty(pcm);
        double rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / Full;
        double peak = pcm.Max(s => Math.Abs((int)s)) / Full;
        Assert.True(rms > 0.03, $"{clip}: RMS {rms:F4} of full scale is too quiet");
        Assert.True(peak > 0.15, $"{clip}: peak {peak:F3} of full scale is too quiet");
        // The soft limiter keeps stacked voices below the top; a clip that sits there is distorted.
        double pinned = pcm.Count(s => Math.Abs((int)s) > 0.94 * Full) / (double)pcm.Length;
        Assert.True(pinned < 0.01, $"{clip}: {pinned:P1} of the samples are pinned at full scale");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipStartsAndEndsAtRest(string clip)
    {
        short[] pcm = Synth.Render(clip);

        // Within 1% of full scale: a jump from or to silence smaller than that does not click.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 0.01 * Full);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 0.01 * Full);
    }

    [Theory]
    [MemberData(nameof(MusicClips))]
    public void MusicLoopJoinsWithoutAClick(string clip)
    {
        short[] pcm = Synth.Render(clip);

        // Played looped, the last sample is followed by the first: across the seam the wave must move
        // no more than it does between neighbouring samples in the quietest tenth of the tune.
        int seam = Math.Abs(pcm[^1] - pcm[0]);
        var steps = Enumerable.Range(1, pcm.Length - 1).Select(i => Math.Abs(pcm[i] - pcm[i - 1])).Order().ToArray();
        int quietStep = steps[steps.Length / 10];
        Assert.True(seam <= Math.Max(quietStep, 0.01 * Full), $"{clip}: the loop jumps by {seam} at its seam (a quiet step is {quietStep})");
    }

    [Theory]
    [MemberData(nameof(MusicClips))]
    public void MusicLoopIsLongAndItsHalvesDiffer(string clip)
    {
        short[] pcm = Synth.Render(clip);
        double seconds = pcm.Length / (double)Synth.SampleRate;

        // A loop of a few seconds, or one whose second half repeats its first, tires the ear within minutes.
        Assert.True(seconds >= 12, $"{clip} loops every {seconds:F1} s");
        int half = pcm.Length / 2;
        double same = 0, first = 0, second = 0;
        for (int i = 0; i < half; i++)
        {
            same += (double)pcm[i] * pcm[half + i];
            first += (double)pcm[i] * pcm[i];
            second += (double)pcm[half + i] * pcm[half + i];
        }
        double correlation = same / Math.Sqrt(first * second);
        Assert.True(correlation < 0.8, $"{clip}: its halves correlate at {correlation:F2}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EffectsAreShortAndMusicIsNot(string clip)
    {
        double seconds = Synth.Render(clip).Length / (double)Synth.SampleRate;
        if (Synth.IsMusic(clip)) Assert.True(seconds > 5, $"{clip} is {seconds:F2} s");
        else Assert.InRange(seconds, 0.02, 2.0);
    }

    [Theory]
    [MemberData(nameof(MusicClips))]
    public void MusicRendersTheSameEveryTime(string clip) =>
        // The parts are rendered on several threads; their sum must not depend on which finished first.
        Assert.Equal(Synth.Render(clip), Synth.Render(clip));

    [Fact]
    public void PartThatDoesNotSpanTheTuneIsRefused()
    {
        Instrument silent = (_, _, _, _) => { };
        var tune = new Tune(2.0, new Part("full", silent, 0.25, "C4 - - - . . . ."), new Part("short", silent, 0.25, "C4 - - ."));

        var e = Assert.Throws<InvalidOperationException>(() => tune.Render());
        Assert.Contains("short", e.Message);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb2", 116.541)]
    [InlineData("C6", 1046.502)]
    public void NoteNamesGiveEqualTemperedPitches(string note, double hz) =>
        Assert.Equal(hz, Pitch.Hz(note), 0.01);

    [Fact]
    public void PcmBytesAreLittleEndianTwoPerSample()
    {
        short[] pcm = [0, 1, -1, short.MaxValue, short.MinValue, 0x1234];

        byte[] bytes = Synth.ToBytes(pcm);

        Assert.Equal(2 * pcm.Length, bytes.Length);
        Assert.Equal(pcm, Enumerable.Range(0, pcm.Length).Select(i => BitConverter.ToInt16(bytes, 2 * i)));
        Assert.Equal(new byte[] { 0x34, 0x12 }, bytes[^2..]);
    }

    [Fact]
    public void UnknownClipIsRefusedByTheSynthAndSilentInTheOutput()
    {
        Assert.Throws<KeyNotFoundException>(() => Synth.Render("no_such_clip"));

        var log = new MemoryLog();
        using var output = new DesktopAudioOutput(log);
        var voice = output.CreateVoice("no_such_clip");
        voice.Play(loop: true);
        output.CreateVoice("no_such_clip").Play(loop: false);

        Assert.False(voice.IsPlaying);
        Assert.Single(log.Lines, line => line.Contains("no_such_clip"));
    }
}
