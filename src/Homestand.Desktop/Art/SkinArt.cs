using Homestand.Desktop.Rendering;
using Homestand.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Art;

/// <summary>What a skin is drawn from: its clip, the time into it, its progress, the motion, and the enemy it belongs to (if any).</summary>
public readonly record struct Look(string Clip, float Time, float Progress, Motion Motion, EnemyGame Enemy, float Height);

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

    public void Draw(Painter p, AnimationPlayer player)
    {
        var size = player.Size;
        var pen = new Pen(p, Vector2.Zero, size).Tinted(player.Tint);
        string clip = player.CurrentClip ?? "";
        if (effects.TryGetValue(clip, out var effect))
        {
            effect(pen, LookOf(player, clip, null));
            return;
        }
        if (player.Skin != null && actors.TryGetValue(player.Skin, out var actor))
        {
            var enemy = player.GameObject?.Parent?.GetComponent<EnemyGame>();
            // Actors are drawn in a square box so their shapes keep their proportions; the home is wide by design.
            actor(player.Skin == "home" ? pen : pen.Square(), LookOf(player, clip, enemy));
            return;
        }
        EffectArt.Flash(pen, LookOf(player, clip, null));
    }

    static Look LookOf(AnimationPlayer player, string clip, EnemyGame enemy)
    {
        float height = enemy != null && player.GameObject != null ? player.GameObject.LocalPosition.Y : 0;
        return new Look(clip, player.TotalTime, player.Progress, Motion.Of(clip, player.Progress), enemy, height);
    }
}
