using System.Diagnostics.CodeAnalysis;
using Homestand.Desktop.Rendering;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Game.app;
using Homestand.Game.enemy;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>
/// What a skin is drawn from: its clip, the time into it and its progress, the motion, how high it
/// stands above its spot (a drop-in), the moment its eyes blink by, and the state of the enemy it
/// belongs to: a charger's charge (1 winding up, 2 dashing) and how far it is wound up, a gun's kick
/// after a shot, a berserk boss.
/// </summary>
public readonly record struct Look(string Clip, float Time, float Progress, Motion Motion, float Height, float BlinkTime,
    int Charge = 0, float WindUp = 0, float Kick = 0, bool Berserk = false);

/// <summary>
/// Draws an animation player's skin at its current clip and time. The painter's frame is the
/// object's own: local units are world units, centred on the object, already mirrored and turned.
/// Actors are drawn by their skin; effects by their clip, so any effect that plays one of the
/// named clips looks the same whatever skin it carries.
/// </summary>
public sealed class SkinArt
{
    delegate void Skin(Pen pen, Look look);

    readonly Dictionary<string, Skin> actors = new(StringComparer.Ordinal)
    {
        ["hero"] = HeroArt.Hero,
        ["home"] = HeroArt.Home,
        ["enemy0"] = EnemyArt.Grunt,
        ["enemy1"] = EnemyArt.Splitter,
        ["enemy2"] = EnemyArt.Charger,
        ["enemy3"] = EnemyArt.Diver,
        ["enemy4"] = EnemyArt.Gunner,
        ["enemy5"] = EnemyArt.Mine,
        ["boss"] = EnemyArt.Boss,
    };

    readonly Dictionary<string, Skin> effects = new(StringComparer.Ordinal)
    {
        ["efx_hit"] = EffectArt.Hit,
        ["efx_dead"] = EffectArt.Death,
        ["efx_bomb"] = EffectArt.Blast,
        ["jiaxue"] = EffectArt.Heal,
        ["efx_tanhao"] = EffectArt.Alert,
        ["chx"] = EffectArt.Appear,
        ["xsh"] = EffectArt.Vanish,
    };

    /// <summary>Skins this drawer has its own picture for.</summary>
    public IEnumerable<string> Skins => actors.Keys;

    /// <summary>Effect clips this drawer has its own picture for.</summary>
    public IEnumerable<string> EffectClips => effects.Keys;

    public void Draw(Painter p, AnimationPlayer player) => Draw(p, player.Skin, player.Size, player.Tint, LookOf(player));

    /// <summary>A skin of a size (local units), tinted, at a look; the painter's frame is the object's.</summary>
    /// <param name="skinName">The player's look; null for an effect, drawn by its clip alone.</param>
    public void Draw(Painter p, string? skinName, Vector2 size, Color4 tint, Look look)
    {
        var pen = new Pen(p, Vector2.Zero, size).Tinted(tint);
        if (effects.TryGetValue(look.Clip, out var effect))
        {
            effect(pen, look);
            return;
        }
        if (skinName != null && actors.TryGetValue(skinName, out var actor))
        {
            actor(ActorPen(pen, skinName), look);
            return;
        }
        EffectArt.Flash(pen, look);
    }

    /// <summary>Actors are drawn in a square box so their shapes keep their proportions; the home is wide by design.</summary>
    static Pen ActorPen(Pen pen, string skinName) => skinName == "home" ? pen : pen.Square();

    /// <summary>Skins whose moving parts all lie over a body that never changes: the body and the moving parts, in that order.</summary>
    readonly Dictionary<string, (Skin Body, Skin Moving)> layered = new(StringComparer.Ordinal)
    {
        ["home"] = (HeroArt.HomeWall, HeroArt.HomeLife),
    };

    /// <summary>
    /// Whether a skin at a clip is drawn as a still body with moving parts over it, so the body can be baked
    /// once and only the moving parts drawn each frame; <see cref="Draw(Painter, string?, Vector2, Color4, Look)"/>
    /// draws the same two in the same order.
    /// </summary>
    public bool HasStillBody([NotNullWhen(true)] string? skinName, string clip) =>
        skinName != null && layered.ContainsKey(skinName) && !effects.ContainsKey(clip);

