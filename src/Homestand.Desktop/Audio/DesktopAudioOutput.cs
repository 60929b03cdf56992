using Homestand.Engine.Audio;
using Homestand.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Homestand.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through the sound device. A thread of its own renders the clips, the
/// cover tune first, and hands each to the device as soon as it is made, so start-up neither waits for
/// them nor opens the device on the main thread; a voice asked to play before its clip is ready starts
/// the moment it is. Without a sound device (or with a sound library that will not load) the failure
/// is logged once and every voice stays silent: sound never stops the game.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput, IDisposable
{
    readonly ILog log;
    /// <summary>Per clip, done once the clip is loaded into the device (or cannot be).</summary>
    readonly Dictionary<string, TaskCompletionSource> ready = new();
    readonly Dictionary<string, SoundEffect> effects = new();
    readonly HashSet<string> reported = new();
    readonly object gate = new();
    bool silent;
    bool disposed;

    /// <param name="startAfter">
    /// The clips are made once it is done: the game's window opens without the sound's work beside it
    /// (rendering the tunes and opening the device load the machine while the window's first frame is
    /// worked out), and its cover tune starts a moment after that frame is shown.
    /// </param>
    public DesktopAudioOutput(ILog log, Task? startAfter = null)
    {
        this.log = log;
        foreach (string clip in Synth.Clips)
            ready[clip] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() => LoadAll(startAfter)) { IsBackground = true, Name = "sound render" }.Start();
    }

    void LoadAll(Task? startAfter)
    {
        startAfter?.Wait();
        foreach (var (clip, done) in ready)
        {
            if (!Silent)
            {
                try
                {
                    Load(clip, Synth.Render(clip));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Report(clip, $"sound: {clip} could not be made ({e.Message}); it stays silent");
                }
            }
            done.SetResult();
        }
    }

    void Load(string clip, short[] pcm)
    {
        byte[] bytes = Synth.ToBytes(pcm);
        lock (gate)
        {
            if (silent || disposed) return;
            try
            {
                effects[clip] = new SoundEffect(bytes, Synth.SampleRate, AudioChannels.Mono);
            }
            catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
            {
                silent = true;
                Report("", $"sound: no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
            }
        }
    }

    /// <summary>Set once the sound device has failed; from then on nothing is played.</summary>
    public bool Silent
    {
        get { lock (gate) return silent; }
    }

    public IAudioVoice CreateVoice(string clip)
    {
        if (!Synth.Knows(clip))
        {
            Report(clip, $"sound: no clip called \"{clip}\", it stays silent");
            return new Voice(this, null);
        }
        return new Voice(this, clip);
    }

    /// <summary>Waits until every clip is loaded (tests and tools; the game never needs to).</summary>
    public void WaitUntilLoaded() => Task.WaitAll(ready.Values.Select(r => r.Task).ToArray());

    /// <summary>A new instance of a loaded clip, or null when there is no sound.</summary>
    SoundEffectInstance? CreateInstance(string clip)
    {
        lock (gate)
        {
            if (silent || disposed || !effects.TryGetValue(clip, out var effect)) return null;
            try
            {
                return effect.CreateInstance();
            }
            catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or ObjectDisposedException)
            {
                Report("play", $"sound: {clip} could not play ({e.GetType().Name}: {e.Message})");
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

    sealed class Voice(DesktopAudioOutput output, string? clip) : IAudioVoice
    {
        readonly object gate = new();
        SoundEffectInstance? instance;
        float volume = 1f;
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

        public float Volume
        {
            set
            {
                lock (gate)
                {
                    volume = value;
                    if (instance != null) Guard(() => instance.Volume = volume);
                }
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
            var loaded = output.ready[clip].Task;
            if (loaded.IsCompleted) Start(mine, loop);
            else loaded.ContinueWith(_ => Start(mine, loop), TaskScheduler.Default);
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
                // Play starts only a voice that has a clip.
                instance ??= output.CreateInstance(clip!);
                if (instance == null) return;
                Guard(() =>
                {
                    instance.Stop();
                    instance.IsLooped = loop;
                    instance.Volume = volume;
                    instance.Play();
                });
            }
        }

        SoundState SafeState()
        {
            var state = SoundState.Stopped;
            // Asked only of a voice that has an instance.
            Guard(() => state = instance!.State);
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
