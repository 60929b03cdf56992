using System.Numerics;

namespace Homestand.Game.Scene;

/// <summary>
/// The battlefield's measures, in world units (metres of the physics world, y up). The view is a
/// portrait 9:16 window onto the field, 9 units wide and 16 tall around the origin: the home across
/// the bottom, the hero on its wall, the spawn area in the upper part. The HUD covers about the top
/// 1.9 units and the bottom 2.1 units of the view, so nothing the player must see lives there.
/// </summary>
public static class FieldLayout
{
    /// <summary>Half the view's height; the width follows the 9:16 aspect (16 × 9/16 = 9 units).</summary>
    public const float ViewHalfHeight = 8f;
    public const float ViewCenterY = 0f;
    public const float ViewHalfWidth = ViewHalfHeight * 9f / 16f;

    /// <summary>The home's position: the height every enemy walks to. Its solid box spans the field's width.</summary>
    public static readonly Vector3 Home = new(0, -5.6f, 0);
    public static readonly Vector2 HomeSize = new(10f, 1.6f);

    /// <summary>
    /// The home's solid wall: as wide as the home, from its top edge down past the bottom of the view.
    /// A charger's dash ends about the home's height with its body switched off; when the body comes
    /// back inside the wall, the wall is deep enough below that the push-out always sends it back up
    /// onto the field, never out beneath the home.
    /// </summary>
    public static readonly Vector2 HomeWallSize = new(HomeSize.X, Home.Y + HomeSize.Y / 2 - (-ViewHalfHeight - 1f));
    public static readonly Vector2 HomeWallOffset = new(0, HomeSize.Y / 2 - HomeWallSize.Y / 2);

    /// <summary>The hero stands on the home's wall, facing the field.</summary>
    public static readonly Vector3 Hero = new(0, -5.0f, 0);

    /// <summary>The shipped spawn area: x from SpawnMin.X to SpawnMax.X, y from SpawnMin.Y to SpawnMax.Y.</summary>
    public static readonly Vector3 SpawnMin = new FieldLevers().SpawnMin;
    public static readonly Vector3 SpawnMax = new FieldLevers().SpawnMax;
}

/// <summary>
/// The field's measures that are content: where the enemies spawn. The battlefield builder lays the
/// spawn corners and the spawn ground out from these; a balance file may override them (see
/// docs/balance.md).
/// </summary>
public sealed class FieldLevers
{
    /// <summary>
    /// Enemies spawn this far left and right of the field's middle; the view is 4.5 either side. A narrow
    /// column keeps the crowd in front of the hero's aim, and its shooters' shots in the hero's sight.
    /// </summary>
    public float spawn_half_width = 2f;
    /// <summary>The spawn area's bottom and top; the hero stands at -5, the top HUD begins about 6.1.</summary>
    public float spawn_bottom = 2.5f;
    public float spawn_top = 5.5f;

    public Vector3 SpawnMin => new(-spawn_half_width, spawn_bottom, 0);
    public Vector3 SpawnMax => new(spawn_half_width, spawn_top, 0);
}