    /// <summary>The still body of a skin that <see cref="HasStillBody"/>.</summary>
    public void DrawBody(Painter p, string skinName, Vector2 size, Color4 tint, Look look) =>
        layered[skinName].Body(ActorPen(new Pen(p, Vector2.Zero, size).Tinted(tint), skinName), look);

    /// <summary>A body still in itself that is shaken as a whole, with moving parts under and over it.</summary>
    readonly record struct Shaken(Skin Under, Skin Body, Skin Over, Func<Look, float> Shake);

    /// <summary>Skins whose body shakes whole at times (a winding-up charger), when <see cref="ShakenFrame"/> says so.</summary>
    readonly Dictionary<string, Shaken> shaken = new(StringComparer.Ordinal)
    {
        ["enemy2"] = new(EnemyArt.ChargerUnder, EnemyArt.ChargerBody, EnemyArt.ChargerOver, EnemyArt.ChargerShake),
    };

    /// <summary>
    /// For a player whose body is shaking (a charger winding up, standing on the ground): the frame its body
    /// is baked in, over the clip's progress as <see cref="Frame"/> gives it, and how far the body is moved
    /// now (local units). The parts under and over it change every moment and are drawn part by part.
    /// </summary>
    public bool ShakenFrame(AnimationPlayer player, Look look, out BakeFrame frame, out Vector2 offset)
    {
        frame = default;
        offset = default;
        if (player.Skin == null || look.Charge != ChargePhase.WindUp || look.Height > 0.02f || effects.ContainsKey(look.Clip)) return false;
        if (!shaken.TryGetValue(player.Skin, out var how)) return false;
        int at = Math.Clamp((int)(look.Progress * ClipFrames), 0, ClipFrames - 1);
        float progress = (at + 0.5f) / ClipFrames;
        var body = look with
        {
            Progress = progress, Motion = Motion.Of(look.Clip, progress), Time = 0, BlinkTime = 0, Height = 0, WindUp = 0, Kick = 0,
        };
        frame = new BakeFrame(look.Clip, at, 0, look.Charge, body);
        // The body's shake is in half widths of the actor's square box.
        offset = new Vector2(how.Shake(look) * MathF.Min(player.Size.X, player.Size.Y) / 2, 0);
        return true;
    }

    /// <summary>The parts under a shaking body (<see cref="ShakenFrame"/>).</summary>
    public void DrawUnderShaken(Painter p, string skinName, Vector2 size, Color4 tint, Look look) =>
        shaken[skinName].Under(ActorPen(new Pen(p, Vector2.Zero, size).Tinted(tint), skinName), look);

    /// <summary>A shaking body (<see cref="ShakenFrame"/>) where it stands still, at its frame's look.</summary>
    public void DrawShakenBody(Painter p, string skinName, Vector2 size, Color4 tint, Look look) =>
        shaken[skinName].Body(ActorPen(new Pen(p, Vector2.Zero, size).Tinted(tint), skinName), look);

    /// <summary>The parts over a shaking body (<see cref="ShakenFrame"/>).</summary>
    public void DrawOverShaken(Painter p, string skinName, Vector2 size, Color4 tint, Look look) =>
        shaken[skinName].Over(ActorPen(new Pen(p, Vector2.Zero, size).Tinted(tint), skinName), look);

    /// <summary>The moving parts of a skin that <see cref="HasStillBody"/>, over its body.</summary>
    public void DrawMoving(Painter p, string skinName, Vector2 size, Color4 tint, Look look) =>
        layered[skinName].Moving(ActorPen(new Pen(p, Vector2.Zero, size).Tinted(tint), skinName), look);

    public static Look LookOf(AnimationPlayer player)
    {
        string clip = player.CurrentClip ?? "";
        var look = new Look(clip, player.TotalTime, player.Progress, Motion.Of(clip, player.Progress), 0, player.TotalTime);
        var enemy = player.GameObject?.Parent?.GetComponent<EnemyGame>();
        if (enemy == null) return look;
        return look with
        {
            Height = player.GameObject!.LocalPosition.Y,
            Charge = enemy.chongji_state,
            WindUp = Math.Clamp(enemy.chongji_time / (float)StepTimer.Steps(EnemyGame.ChargeWindUp), 0, 1),
            // The first moments of the pause after a shot (the pause starts at 2 s).
            Kick = enemy.in_attack == AttackState.Resting ? Math.Clamp((enemy.counter_delay * World.FixedStep - 1.7f) / 0.3f, 0, 1) : 0,
            Berserk = enemy.baozou_state == BossRage.Berserk,
        };
    }

