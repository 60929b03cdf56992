namespace Homestand.Desktop.Audio;

/// <summary>Sounds one token of a part: a note or a drum, starting at <paramref name="start"/> and lasting <paramref name="seconds"/>.</summary>
delegate void Instrument(Mix mix, double start, double seconds, string token);

/// <summary>
/// One instrument's line, one token per step of <see cref="Step"/> seconds: a note ("C4", "F#3", "Bb2"),
/// "-" to hold the previous note one step longer, "." for a rest, or a drum ("k" kick, "s" snare,
/// "h" closed hat, "o" open hat). "TOKEN*N" repeats a token N times; "|" marks bars for the reader.
/// </summary>
sealed record Part(string Name, Instrument Instrument, double Step, string Pattern)
{
    public string[] Tokens() => Pattern
        .Split((char[])[' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries)
        .SelectMany(token => token.Split('*') is [var t, var n] ? Enumerable.Repeat(t, int.Parse(n)) : [token])
        .ToArray();
}

/// <summary>A loop of several parts that all run exactly its length, so it repeats seamlessly.</summary>
sealed class Tune(double seconds, params Part[] parts)
{
    /// <summary>
    /// Renders the tune. Each part is rendered into a layer of its own, in parallel, and the layers
    /// are added in the parts' order, so the result is the same every time and takes about as long as
    /// the busiest part rather than all of them.
    /// </summary>
    public Mix Render()
    {
        foreach (var part in parts)
        {
            double length = part.Tokens().Length * part.Step;
            if (Math.Abs(length - seconds) > 1e-9)
                throw new InvalidOperationException($"part {part.Name} runs {length} s of a {seconds} s tune");
        }
        var layers = new Mix[parts.Length];
        Parallel.For(0, parts.Length, i => layers[i] = Layer(parts[i]));
        var mix = new Mix(seconds);
        foreach (var layer in layers) mix.Add(layer);
        return mix;
    }

    Mix Layer(Part part)
    {
        var layer = new Mix(seconds);
        var tokens = part.Tokens();
        for (int i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] is "-" or ".") continue;
            int steps = 1;
            while (i + steps < tokens.Length && tokens[i + steps] == "-") steps++;
            part.Instrument(layer, i * part.Step, steps * part.Step, tokens[i]);
        }
        return layer;
    }
}

