using Homestand.Engine.Core;

namespace Homestand.Engine.Audio;

/// <summary>Plays named clips. Implementations must never throw: without a sound device they stay silent.</summary>
public interface IAudioOutput
{
    IAudioVoice CreateVoice(string clip);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    void Play(bool loop);
    void Stop();
    bool IsPlaying { get; }
    /// <summary>Loudness from 0 (silent) to 1 (as made); an output that cannot change it plays at 1.</summary>
    float Volume { set { } }
}

/// <summary>No sound at all.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public IAudioVoice CreateVoice(string clip) => new SilentVoice();

    sealed class SilentVoice : IAudioVoice
    {
        public bool IsPlaying { get; private set; }
        public void Play(bool loop) => IsPlaying = loop;
        public void Stop() => IsPlaying = false;
    }
}

/// <summary>An audio source on a scene object: a clip, play, stop, loop.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice? voice;

    public string? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>How many times <see cref="Play"/> has been called (tests and the dump read it).</summary>
    public int PlayCount { get; private set; }
    public bool IsPlaying => voice != null && voice.IsPlaying;

    /// <summary>Loudness from 0 to 1; it applies at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == volume) return;
            volume = value;
            if (voice != null) voice.Volume = volume;
        }
    }

    float volume = 1f;

    public void Play()
    {
        PlayCount++;
        if (string.IsNullOrEmpty(Clip)) return;
        voice ??= World.Audio.CreateVoice(Clip);
        voice.Volume = volume;
        voice.Stop();
        voice.Play(Loop);
    }

    public void Stop() => voice?.Stop();

    protected internal override void OnDestroy() => voice?.Stop();
}
