using Homestand.Engine.Core;
using Homestand.Engine.Storage;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.Scene;

namespace Homestand.Desktop.Replays;

/// <summary>
/// Records a session as replays: every input event and host answer the world handles, the state hash
/// after each frame a level-up came in, and, when a run's reward is taken (or the session ends with a
/// run under way), the replay from the launch to that frame, handed to <see cref="Kept"/>. The world's random source is
/// seeded once per launch, so a later run of the same launch is only repeated by playing from the launch.
/// In steady state a frame costs a test of two flags: the lists grow only with events.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder
{
    readonly World world;
    readonly Replay header;
    readonly List<InputEvent> events = new(256);
    readonly List<Checkpoint> levelUps = new(32);
    bool levelUp, rewardTaken, runUnderway;
    /// <summary>
    /// The rules' digest, worked out at the first keeping rather than as the session starts: hashing loads the
    /// cryptography library, which would stand in the way of the window's first frame.
    /// </summary>
    string? rulesHash;

    /// <param name="header">The launch's values; the rules' digest, the events, hashes and result are filled in at each keeping.</param>
    public ReplayRecorder(World world, Replay header)
    {
        this.world = world;
        this.header = header;
    }

    /// <summary>A run's replay, taken when its reward was taken or the session ended.</summary>
    public event Action<Replay>? Kept;

    /// <summary>Listens to the battle and the application once the scene is built.</summary>
    public void Attach()
    {
        GameBattle.Instance.LevelReached += () => levelUp = true;
        GameBattle.Instance.Started += () => runUnderway = true;
        App.Instance.RewardTaken += () => rewardTaken = true;
    }

    public void Handled(in InputEvent e) => events.Add(e);

    /// <summary>After each world frame: the hashes of a frame a level-up or a taken reward came in, taken with the frame whole.</summary>
    public void AfterFrame()
    {
        if (levelUp)
        {
            levelUp = false;
            levelUps.Add(new Checkpoint(world.FrameCount, StateHash(world)));
        }
        if (rewardTaken)
        {
            rewardTaken = false;
            runUnderway = false;
            Keep(GameServices.Of(world).Get<RunReport>()?.Last);
        }
    }

    /// <summary>The session ends: a run under way is kept as far as it went.</summary>
    public void SessionEnded()
    {
        if (runUnderway) Keep(null);
        runUnderway = false;
    }

    void Keep(RunRecord? report) => Kept?.Invoke(Snapshot(report));

    /// <summary>The replay from the launch to the frame now, as it would be kept, of the run <paramref name="report"/> tells (null for a run with no report yet).</summary>
    public Replay Snapshot(RunRecord? report) => header with
    {
        RulesHash = rulesHash ??= SceneBuilder.RulesHash(world.Assets),
        Waves = App.gk_small_index,
        ReportSteps = report?.steps,
        Events = events.ToArray(),
        LevelUps = levelUps.ToArray(),
        End = new Checkpoint(world.FrameCount, StateHash(world)),
    };

    /// <summary>The state hash of the dump (<see cref="StateDump.Hash"/>) of the game's world as it stands.</summary>
    public static string StateHash(World world) => StateDump.Hash(world, typeof(App), GameBattle.Instance);
}