/// <summary>The two music loops, each in two halves: a theme and its varied answer (new chords, a higher
/// line, an added counter-melody, a fill before the turn), then a contrasting middle on other chords with
/// another beat that leads back to the theme. Half a minute before a repeat keeps ten minutes from droning.</summary>
static class Tunes
{
    /// <summary>Calm: 120 beats a minute in eighths, a soft triangle melody over a quiet arpeggio, light drums;
    /// the middle turns to the minor chords over a half-time beat.</summary>
    public static readonly Tune Cover = new(32.0,
        new Part("melody", Voice(Wave.Triangle, 0.42, new Envelope(0.02, 0.6, 0.7, 0.06), vibrato: 0.006), 0.25, """
            G4 - C5 - E5 - - D5 | C5 - - - A4 - - - | A4 - C5 - F5 - E5 - | D5 - - - - - . .
            G4 - C5 - E5 - G5 - | B5 - - A5 G5 - E5 - | F5 - E5 - D5 - C5 - | D5 - - - B4 - . .
            E5 - - - C5 - A4 - | B4 - - - G4 - E4 - | F4 - A4 - C5 - F5 - | E5 - - - - - . .
            D5 - F5 - A5 - F5 - | G5 - - - D5 - B4 - | G4 - B4 - A4 - C5 - | A4 - - - B4 - D5 -
            """),
        new Part("arpeggio", Voice(Wave.Pulse25, 0.07, new Envelope(0.004, 0.12, 0.2, 0.03)), 0.25, """
            C4 E4 G4 E4 C4 E4 G4 E4 | A3 C4 E4 C4 A3 C4 E4 C4 | F3 A3 C4 A3 F3 A3 C4 A3 | G3 B3 D4 B3 G3 B3 D4 B3
            C4 G4 E4 G4 C5 G4 E4 G4 | E4 B4 G4 B4 E5 B4 G4 B4 | F4 C5 A4 C5 F5 C5 A4 C5 | G4 D5 B4 D5 G5 D5 B4 D5
            A3 C4 E4 C4 A3 C4 E4 C4 | E3 G3 B3 G3 E3 G3 B3 G3 | F3 A3 C4 A3 F3 A3 C4 A3 | C4 E4 G4 E4 C4 E4 G4 E4
            D4 F4 A4 F4 D4 F4 A4 F4 | G3 B3 D4 B3 G3 B3 D4 B3 | E4 G4 B4 G4 A3 C4 E4 C4 | F3 A3 C4 A3 G3 B3 D4 F4
            """),
        new Part("bass", Voice(Wave.Triangle, 0.5, new Envelope(0.01, 0.9, 0.5, 0.05)), 0.25, """
            C3 - - - G2 - - - | A2 - - - E2 - - - | F2 - - - C3 - - - | G2 - - - D3 - - -
            C3 - - - E3 - - - | E2 - - - B2 - - - | F2 - - - A2 - - - | G2 - - - G2 - B2 -
            A2 - - - E2 - - - | E2 - - - B2 - - - | F2 - - - C3 - - - | C3 - - - G2 - - -
            D2 - - - A2 - - - | G2 - - - D3 - - - | E2 - - - A2 - - - | F2 - - - G2 - - -
            """),
        new Part("drums", Kit(0.16), 0.25, """
            k . h . . . h . | k . h . . . h . | k . h . . . h . | k . h . k . h h
            k . h . s . h . | k . h . s . h . | k . h . s . h . | k . h . s . s s
            k . . . h . . . | k . . . h . o . | k . . . h . . . | k . h . s . h .
            k . . . h . . . | k . . . h . o . | k . h . s . h . | k . s . s s s s
            """));

