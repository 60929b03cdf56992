using Homestand.Engine.Audio;
using Homestand.Engine.Core;

namespace Homestand.Game.app;

/// <summary>
/// Sets the loudness of the music and the effects from the settings, and fades the music out while
/// the window is in the background and back in when it returns. It runs in unscaled time, so the fade
/// goes on while a dialog holds the world still.
/// </summary>
public sealed class SoundMixer : Component
{
    /// <summary>Seconds the music takes to fade out or back in when the window's focus changes.</summary>
    public const float FadeSeconds = 0.6f;

    public AudioSource[] music;
    public AudioSource[] effects;
    float fade = 1f;
    float musicLevel;
    float effectsLevel;

    protected override void Awake()
    {
        App.SettingsChanged += ReadSettings;
        ReadSettings();
    }

    protected override void OnDestroy() => App.SettingsChanged -= ReadSettings;

    void ReadSettings()
    {
        musicLevel = App.music_volume / (float)App.VolumeSteps;
        effectsLevel = App.effects_volume / (float)App.VolumeSteps;
    }

    protected override void Update(FrameTime time)
    {
        float target = World.Input.HasFocus ? 1f : 0f;
        float step = time.UnscaledDelta / FadeSeconds;
        fade = fade < target ? MathF.Min(target, fade + step) : MathF.Max(target, fade - step);
        foreach (var a in music) a.Volume = musicLevel * fade;
        foreach (var a in effects) a.Volume = effectsLevel;
    }
}
