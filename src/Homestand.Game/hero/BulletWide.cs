using Homestand.Engine.Core;

namespace Homestand.Game.hero;

/// <summary>One of the four walls kept at the edges of the view; the roaming body turns at them.</summary>
public sealed class BulletWide : Component
{
    public int wide_index;
    /// <summary>0 turns the roaming body's motion along x (side walls), 1 along y (top and bottom).</summary>
    public int wide_type;
}
