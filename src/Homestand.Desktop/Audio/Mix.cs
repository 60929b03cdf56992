namespace Homestand.Desktop.Audio;

/// <summary>The voices of a small sound chip: three pulse widths, a triangle and shift-register noise.</summary>
enum Wave { Pulse50, Pulse25, Pulse12, Triangle, Noise }

/// <summary>
/// A note's loudness over time: a linear rise over <see cref="Attack"/> seconds, an exponential fall
/// (time constant <see cref="Decay"/> seconds) towards <see cref="Sustain"/>, and a linear fall over the
/// last <see cref="Release"/> seconds that reaches zero exactly at the note's end. Every note therefore
/// starts and ends at zero, so cutting a note short or wrapping a loop never clicks.
/// </summary>
readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Held at full level: for tones whose shape comes from their length alone.</summary>
    public static Envelope Held(double attack, double release) => new(attack, double.PositiveInfinity, 1, release);

    /// <summary>Struck and left to die away: drums and blips.</summary>
    public static Envelope Struck(double decay) => new(0.001, decay, 0, 0.01);

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds, given
    /// the decay term exp(-t / Decay), which a caller stepping sample by sample keeps by multiplication.</summary>
    public double Level(double t, double length, double decayed) =>
        Math.Min(1, t / Attack)
        * (Sustain + (1 - Sustain) * decayed)
        * Math.Clamp((length - t) / Release, 0, 1);
}

/// <summary>A mono mixing buffer in floats (full scale ±1) of a fixed length.</summary>
sealed class Mix
{
    readonly float[] buffer;

    public Mix(double seconds) => buffer = new float[(int)Math.Round(seconds * Synth.SampleRate)];

    /// <summary>
    /// Adds one note starting at <paramref name="start"/> seconds. The pitch glides exponentially from
    /// <paramref name="hz"/> to <paramref name="endHz"/> when that is given (drum and effect sweeps);
    /// <paramref name="vibrato"/> is a depth as a fraction of the pitch, faded in over the first 0.2 s so
    /// short notes stay clean. A note running past the buffer's end is shortened, envelope and all.
    /// For noise, the pitch is the rate at which the shift register steps (at most once a sample).
    /// </summary>
    public void Tone(Wave wave, double start, double seconds, double hz, double volume, Envelope envelope,
        double endHz = 0, double vibrato = 0)
    {
        const double Rate = Synth.SampleRate;
        int first = (int)Math.Round(start * Rate);
        int count = Math.Min((int)Math.Round(seconds * Rate), buffer.Length - first);
        if (count <= 0) return;
        double length = count / Rate;
        double phase = 0;
        // 15-bit register with taps on bits 0 and 1; the same seed every note gives every drum hit the same grain.
        uint register = 1;
        // The glide and the decay are exponentials in time: one multiplication a sample keeps each.
        double glide = endHz > 0 ? Math.Pow(endHz / hz, 1.0 / (length * Rate)) : 1;
        double fade = Math.Exp(-1 / (envelope.Decay * Rate));
        double pitch = hz, decayed = 1;
        for (int i = 0; i < count; i++, pitch *= glide, decayed *= fade)
        {
            double t = i / Rate;
            double f = pitch;
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2);
            double dt = f / Rate;
            double sample = wave switch
            {
                Wave.Pulse50 => Pulse(phase, dt, 0.5),
                Wave.Pulse25 => Pulse(phase, dt, 0.25),
                Wave.Pulse12 => Pulse(phase, dt, 0.125),
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                _ => (register & 1) == 0 ? 1 : -1,
            };
            buffer[first + i] += (float)(sample * volume * envelope.Level(t, length, decayed));
            phase += dt;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (wave == Wave.Noise) register = (register >> 1) | (((register ^ (register >> 1)) & 1) << 14);
            }
        }
    }

    /// <summary>Adds another buffer of the same length into this one.</summary>
    public void Add(Mix other)
    {
        if (other.buffer.Length != buffer.Length) throw new ArgumentException("mixes of different lengths");
        for (int i = 0; i < buffer.Length; i++) buffer[i] += other.buffer[i];
    }

    /// <summary>Scales the sum by <paramref name="gain"/>, soft-limits it so stacked voices round off instead of
    /// wrapping, and converts to 16-bit.</summary>
    public short[] ToPcm(double gain = 1)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Tanh(buffer[i] * gain) * 0.95 * short.MaxValue);
        return pcm;
    }

    /// <summary>A pulse with its two edges smoothed over one sample (polyBLEP), which keeps high notes from aliasing into noise.</summary>
    static double Pulse(double phase, double dt, double duty)
    {
        double edgeDown = phase - duty;
        if (edgeDown < 0) edgeDown += 1;
        return (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep(edgeDown, dt);
    }

    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