    /// <summary>Driving: 150 beats a minute, a square lead, a pumping octave bass and a busy kit; the middle
    /// lifts to the major chords over a straight four-to-the-floor beat.</summary>
    public static readonly Tune Battle = new(25.6,
        new Part("lead", Voice(Wave.Pulse50, 0.2, new Envelope(0.003, 0.25, 0.6, 0.02), vibrato: 0.004), 0.2, """
            A4 - C5 - E5 D5 C5 B4 | C5 - A4 - F4 - A4 C5 | D5 - B4 - G4 - B4 D5 | E5 - - - G#4 - B4 -
            F5 - E5 - D5 - A4 - | C5 - F5 - A5 - G5 F5 | G5 - F5 - E5 - D5 - | E5 - B4 - G#4 - B4 .
            A5 - - G5 - - F5 - | G5 - - F5 - - E5 - | E5 - G5 - C6 - - - | B5 - A5 - E5 - - -
            F5 - E5 - D5 - F5 - | E5 - D5 - B4 - G#4 - | A4 - C5 - F5 - A5 - | G#5 - - - B5 - - .
            """),
        new Part("counter", Voice(Wave.Pulse25, 0.07, new Envelope(0.002, 0.05, 0.3, 0.015)), 0.1, """
            .*16 | .*16 | .*16 | .*16
            D5 F5 A5 F5 D5 F5 A5 F5 D5 F5 A5 F5 D5 F5 A5 F5 | C5 F5 A5 F5 C5 F5 A5 F5 C5 F5 A5 F5 C5 F5 A5 F5
            B4 D5 G5 D5 B4 D5 G5 D5 B4 D5 G5 D5 B4 D5 G5 D5 | B4 E5 G#5 E5 B4 E5 G#5 E5 B4 E5 G#5 E5 B4 E5 G#5 .
            .*16 | .*16
            C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 E5 | A4 C5 E5 C5 A4 C5 E5 C5 A4 C5 E5 C5 A4 C5 E5 C5
            .*16 | .*16
            F5 A5 C6 A5 F5 A5 C6 A5 F5 A5 C6 A5 F5 A5 C6 A5 | E5 G#5 B5 G#5 E5 G#5 B5 G#5 E5 G#5 B5 G#5 E5 G#5 B5 .
            """),
        new Part("bass", Voice(Wave.Triangle, 0.55, new Envelope(0.004, 0.15, 0.6, 0.02)), 0.2, """
            A2 A3 A2 A3 A2 A3 A2 A3 | F2 F3 F2 F3 F2 F3 F2 F3 | G2 G3 G2 G3 G2 G3 G2 G3 | E2 E3 E2 E3 E2 E3 G#2 B2
            D2 D3 D2 D3 D2 D3 D2 D3 | F2 F3 F2 F3 F2 F3 F2 F3 | G2 G3 G2 G3 G2 G3 G2 G3 | E2 E3 E2 E3 B2 B2 G#2 E2
            F2 F3 F2 F3 F2 F3 F2 F3 | G2 G3 G2 G3 G2 G3 G2 G3 | C3 C4 C3 C4 C3 C4 C3 C4 | A2 A3 A2 A3 A2 A3 A2 A3
            D2 D3 D2 D3 D2 D3 D2 D3 | E2 E3 E2 E3 E2 E3 E2 E3 | F2 F3 F2 F3 F2 F3 F2 F3 | E2 - - - E2 E3 G#2 B2
            """),
        new Part("drums", Kit(0.3), 0.1, """
            k . h . s . h . k . k . s . h h | k . h . s . h . k . k . s . h o | k . h . s . h . k . k . s . h h | k . h . s . h . k . s s s s s s
            k . h . s . h . k . k . s . h h | k . h . s . h . k . k . s . h o | k . h . s . h . k . k . s . h h | k . h . s . h . s s k . s . s .
            k . h . k . h . k . h . k . h . | k . h . k . h o k . h . k . h . | k . h . s . h . k . h . s . h h | k . h . s . h . k . s . s . s s
            k . h . k . h . k . h . k . h . | k . h . k . h o k . h . k . h . | k . h . s . h . k . h . s . h h | s . s . s s s s k . k . s s s s
            """));

    static Instrument Voice(Wave wave, double volume, Envelope envelope, double vibrato = 0) =>
        (mix, start, seconds, token) => mix.Tone(wave, start, seconds, Pitch.Hz(token), volume, envelope, vibrato: vibrato);

    static Instrument Kit(double volume) => (mix, start, _, token) =>
    {
        switch (token)
        {
            case "k":
                mix.Tone(Wave.Triangle, start, 0.18, 160, volume * 1.6, Envelope.Struck(0.07), endHz: 45);
                mix.Tone(Wave.Noise, start, 0.012, 9000, volume * 0.4, Envelope.Struck(0.004));
                break;
            case "s":
                mix.Tone(Wave.Noise, start, 0.16, 7000, volume * 0.8, Envelope.Struck(0.05));
                mix.Tone(Wave.Triangle, start, 0.08, 240, volume * 0.7, Envelope.Struck(0.03), endHz: 150);
                break;
            case "h":
                mix.Tone(Wave.Noise, start, 0.04, 17000, volume * 0.35, Envelope.Struck(0.012));
                break;
            case "o":
                mix.Tone(Wave.Noise, start, 0.18, 17000, volume * 0.3, Envelope.Struck(0.06));
                break;
            default:
                throw new FormatException($"unknown drum \"{token}\"");
        }
    };
}

/// <summary>Note names to frequencies in equal temperament, A4 = 440 Hz.</summary>
static class Pitch
{
    public static double Hz(string note)
    {
        int semitone = note[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note: \"{note}\""),
        };
        int digits = 1;
        if (note[1] == '#') semitone++;
        else if (note[1] == 'b') semitone--;
        else digits = 0;
        int octave = int.Parse(note.AsSpan(1 + digits));
        int midi = 12 * (octave + 1) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
