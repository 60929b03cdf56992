using Homestand.Engine;

namespace Homestand;

/// <summary>A floating number that rises and vanishes.</summary>
public sealed class SpNum : Component
{
    public UiText txt_num;

    public void init(int t_num, int type) { } // stub
    public void moveOver() { } // stub
}

/// <summary>A one-shot effect that plays a short chain of clips and removes itself.</summary>
public sealed class Efx : Component
{
    public AnimationPlayer sp_efx;
    public string str_efx;
    public int efx_count;

    public void init() { } // stub
    public void EventHandler(string type, string name) { } // stub
}

/// <summary>Keeps its object on the hero.</summary>
public sealed class PointLayer : Component
{
}

/// <summary>A pickup lying on the field.</summary>
public sealed class SpItem : Component
{
    public ItemType item_index;
    public GameObject[] img_item;

    public void init(ItemType index) { } // stub
    public void moveTo(System.Numerics.Vector3 pos) { } // stub
}
