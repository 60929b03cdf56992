namespace Homestand.Desktop.Audio;

/// <summary>
/// Renders the game's music and effects into 16-bit mono PCM. Every clip the scene's audio sources name
/// is made here from notes and noise; nothing is loaded from files.
/// </summary>
static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The music sits under the effects, so a kill, a level-up or the boss's arrival cuts through it.</summary>
    const double MusicGain = 0.6;

    /// <summary>The music loops, by clip name: they are played looped and must join seamlessly.</summary>
    static readonly Dictionary<string, Tune> Music = new()
    {
        ["music_cover"] = Tunes.Cover,
        ["music_battle"] = Tunes.Battle,
    };

    /// <summary>The one-shot effects, by clip name, each with its length in seconds and how it is sounded.</summary>
    static readonly Dictionary<string, (double Seconds, Action<Mix> Write)> Effects = new()
    {
        ["sfx_dead"] = (0.3, Sfx.Dead),
        ["sfx_shot"] = (0.1, Sfx.Shot),
        ["sfx_hit"] = (0.12, Sfx.Hit),
        ["sfx_levelup"] = (0.62, Sfx.LevelUp),
        ["sfx_click"] = (0.05, Sfx.Click),
        ["sfx_boss"] = (1.5, Sfx.Boss),
    };

    public static IEnumerable<string> Clips => Music.Keys.Concat(Effects.Keys);

    public static bool Knows(string clip) => clip != null && (Music.ContainsKey(clip) || Effects.ContainsKey(clip));

    public static bool IsMusic(string clip) => Music.ContainsKey(clip);

    /// <summary>The clip's samples; throws <see cref="KeyNotFoundException"/> for a name it does not make.</summary>
    public static short[] Render(string clip)
    {
        if (Music.TryGetValue(clip, out var tune)) return tune.Render().ToPcm(MusicGain);
        if (Effects.TryGetValue(clip, out var effect))
        {
            var mix = new Mix(effect.Seconds);
            effect.Write(mix);
            return mix.ToPcm();
        }
        throw new KeyNotFoundException($"no sound called \"{clip}\"");
    }

    /// <summary>Little-endian bytes of the samples, two a sample, as a sound buffer takes them.</summary>
    public static byte[] ToBytes(short[] pcm)
    {
        var bytes = new byte[pcm.Length * 2];
        for (int i = 0; i < pcm.Length; i++)
        {
            bytes[2 * i] = (byte)pcm[i];
            bytes[2 * i + 1] = (byte)(pcm[i] >> 8);
        }
        return bytes;
    }
}

/// <summary>The short effects: each is struck hard and dies away quickly so it can repeat often without muddying the music.</summary>
static class Sfx
{
    /// <summary>An enemy bursts: a falling blip over a puff of noise and a soft thump. It sounds at every kill, so it stays light.</summary>
    public static void Dead(Mix mix)
    {
        mix.Tone(Wave.Pulse12, 0, 0.16, 900, 0.22, Envelope.Struck(0.06), endHz: 160);
        mix.Tone(Wave.Noise, 0, 0.28, 5000, 0.22, Envelope.Struck(0.07), endHz: 700);
        mix.Tone(Wave.Triangle, 0, 0.2, 190, 0.45, Envelope.Struck(0.06), endHz: 55);
    }

    /// <summary>A shot leaves: a quick downward zap.</summary>
    public static void Shot(Mix mix)
    {
        mix.Tone(Wave.Pulse25, 0, 0.09, 1500, 0.22, Envelope.Struck(0.035), endHz: 480);
        mix.Tone(Wave.Noise, 0, 0.02, 14000, 0.08, Envelope.Struck(0.008));
    }

    /// <summary>A shot lands: a crack of noise on a short low knock.</summary>
    public static void Hit(Mix mix)
    {
        mix.Tone(Wave.Noise, 0, 0.08, 7000, 0.3, Envelope.Struck(0.02));
        mix.Tone(Wave.Triangle, 0, 0.12, 240, 0.55, Envelope.Struck(0.04), endHz: 80);
    }

    /// <summary>A level-up: a rising major arpeggio that rings out on the top note.</summary>
    public static void LevelUp(Mix mix)
    {
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * 0.07;
            bool last = i == notes.Length - 1;
            double seconds = last ? 0.62 - start : 0.12;
            var envelope = last ? new Envelope(0.005, 0.25, 0.3, 0.2) : new Envelope(0.003, 0.08, 0.4, 0.03);
            mix.Tone(Wave.Pulse25, start, seconds, Pitch.Hz(notes[i]), 0.2, envelope, vibrato: last ? 0.008 : 0);
            mix.Tone(Wave.Triangle, start, seconds, Pitch.Hz(notes[i]) / 2, 0.25, envelope);
        }
    }

    /// <summary>A button: one short, bright tick.</summary>
    public static void Click(Mix mix) =>
        mix.Tone(Wave.Pulse25, 0, 0.045, 1300, 0.2, Envelope.Struck(0.012), endHz: 950);

    /// <summary>The boss arrives: a two-tone low siren over a rumble.</summary>
    public static void Boss(Mix mix)
    {
        mix.Tone(Wave.Pulse50, 0, 0.6, Pitch.Hz("A2"), 0.2, new Envelope(0.02, 0.4, 0.6, 0.1), vibrato: 0.02);
        mix.Tone(Wave.Pulse50, 0.65, 0.85, Pitch.Hz("F2"), 0.2, new Envelope(0.02, 0.5, 0.5, 0.35), vibrato: 0.02);
        mix.Tone(Wave.Triangle, 0, 1.5, Pitch.Hz("A1"), 0.5, new Envelope(0.05, 0.8, 0.4, 0.5), endHz: Pitch.Hz("D1"));
        mix.Tone(Wave.Noise, 0, 1.4, 900, 0.18, new Envelope(0.2, 0.6, 0.3, 0.5), endHz: 300);
    }
}
