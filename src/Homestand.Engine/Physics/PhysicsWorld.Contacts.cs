using System.Runtime.InteropServices;
using Homestand.Engine.Core;

namespace Homestand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum ContactEvent { TriggerEnter, TriggerStay, CollisionStay }

    /// <summary>One touching pair of colliders found in a step; First has the lower id.</summary>
    struct TouchingPair : IComparable<TouchingPair>
    {
        public ulong Key;
        public Collider2D First;
        public Collider2D Second;
        public bool IsTrigger;
        public bool Began;

        public int CompareTo(TouchingPair other) => Key.CompareTo(other.Key);
    }

    readonly List<TouchingPair> touching = new();
    /// <summary>Keys of the trigger pairs that touched in the previous step, in order; a trigger pair not among them has just begun.</summary>
    ulong[] triggerKeysBefore = new ulong[64];
    int triggerKeysBeforeCount;
    readonly List<Component> receivers = new();

    /// <summary>Distinct pairs of colliders that touched in the last step.</summary>
    public int ContactCount => touching.Count;

    /// <summary>Adds the pairs of colliders that touched in the last step, in delivery order, the lower id first.</summary>
    public void GetContacts(List<(Collider2D First, Collider2D Second, bool IsTrigger)> into)
    {
        for (int i = 0; i < touching.Count; i++) into.Add((touching[i].First, touching[i].Second, touching[i].IsTrigger));
    }

    static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>A collider still in play: in the simulation, enabled, active and not being destroyed.</summary>
    static bool InPlay(Collider2D c) => c.Host != null && c.InPlay;

    void AddTouching(Collider2D a, Collider2D b, bool trigger)
    {
        bool aFirst = a.Id < b.Id;
        touching.Add(new TouchingPair
        {
            Key = PairKey(a.Id, b.Id),
            First = aFirst ? a : b,
            Second = aFirst ? b : a,
            IsTrigger = trigger,
        });
    }

    /// <summary>Solid colliders in play per layer, this step.</summary>
    readonly int[] solidCount = new int[LayerCount];
    /// <summary>Per layer, the reported partner layers whose contacts are looked up from this layer's colliders.</summary>
    readonly uint[] walkFrom = new uint[LayerCount];

    /// <summary>
    /// The solid pairs the simulation found touching join the trigger pairs found before the step; the
    /// whole is sorted by the pair's ids, which makes the delivery order independent of how they were found.
    ///
    /// Only reported pairs are looked up, each from the side whose layer has fewer colliders (the home's
    /// one wall rather than a thousand enemies): the library's contacts of those colliders' bodies, not
    /// all of its contacts.
    /// </summary>
    void GatherContacts()
    {
        Array.Clear(solidCount);
        for (int i = 0; i < colliders.Count; i++)
        {
            ref var c = ref states[i];
            if (c.Solid && c.InPlay) solidCount[c.Layer]++;
        }
        for (int a = 0; a < LayerCount; a++)
        {
            uint partners = layerMasks[a] & layerReports[a], from = 0;
            if (solidCount[a] > 0)
                for (int b = 0; b < LayerCount; b++)
                    if ((partners & (1u << b)) != 0 && solidCount[b] > 0
                        && (solidCount[a] < solidCount[b] || (solidCount[a] == solidCount[b] && a <= b)))
                        from |= 1u << b;
            walkFrom[a] = from;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            uint from = walkFrom[states[i].Layer];
            if (from == 0 || !states[i].Solid || !states[i].InPlay) continue;
            var c = colliders[i];
            for (var edge = c.Host!.Body.ContactList; edge != null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching || !contact.Enabled) continue;
                var a = (Collider2D)contact.FixtureA.Tag;
                var b = (Collider2D)contact.FixtureB.Tag;
                var other = a == c ? b : b == c ? a : null;
                if (other == null || (from & (1u << other.Layer)) == 0) continue;
                // Two of one layer: the pair is taken from the one with the lower id.
                if (other.Layer == c.Layer && other.Id < c.Id) continue;
                if (!InPlay(other)) continue;
                AddTouching(c, other, false);
            }
        }
        var pairs = CollectionsMarshal.AsSpan(touching);
        pairs.Sort();
        int before = 0, now = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var t = ref pairs[i];
            if (!t.IsTrigger) continue;
            while (before < triggerKeysBeforeCount && triggerKeysBefore[before] < t.Key) before++;
            t.Began = before == triggerKeysBeforeCount || triggerKeysBefore[before] != t.Key;
            now++;
        }
        if (triggerKeysBefore.Length < now) triggerKeysBefore = new ulong[Math.Max(Math.Max(now, colliders.Count), 2 * triggerKeysBefore.Length)];
        triggerKeysBeforeCount = 0;
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].IsTrigger) triggerKeysBefore[triggerKeysBeforeCount++] = pairs[i].Key;
    }

    /// <summary>
    /// All trigger beginnings first, then every trigger that lasts, then every solid contact. A pause asked
    /// for by a contact handler (a kill that fills the level bar) holds the rest of the step's contacts, as
    /// a step handler's pause holds the rest of its step: the pair being told is told to both sides, no
    /// later pair is told anything, and a trigger pair whose beginning was not told begins on the first
    /// step after the pause in which it still touches.
    /// </summary>
    void DeliverContacts()
    {
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (!t.Began) continue;
            if (HeldByPause)
            {
                HoldBeginningsFrom(i);
                return;
            }
            Deliver(ContactEvent.TriggerEnter, t.First, t.Second);
            Deliver(ContactEvent.TriggerEnter, t.Second, t.First);
        }
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (!t.IsTrigger) continue;
            if (HeldByPause) return;
            Deliver(ContactEvent.TriggerStay, t.First, t.Second);
            Deliver(ContactEvent.TriggerStay, t.Second, t.First);
        }
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (t.IsTrigger) continue;
            if (HeldByPause) return;
            Deliver(ContactEvent.CollisionStay, t.First, t.Second);
            Deliver(ContactEvent.CollisionStay, t.Second, t.First);
        }
    }

    /// <summary>A step only runs while time runs, so time stopped now was stopped by a handler of this step's contacts.</summary>
    bool HeldByPause => world.TimeScale == 0;

    /// <summary>
    /// Leaves out of the pairs that touched this step the trigger pairs from <paramref name="from"/> on that
    /// began and were not told: the next step that finds them touching sees them begin.
    /// </summary>
    void HoldBeginningsFrom(int from)
    {
        triggerKeysBeforeCount = 0;
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (t.IsTrigger && !(t.Began && i >= from)) triggerKeysBefore[triggerKeysBeforeCount++] = t.Key;
        }
    }

    /// <summary>
    /// Tells the components on <paramref name="self"/>'s object, and on its body's object if that is another,
    /// about <paramref name="other"/>. Stops as soon as either collider leaves play: a shot spent by the first
    /// handler reaches no one else.
    /// </summary>
    void Deliver(ContactEvent kind, Collider2D self, Collider2D other)
    {
        if (!InPlay(self) || !InPlay(other)) return;
        receivers.Clear();
        var own = self.GameObject;
        receivers.AddRange(own.components);
        var bodyObject = self.Host!.Owner;
        if (bodyObject != own) receivers.AddRange(bodyObject.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            if (!InPlay(self) || !InPlay(other)) return;
            var r = receivers[i];
            if (!r.InPlay) continue;
            switch (kind)
            {
                case ContactEvent.TriggerEnter: r.OnTriggerEnter2D(other); break;
                case ContactEvent.TriggerStay: r.OnTriggerStay2D(other); break;
                default: r.OnCollisionStay2D(other); break;
            }
        }
    }
}
