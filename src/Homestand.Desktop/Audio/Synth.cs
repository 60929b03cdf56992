namespace Homestand.Desktop.Audio;

/// <summary>Renders the game's music and effects into PCM at start-up.</summary>
static class Synth
{
    public const int SampleRate = 44100;
}
