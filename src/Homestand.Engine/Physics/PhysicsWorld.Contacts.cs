namespace Homestand.Engine;

public sealed partial class PhysicsWorld
{
    enum ContactEvent { TriggerEnter, TriggerStay, CollisionStay }

    /// <summary>One touching pair of colliders found after a step; First has the lower id.</summary>
    struct TouchingPair
    {
        public ulong Key;
        public Collider2D First;
        public Collider2D Second;
        public bool IsTrigger;
        public bool Began;
    }

    sealed class ByKey : IComparer<TouchingPair>
    {
        public static readonly ByKey Instance = new();
        public int Compare(TouchingPair a, TouchingPair b) => a.Key.CompareTo(b.Key);
    }

    readonly List<TouchingPair> touching = new();
    /// <summary>Pairs already taken this step: a capsule's several fixtures make several contacts for one pair.</summary>
    readonly HashSet<ulong> touchingKeys = new();
    /// <summary>Trigger pairs that touched in the previous step; a trigger pair not among them has just begun.</summary>
    readonly HashSet<ulong> triggerKeysBefore = new();
    readonly List<Component> receivers = new();

    /// <summary>Distinct pairs of colliders that touched in the last step.</summary>
    public int ContactCount => touching.Count;

    static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>A collider still in play: in the simulation, enabled, active and not being destroyed.</summary>
    static bool InPlay(Collider2D c) => c.Host != null && c.InPlay;

    void GatherContacts()
    {
        touching.Clear();
        touchingKeys.Clear();
        var head = simulation.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            var a = (Collider2D)contact.FixtureA.Tag;
            var b = (Collider2D)contact.FixtureB.Tag;
            if (!InPlay(a) || !InPlay(b)) continue;
            ulong key = PairKey(a.Id, b.Id);
            if (!touchingKeys.Add(key)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            touching.Add(new TouchingPair
            {
                Key = key,
                First = a.Id < b.Id ? a : b,
                Second = a.Id < b.Id ? b : a,
                IsTrigger = trigger,
                Began = trigger && !triggerKeysBefore.Contains(key),
            });
        }
        // Sorting by the pair's ids makes the delivery order independent of the simulation's contact list.
        touching.Sort(ByKey.Instance);
        triggerKeysBefore.Clear();
        for (int i = 0; i < touching.Count; i++)
            if (touching[i].IsTrigger) triggerKeysBefore.Add(touching[i].Key);
    }

    /// <summary>All trigger beginnings first, then every trigger that lasts, then every solid contact.</summary>
    void DeliverContacts()
    {
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (!t.Began) continue;
            Deliver(ContactEvent.TriggerEnter, t.First, t.Second);
            Deliver(ContactEvent.TriggerEnter, t.Second, t.First);
        }
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (!t.IsTrigger) continue;
            Deliver(ContactEvent.TriggerStay, t.First, t.Second);
            Deliver(ContactEvent.TriggerStay, t.Second, t.First);
        }
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (t.IsTrigger) continue;
            Deliver(ContactEvent.CollisionStay, t.First, t.Second);
            Deliver(ContactEvent.CollisionStay, t.Second, t.First);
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
        var bodyObject = self.Host.Owner;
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
