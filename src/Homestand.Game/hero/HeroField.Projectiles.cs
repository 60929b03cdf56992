using System.Numerics;
using Homestand.Engine.Core;
using Homestand.Engine.Physics;

namespace Homestand.Game.hero;

// Bombs, slowing areas and the roaming body.
public sealed partial class HeroField
{
    public void addAtk2Bomb(Vector3 pos, int t_atk, float t_scale)
    {
        var go = world.Instantiate(efx_atk2_bomb, pos, 0f, field.sp_layer);
        var bomb = go.GetComponent<EfxDanBomb>();
        bomb.init();
        bomb.bomb_atk = t_atk;
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
    }

    /// <summary>The area only slows; <paramref name="t_atk"/> is not consulted.</summary>
    public void addAtk8Area(Vector3 pos, int t_atk, float t_scale)
    {
        var go = world.Instantiate(atk8_area, pos, 0f, field.hun_layer);
        go.LocalScale = new Vector3(t_scale, t_scale, 1);
    }

    /// <summary>Keeps the four walls on the edges of the view, whatever the window's aspect.</summary>
    public void addSkill_atk1(SkillAll t_data, Vector3 pos)
    {
        spAtk1 = world.Instantiate(sp_atk1, pos + new Vector3(0, 1, 0), 0f, field.bullet_layer);
        spAtk1.GetComponent<SpAtk1>().init(t_data);
        spAtk1.LocalScale = roamScale(t_data);
    }

    /// <summary>Hands the placed body an upgraded record: new speed and size, same place and direction.</summary>
    public void dealSkill_atk1(SkillAll t_data)
    {
        if (spAtk1 == null || spAtk1.IsDestroying) return;
        spAtk1.GetComponent<SpAtk1>().Reflash(t_data);
        spAtk1.LocalScale = roamScale(t_data);
    }

    static Vector3 roamScale(SkillAll t_data)
    {
        float s = RoamingBody.Of(t_data).Scale;
        return new Vector3(s, s, 1);
    }
}
