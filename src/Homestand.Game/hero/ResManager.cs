using Homestand.Game.app;

namespace Homestand.Game.hero;

/// <summary>Shared pictures: the skill icons, indexed by skill.</summary>
public sealed class ResManager : SingletonBehaviour<ResManager>
{
    public string[] res_team_skill = { "skill/0", "skill/1", "skill/2", "skill/3", "skill/4", "skill/5" };
}
