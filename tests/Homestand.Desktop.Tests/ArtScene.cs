/*
 * Lists the art the game asks for by building its scene in a world with a fixed random seed and
 * reading what the components hold. Collect works in a set order: it gathers templates by
 * reflection over component fields, makes one clone of each, then sweeps built objects and clones
 * together for sprite keys, skins and clips. The art tests compare the result with the generated
 * art and lay out their contact sheet from it.
 */
using System.Reflection;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Rendering;
using Homestand.Engine.UI;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Desktop.Tests;

/// <summary>
/// What the game asks the art for: every sprite key, skin and clip found in the built scene and in
/// one clone of every template the scene holds.
/// </summary>
static class ArtScene
{
    public sealed record Uses(SortedSet<string> Sprites, SortedDictionary<string, SortedSet<string>> Skins);

    public static Uses Collect()
    {
        var world = new World(new WorldServices { Random = new SeededRandom(1), Log = new MemoryLog() });
        world.Build(w => SceneBuilder.Build(w, null));
        var templates = new List<Template>();
        var holders = new HashSet<object>();
        void Add(object holder)
        {
            // A holder is searched once, so parts that refer to each other cannot recurse without
            // end and shared parts add their templates once.
            if (!holders.Add(holder)) return;
            // Reflection does not return private fields declared in a base class, only those of
            // the holder's own type.
            foreach (var f in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                switch (f.GetValue(holder))
                {
                    case Template t: templates.Add(t); break;
                    case Template[] ts: templates.AddRange(ts.Where(x => x != null)); break;
                    // The battle's parts hold the templates of the field, the hero, the enemies' shots and the bosses.
                    case EnemyField or HeroField or EnemyShots or BattleWaves: Add(f.GetValue(holder)!); break;
                }
        }
        foreach (var go in world.AllObjects().ToList())
        {
            var comps = new List<Component>();
            go.GetComponents(comps);
            foreach (var c in comps) Add(c);
        }
        // The clones join the world's objects, so the sweep below reads them like the built ones.
        foreach (var t in templates.Distinct()) world.Instantiate(t, System.Numerics.Vector3.Zero);

        var uses = new Uses(new SortedSet<string>(StringComparer.Ordinal), new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal));
        foreach (var go in world.AllObjects())
        {
            var comps = new List<Component>();
            go.GetComponents(comps);
            foreach (var c in comps)
            {
                switch (c)
                {
                    case SpriteRenderer s when !string.IsNullOrEmpty(s.Sprite):
                        uses.Sprites.Add(s.Sprite);
                        break;
                    case UiImage i when !string.IsNullOrEmpty(i.Sprite):
                        uses.Sprites.Add(i.Sprite);
                        break;
                    case AnimationPlayer a when a.Skin != null:
                        // A skin without clips still gets an entry, with an empty set.
                        if (!uses.Skins.TryGetValue(a.Skin, out var clips)) uses.Skins[a.Skin] = clips = new SortedSet<string>(StringComparer.Ordinal);
                        foreach (var k in a.Clips.Keys) clips.Add(k);
                        break;
                }
            }
        }
        // These keys come straight from the resource manager's list, so they count even when no
        // renderer or image in the sweep shows them.
        foreach (var key in GameServices.Of(world).Get<ResManager>().res_team_skill) uses.Sprites.Add(key);
        return uses;
    }
}
