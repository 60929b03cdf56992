using Homestand.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Homestand.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through the sound device. The clips are rendered on worker threads as
/// soon as the output is made, so start-up does not wait for them; a voice asked to play before its clip
/// is ready starts the moment it is. Without a sound device (or with a sound library that will not load)
/// the failure is logged once and every voice stays silent: sound never stops the game.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput, IDisposable
{
    readonly ILog log;
    readonly Dictionary<string, Task<short[]>> rendered = new();
    readonly Dictionary<string, SoundEffect> effects = new();
    readonly HashSet<string> reported = new();
    readonly object gate = new();
    bool silent;
    bool disposed;

    public DesktopAudioOutput(ILog log)
    {
        this.log = log;
        foreach (string clip in Synth.Clips)
        {
            string name = clip;
            rendered[name] = Task.Run(() => Synth.Render(name));
        }
    }

    /// <summary>Set once the sound device has failed; from then on nothing is played.</summary>
    public bool Silent
    {
        get { lock (gate) return silent; }
    }

    public IAudioVoice CreateVoice(string clip)
    {
        if (!rendered.ContainsKey(clip ?? ""))
        {
            Report(clip, $"sound: no clip called \"{clip}\", it stays silent");
            return new Voice(this, null);
        }
        return new Voice(this, clip);
    }

    /// <summary>Waits for every clip to be rendered (tests and tools; the game never needs to).</summary>
    public void WaitUntilRendered() => Task.WaitAll(rendered.Values.ToArray());

    /// <summary>A new playing instance of the clip, or null when there is no sound.</summary>
    SoundEffectInstance CreateInstance(string clip)
    {
        short[] pcm = rendered[clip].Result;
        lock (gate)
        {
            if (silent || disposed) return null;
            try
            {
                if (!effects.TryGetValue(clip, out var effect))
                {
                    effect = new SoundEffect(Synth.ToBytes(pcm), Synth.SampleRate, AudioChannels.Mono);
                    effects[clip] = effect;
                }
                return effect.CreateInstance();
            }
            catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
            {
                silent = true;
                Report("", $"sound: no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
                return null;
            }
        }
    }

    void Report(string key, string line)
    {
        lock (gate)
            if (!reported.Add(key ?? "")) return;
        log.Info(line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var effect in effects.Values) effect.Dispose();
            effects.Clear();
        }
    }

    sealed class Voice(DesktopAudioOutput output, string clip) : IAudioVoice
    {
        readonly object gate = new();
        SoundEffectInstance instance;
        /// <summary>Counts plays and stops, so a late start belonging to an earlier play is dropped.</summary>
        int generation;
        bool pending;

        public bool IsPlaying
        {
            get
            {
                lock (gate) return pending || (instance != null && SafeState() == SoundState.Playing);
            }
        }

        public void Play(bool loop)
        {
            if (clip == null) return;
            int mine;
            lock (gate)
            {
                mine = ++generation;
                pending = true;
            }
            var render = output.rendered[clip];
            if (render.IsCompleted) Start(mine, loop);
            else render.ContinueWith(_ => Start(mine, loop), TaskScheduler.Default);
        }

        public void Stop()
        {
            lock (gate)
            {
                generation++;
                pending = false;
                Guard(() => instance?.Stop());
            }
        }

        void Start(int mine, bool loop)
        {
            lock (gate)
            {
                if (mine != generation) return;
                pending = false;
                instance ??= output.CreateInstance(clip);
                if (instance == null) return;
                Guard(() =>
                {
                    instance.Stop();
                    instance.IsLooped = loop;
                    instance.Play();
                });
            }
        }

        SoundState SafeState()
        {
            var state = SoundState.Stopped;
            Guard(() => state = instance.State);
            return state;
        }

        /// <summary>A device that goes away mid-game (or a disposed output) silences the voice instead of throwing.</summary>
        void Guard(Action action)
        {
            try
            {
                action();
            }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or NoAudioHardwareException)
            {
                instance = null;
                output.Report("play", $"sound: {clip} could not play ({e.GetType().Name}: {e.Message})");
            }
        }
    }
}