    // ------------------------------------------------------------------ frames

    /// <summary>Frames a clip is baked in, over its progress.</summary>
    public const int ClipFrames = 16;
    /// <summary>Levels a gun's kick is baked in.</summary>
    const int KickLevels = 6;

    /// <summary>
    /// How a skin changes besides its clip's progress, so its frames can be baked: over a loop of
    /// <paramref name="Loop"/> seconds in <paramref name="LoopFrames"/> frames (0: not with time), and
    /// by the blink of eyes this far apart (negative: no eyes), and whether the enemy's state shows
    /// (a charger's dash, a gun's kick).
    /// </summary>
    readonly record struct Changes(float Loop, int LoopFrames, float EyeSpacing, bool ShowsState = false);

    static readonly Changes Still = new(0, 0, -1);

    readonly Dictionary<string, Changes> changes = new(StringComparer.Ordinal)
    {
        // The cape sways on a beat of its own (2.2 radians a second).
        ["hero"] = new(MathF.Tau / 2.2f, 8, -1),
        ["enemy0"] = new(0, 0, 0.27f),
        ["enemy1"] = new(0, 0, 0.25f),
        ["enemy2"] = Still with { ShowsState = true },
        ["enemy3"] = new(0, 0, 0.2f),
        ["enemy4"] = Still with { ShowsState = true },
        // The spikes turn 20° a second and repeat every 45°, the ring pulses 1.6 times a second.
        ["enemy5"] = new(2.25f, 18, 0.2f),
        ["boss"] = Still,
    };

    /// <summary>
    /// The baked frame a player shows now, and the look to bake it from: the look with its progress
    /// and time moved to the frame's own. False for what changes every moment, drawn part by part:
    /// the home, a winding-up charger, a drop-in in the air, a bursting slime, a berserk boss.
    /// </summary>
    public bool Frame(AnimationPlayer player, Look look, out BakeFrame frame)
    {
        frame = default;
        string? skin = player.Skin;
        if (skin == null) return false;
        bool effect = effects.ContainsKey(look.Clip);
        var how = Still;
        if (!effect)
        {
            if (!changes.TryGetValue(skin, out how)) return false;
            if (look.Charge == ChargePhase.WindUp || look.Height > 0.02f || look.Clip == "fl" || look.Berserk) return false;
        }
        int at = Math.Clamp((int)(look.Progress * ClipFrames), 0, ClipFrames - 1);
        var baked = look with { Progress = (at + 0.5f) / ClipFrames, Height = 0, WindUp = 0 };
        baked = baked with { Motion = Motion.Of(look.Clip, baked.Progress) };
        int moment = 0;
        if (how.LoopFrames > 0)
        {
            float phase = look.Time / how.Loop;
            moment = Math.Clamp((int)((phase - MathF.Floor(phase)) * how.LoopFrames), 0, how.LoopFrames - 1);
            baked = baked with { Time = (moment + 0.5f) / how.LoopFrames * how.Loop };
        }
        else baked = baked with { Time = 0 };
        if (how.EyeSpacing >= 0)
        {
            bool shut = EnemyArt.Blinking(look.BlinkTime, how.EyeSpacing);
            moment = moment * 2 + (shut ? 1 : 0);
            baked = baked with { BlinkTime = EnemyArt.BlinkMoment(shut, how.EyeSpacing) };
        }
        else baked = baked with { BlinkTime = 0 };
        int state = 0;
        if (how.ShowsState)
        {
            int kick = (int)MathF.Round(look.Kick * (KickLevels - 1));
            baked = baked with { Kick = kick / (float)(KickLevels - 1) };
            state = look.Charge | kick << 2;
        }
        else baked = baked with { Charge = 0, Kick = 0, Berserk = false };
        frame = new BakeFrame(look.Clip, at, moment, state, baked);
        return true;
    }
}

/// <summary>A frame of a skin to bake: what tells it from the others, and the look it is drawn at.</summary>
public readonly record struct BakeFrame(string Clip, int Frame, int Moment, int State, Look Look);
