using System.Numerics;

namespace Homestand.Engine.Core;

public sealed partial class World
{
    /// <summary>Per pooled template, its clones that were destroyed and wait out of the scene to be cloned again.</summary>
    readonly Dictionary<Template, Stack<GameObject>> parked = new();
    readonly List<GameObject> poolWalk = new();

    /// <summary>
    /// Parks clones of a pooled template until <paramref name="count"/> wait, so that play keeping up to
    /// that many alive at once never clones anew; a clone parked here is the same as one played and destroyed.
    /// Made under <paramref name="parent"/>, where play puts them, they leave its list of children with
    /// room for them all.
    /// </summary>
    public void FillPool(Template template, int count, GameObject? parent = null)
    {
        if (!template.Pooled) throw new ArgumentException($"{template.Name} is not pooled", nameof(template));
        int missing = count - (parked.TryGetValue(template, out var free) ? free.Count : 0);
        if (missing <= 0) return;
        var made = new List<GameObject>(missing);
        for (int i = 0; i < missing; i++) made.Add(Instantiate(template, Vector3.Zero, 0f, parent));
        foreach (var go in made) Destroy(go);
        FlushDestroys();
    }

    /// <summary>A parked clone of the template, or null (none parked, not pooled, or a scene being built).</summary>
    GameObject? TakeParked(Template template)
    {
        if (!template.Pooled || buildDepth > 0 || !parked.TryGetValue(template, out var free)) return null;
        return free.Count > 0 ? free.Pop() : null;
    }

    /// <summary>
    /// What destroying does to a pooled clone: its components are disabled as they would be, its tweens
    /// and routines stop, and it leaves the scene. It stays marked destroyed while it waits.
    /// </summary>
    void Park(GameObject go)
    {
        bool active = go.ActiveInHierarchy;
        Collect(go);
        for (int i = 0; i < poolWalk.Count; i++)
        {
            var o = poolWalk[i];
            Routines.StopAllOn(o);
            Tweens.KillAll(o);
            if (!active) continue;
            for (int k = 0; k < o.components.Count; k++)
            {
                var c = o.components[k];
                if (c.awoken && c.Enabled && !c.IsDestroyed) c.OnDisable();
            }
        }
        for (int i = 0; i < poolWalk.Count; i++)
        {
            poolWalk[i].IsDestroying = true;
            poolWalk[i].IsDestroyed = true;
        }
        go.LeaveScene();
        var template = go.PoolTemplate!;
        if (!parked.TryGetValue(template, out var free)) parked[template] = free = new Stack<GameObject>();
        free.Push(go);
    }

    /// <summary>A parked clone comes back as a fresh one would: placed, parented, enabled, started again, its bodies at rest.</summary>
    void Reuse(GameObject go, Vector3 position, float rotation, GameObject? parent, bool worldPositionStays)
    {
        // Placed while still marked destroyed, so that parenting wakes nothing before it is clean.
        go.ReturnToScene(position, rotation, go.PoolScale);
        if (parent != null) go.SetParent(parent, worldPositionStays);
        Collect(go);
        for (int i = 0; i < poolWalk.Count; i++)
        {
            var o = poolWalk[i];
            o.IsDestroyed = false;
            o.IsDestroying = false;
            for (int k = 0; k < o.components.Count; k++)
            {
                var c = o.components[k];
                c.ResetForReuse();
                c.started = false;
                pendingStart.Add(c);
            }
        }
        if (go.ActiveInHierarchy) OnActiveChanged(go, true);
    }

    /// <summary>The parked clones are destroyed for good: their destroy handlers run (a new scene has new templates).</summary>
    void ClearPools()
    {
        foreach (var free in parked.Values)
            while (free.Count > 0)
            {
                Collect(free.Pop());
                for (int i = 0; i < poolWalk.Count; i++)
                {
                    Renamed(poolWalk[i], poolWalk[i].Name, null);
                    foreach (var c in poolWalk[i].components)
                    {
                        if (c.IsDestroyed) continue;
                        c.IsDestroyed = true;
                        if (c.awoken) c.OnDestroy();
                    }
                }
            }
        parked.Clear();
    }

    void Collect(GameObject go)
    {
        poolWalk.Clear();
        poolWalk.Add(go);
        for (int i = 0; i < poolWalk.Count; i++)
        {
            var children = poolWalk[i].children;
            for (int k = 0; k < children.Count; k++) poolWalk.Add(children[k]);
        }
    }
}
