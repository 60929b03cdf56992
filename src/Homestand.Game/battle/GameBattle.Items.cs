using System.Numerics;
using Homestand.Engine;

namespace Homestand;

// Pickups.
public sealed partial class GameBattle
{
    public void addItem(Vector3 pos, ItemType t_index) { } // stub
    public void dealPullItem() { } // stub
    public int hasItemNum() => 0; // stub
}
