using System.Numerics;
using Jitter2.Dynamics;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BeginRecord> begins = new();
    private readonly List<ContactPoint> beginContacts = new();
    private Dictionary<ulong, TriggerPair> touchingTriggers = new();
    private Dictionary<ulong, TriggerPair> previousTriggers = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly Collision collision = new();
    private int substep;

    private struct BeginRecord
    {
        public Arbiter? Arbiter;
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public Vector3 ImpulseOnB;
        public int ContactStart;
        public int ContactCount;
    }

    internal readonly record struct TriggerPair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    /// <summary>Called by the solver, inside the step, when two shapes start a contact.</summary>
    internal void RecordBegin(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var a = ColliderOf(arbiter.Body1, key.Key1);
        var b = ColliderOf(arbiter.Body2, key.Key2);
        if (a is null || b is null)
            return;
        begins.Add(new BeginRecord
        {
            Arbiter = arbiter,
            A = a,
            B = b,
            RelativeVelocity = (arbiter.Body2.Velocity - arbiter.Body1.Velocity).ToNumerics(),
        });
    }

    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId)
                return ((IColliderShape)shapes[i]).Collider;
        return null;
    }

    // The arbiters of this step's new pairs are alive until the step ends: sum their impulses per substep and keep the last contact points.
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        if (begins.Count == 0)
            return;
        var last = ++substep >= world.SubstepCount;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(begins);
        for (var i = 0; i < span.Length; i++)
        {
            ref var record = ref span[i];
            if (record.Arbiter is not { } arbiter || arbiter.Handle.IsZero)
                continue;
            ref var data = ref arbiter.Handle.Data;
            if (last)
                record.ContactStart = beginContacts.Count;
            var origin = arbiter.Body1.Position.ToNumerics();
            AddContact(ref record, ref data.Contact0, (data.UsageMask & ContactData.MaskContact0) != 0, origin, last);
            AddContact(ref record, ref data.Contact1, (data.UsageMask & ContactData.MaskContact1) != 0, origin, last);
            AddContact(ref record, ref data.Contact2, (data.UsageMask & ContactData.MaskContact2) != 0, origin, last);
            AddContact(ref record, ref data.Contact3, (data.UsageMask & ContactData.MaskContact3) != 0, origin, last);
        }
    }

    private void AddContact(ref BeginRecord record, ref ContactData.Contact contact, bool used, Vector3 origin, bool last)
    {
        if (!used)
            return;
        // The normal points from the first body to the second; the solver pushes the second body along it.
        var normal = contact.Normal.ToNumerics();
        record.ImpulseOnB += normal * contact.Impulse;
        if (!last)
            return;
        beginContacts.Add(new ContactPoint(origin + contact.RelativePosition1.ToNumerics(), normal, contact.Impulse));
        record.ContactCount++;
    }

    /// <summary>Called from the narrow phase for every overlapping pair that has a trigger.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        var key = PairKey(a, b);
        touchingTriggers.TryAdd(key, a.Id < b.Id ? new TriggerPair(a, b) : new TriggerPair(b, a));
    }

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void FinishStepContacts()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(begins);
        for (var i = 0; i < span.Length; i++)
            span[i].Arbiter = null;
        // The solver reports new pairs in an order that differs between processes; callbacks that
        // spawn or destroy objects must run in one order, so they go out sorted by collider ids.
        if (span.Length > 1)
            SortBegins(span);

        if (previousTriggers.Count == 0 && touchingTriggers.Count == 0)
            return;
        var firstEvent = triggerEvents.Count;
        foreach (var (key, pair) in touchingTriggers)
            if (!previousTriggers.ContainsKey(key))
                triggerEvents.Add(new TriggerEvent(pair.A, pair.B, true));
        foreach (var (key, pair) in previousTriggers)
        {
            if (touchingTriggers.ContainsKey(key))
                continue;
            // Pairs of resting bodies are not tested by the solver; they still overlap.
            if (IsResting(pair.A) && IsResting(pair.B))
            {
                touchingTriggers.Add(key, pair);
                continue;
            }
            triggerEvents.Add(new TriggerEvent(pair.A, pair.B, false));
        }
        (previousTriggers, touchingTriggers) = (touchingTriggers, previousTriggers);
        touchingTriggers.Clear();
        if (triggerEvents.Count - firstEvent > 1)
            SortTriggerEvents(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triggerEvents)[firstEvent..]);
    }

    // A step has a few new pairs and trigger reports, each pair once, so any sort gives one order.
    // These are insertion sorts written for the two record types: the framework's sort over them is
    // compiled at run time, on the main thread, in the first steps that have something to sort.

    private static void SortBegins(Span<BeginRecord> records)
    {
        for (var i = 1; i < records.Length; i++)
        {
            var record = records[i];
            var key = PairKey(record.A, record.B);
            var j = i - 1;
            for (; j >= 0 && PairKey(records[j].A, records[j].B) > key; j--)
                records[j + 1] = records[j];
            records[j + 1] = record;
        }
    }

    /// <summary>A step's trigger reports go out enters first, then exits, each in collider-id order.</summary>
    private static void SortTriggerEvents(Span<TriggerEvent> events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            var e = events[i];
            var j = i - 1;
            for (; j >= 0 && CompareTriggerEvents(events[j], e) > 0; j--)
                events[j + 1] = events[j];
            events[j + 1] = e;
        }
    }

    private static int CompareTriggerEvents(TriggerEvent x, TriggerEvent y) =>
        x.Enter != y.Enter ? (x.Enter ? -1 : 1) : PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));

    private static bool IsResting(Collider c) => c.Owner is { } owner && (owner.IsStatic || !owner.Body.IsActive);

    private void ForgetTriggerPairs(Collider c)
    {
        if (previousTriggers.Count == 0)
            return;
        List<ulong>? gone = null;
        foreach (var (key, pair) in previousTriggers)
            if (pair.A == c || pair.B == c)
                (gone ??= new List<ulong>()).Add(key);
        if (gone is not null)
            foreach (var key in gone)
                previousTriggers.Remove(key);
    }

    /// <summary>Calls the contact callbacks collected during the step.</summary>
    /// <remarks>Trigger enters and exits first, then collision begins; each goes to the components of both objects.</remarks>
    internal void DispatchContacts()
    {
        if (triggerEvents.Count > 0)
        {
            // Callbacks may step nothing, but they may enable colliders: work on what this step produced.
            for (var i = 0; i < triggerEvents.Count; i++)
            {
                var e = triggerEvents[i];
                DeliverTrigger(e.A, e.B, e.Enter);
                DeliverTrigger(e.B, e.A, e.Enter);
            }
            triggerEvents.Clear();
        }

        if (begins.Count > 0)
        {
            for (var i = 0; i < begins.Count; i++)
            {
                var r = begins[i];
                DeliverCollision(r, receiverIsA: true);
                DeliverCollision(r, receiverIsA: false);
            }
            begins.Clear();
            beginContacts.Clear();
        }
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || other.IsDestroyed)
            return;
        var obj = self.SceneObject;
        DeliverTriggerTo(obj, other, enter);
        if (self.AttachedRigidbody is { } rb && rb.SceneObject != obj)
            DeliverTriggerTo(rb.SceneObject, other, enter);
    }

    private void DeliverTriggerTo(SceneObject obj, Collider other, bool enter) =>
        DeliverTo(obj, enter ? Delivery.TriggerEnter : Delivery.TriggerExit, other);

    private enum Delivery
    {
        Collision,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>Calls one contact callback on every live component of <paramref name="obj"/>; a throwing one is reported and the rest still run.</summary>
    private void DeliverTo(SceneObject obj, Delivery delivery, Collider? other)
    {
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            try
            {
                switch (delivery)
                {
                    case Delivery.Collision:
                        c.OnCollisionEnter(collision);
                        break;
                    case Delivery.TriggerEnter:
                        c.OnTriggerEnter(other!);
                        break;
                    default:
                        c.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception e)
            {
                Report(c, e);
            }
        }
    }

    private void DeliverCollision(in BeginRecord r, bool receiverIsA)
    {
        var self = receiverIsA ? r.A : r.B;
        var other = receiverIsA ? r.B : r.A;
        if (self.IsDestroyed || other.IsDestroyed)
            return;
        // Contact normals point from the other collider into the receiver.
        var sign = receiverIsA ? -1f : 1f;
        collision.Set(other, other.AttachedRigidbody, sign * r.RelativeVelocity, sign * r.ImpulseOnB,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(beginContacts).Slice(r.ContactStart, r.ContactCount), sign);
        var obj = self.SceneObject;
        DeliverCollisionTo(obj);
        if (self.AttachedRigidbody is { } rb && rb.SceneObject != obj)
            DeliverCollisionTo(rb.SceneObject);
    }

    private void DeliverCollisionTo(SceneObject obj) => DeliverTo(obj, Delivery.Collision, null);

    private void Report(Component c, Exception e) =>
        Engine.Log.Write(LogLevel.Error, $"{c.GetType().Name} on '{c.SceneObject.Name}': {e}", c.SceneObject);
}
