namespace Homestand.Game.hero;

/// <summary>Shared pictures: the skill icons, indexed by skill. One of the world's services (<see cref="app.GameServices"/>).</summary>
public sealed class ResManager
{
    public string[] res_team_skill = { "skill/0", "skill/1", "skill/2", "skill/3", "skill/4", "skill/5" };
}
