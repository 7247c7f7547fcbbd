/*
 * Turns touching colliders into enter, stay and exit callbacks, by one route for solid contacts
 * and another for triggers. Jitter's begin and end callbacks keep a record per arbiter and group
 * the records by collider pair; PrepareContacts refreshes those pairs before the step,
 * OnPostSubStep sums their impulses, and DeliverContacts reports them and retires the ones left
 * without arbiters. UpdateTriggers does its own overlap tests and stamps each overlapping pair
 * with the step number, so DeliverTriggers can read an old stamp as an exit. Pairs and records are
 * pooled, so their fields must be set again on reuse.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Contacts between one pair of colliders, possibly through several Jitter arbiters (meshes).</summary>
    sealed class ContactPair
    {
        /// <summary>
        /// Kept in the pair so that DeliverContacts can remove it from _pairs without computing the
        /// key again.
        /// </summary>
        public long Key;
        /// <summary>
        /// Null only while the pair waits in the pool.
        /// </summary>
        public Collider A = null!, B = null!;
        /// <summary>
        /// An empty list means the colliders no longer touch. The pair itself lives on until
        /// DeliverContacts has sent the exit.
        /// </summary>
        public readonly List<ArbiterRecord> Arbiters = new(1);
        /// <summary>
        /// Set once the entry is dealt with, also when nobody was listening.
        /// </summary>
        public bool Delivered;
        /// <summary>
        /// Velocity of B minus velocity of A; B's report gets the negated value.
        /// </summary>
        public Vector3 RelativeVelocityForA;
        /// <summary>
        /// Summed over the substeps of one step and reset by PrepareContacts; A's report gets the
        /// negated value.
        /// </summary>
        public Vector3 ImpulseOnB;
        /// <summary>
        /// The same two objects are refilled for each report, so a handler that stores one will see
        /// its contents change later.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>
    /// Ties one Jitter arbiter to its collider pair; a pair can own several.
    /// </summary>
    sealed class ArbiterRecord
    {
        public Arbiter Arbiter = null!;
        public ContactPair Pair = null!;
        /// <summary>Pair.A sits on the arbiter's second body.</summary>
        public bool Flipped;
    }

    /// <summary>
    /// One overlap between a trigger and another collider, kept from the first step it is seen
    /// until the step it is not.
    /// </summary>
    sealed class TriggerPair
    {
        public long Key;
        public Collider Trigger = null!, Other = null!;
        /// <summary>
        /// The value of _triggerStep when the overlap was last confirmed; an older number means it
        /// has ended.
        /// </summary>
        public int SeenStep;
        /// <summary>
        /// Decides between enter and stay, and whether an exit is owed.
        /// </summary>
        public bool Delivered;
    }

    readonly Action<Arbiter> _onBegin, _onEnd;
    /// <summary>
    /// Taken by the begin and end callbacks. The other methods here use the same collections
    /// without it, so they must not run alongside those callbacks.
    /// </summary>
    readonly Lock _contactLock = new();
    readonly Dictionary<Arbiter, ArbiterRecord> _arbiters = new();
    /// <summary>
    /// Holds the same pairs as _pairList: this one finds them by key, the list is for indexed loops
    /// that remove as they go. Change both together.
    /// </summary>
    readonly Dictionary<long, ContactPair> _pairs = new();
    readonly List<ContactPair> _pairList = new();
    readonly Stack<ContactPair> _pairPool = new();
    readonly Stack<ArbiterRecord> _recordPool = new();
    /// <summary>
    /// Scratch list for the Drop methods, which collect first and remove afterwards so as not to
    /// change a collection while enumerating it. It is shared, so those methods must not nest.
    /// </summary>
    readonly List<ArbiterRecord> _recordBuffer = new();

    readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    readonly List<TriggerPair> _triggerList = new();
    readonly Stack<TriggerPair> _triggerPool = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    int _triggerStep;

    /// <summary>
    /// A collider without a built body counts as standing still.
    /// </summary>
    static Vector3 BodyVelocity(Collider c) => c._body?._jb is { } jb ? J.V(jb.Velocity) : Vector3.Zero;

    void OnBeginCollide(Arbiter arbiter)
    {
        lock (_contactLock)
        {
            // A repeated begin would otherwise add a second record, and the Add below would throw
            // on the duplicate key.
            if (_arbiters.ContainsKey(arbiter)) return;
            ref var cd = ref arbiter.Handle.Data;
            // Shapes that no collider has registered get no pair and so no reports.
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
            // The order of the shape keys need not match the order of the bodies. From here on c1
            // sits on Body1, which Flipped and the normals depend on.
            if (OwnerBody(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
            long key = PairKey(c1, c2);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                // A pooled pair still holds old values, so whatever a new contact reads is reset
                // below.
                pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
                pair.Key = key;
                pair.A = c1;
                pair.B = c2;
                pair.Delivered = false;
                pair.ImpulseOnB = Vector3.Zero;
                pair.ForA._contactCount = pair.ForB._contactCount = 0;
                _pairs.Add(key, pair);
                _pairList.Add(pair);
            }
            // Only the first arbiter of a new pair sets the speed, so further arbiters of a mesh
            // contact do not overwrite the approach velocity. With A at rest and B falling at
            // (0,-5,0), it is (0,-5,0).
            if (pair.Arbiters.Count == 0 && !pair.Delivered)
                pair.RelativeVelocityForA = BodyVelocity(pair.B) - BodyVelocity(pair.A);
            var rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ArbiterRecord();
            rec.Arbiter = arbiter;
            rec.Pair = pair;
            // True when a later arbiter names the same two colliders in the other order: if the
            // pair has crate as A and road as B, an arbiter with the road on Body1 is flipped.
            rec.Flipped = pair.A != c1;
            pair.Arbiters.Add(rec);
            _arbiters.Add(arbiter, rec);
            // Applied at once, so the new contact need not wait for the next PrepareContacts to
            // get its materials.
            SetSurface(ref cd, c1, c2);
        }
    }

    void OnEndCollide(Arbiter arbiter)
    {
        lock (_contactLock)
        {
            // Arbiters already forgotten by one of the Drop methods are unknown here and need
            // nothing more.
            if (!_arbiters.Remove(arbiter, out var rec)) return;
            // The pair stays listed. If a new arbiter arrives before delivery, contact simply goes
            // on and no exit is sent.
            rec.Pair.Arbiters.Remove(rec);
            _recordPool.Push(rec);
        }
    }

    /// <summary>
    /// The moving body if the collider has one built, otherwise its static body, which may be null.
    /// </summary>
    static RigidBody? OwnerBody(Collider c) => c._body?._jb ?? c._staticBody;

    static void SetSurface(ref ContactData cd, Collider a, Collider b)
    {
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        // Only dynamic friction is combined; each side brings its own combine mode.
        cd.Friction = PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
        cd.Restitution = PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
    }

    /// <summary>Before the step: surfaces may have been swapped; stay contacts read their velocities before the solve.</summary>
    void PrepareContacts()
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            // OnPostSubStep adds to this value, so without the reset it would carry over from step
            // to step.
            pair.ImpulseOnB = Vector3.Zero;
            if (pair.Arbiters.Count == 0) continue;
            // A layer or matrix change since the contact began: Jitter would keep its persistent points.
            if (!ShouldCollide(pair.A, pair.B))
            {
                // Empties the pair's arbiter list, which makes DeliverContacts send the exit after
                // this step.
                DropArbitersBetween(pair.A, pair.B);
                // A sleeping body would not otherwise react to losing its support.
                pair.A._body?.WakeUp();
                pair.B._body?.WakeUp();
                continue;
            }
            // A pair not yet delivered keeps the velocity from its first touch, for the entry
            // report.
            if (pair.Delivered) pair.RelativeVelocityForA = BodyVelocity(pair.B) - BodyVelocity(pair.A);
            foreach (var rec in pair.Arbiters)
                SetSurface(ref rec.Arbiter.Handle.Data, rec.Flipped ? pair.B : pair.A, rec.Flipped ? pair.A : pair.B);
        }
    }

    void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i]._built) _joints[i].AccumulateSubstep();
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            foreach (var rec in pair.Arbiters)
            {
                ref var cd = ref rec.Arbiter.Handle.Data;
                // Jitter's normal points from body 1 to body 2, so +n·J is the impulse on body 2.
                var j = ContactImpulse(ref cd);
                // The impulse acts on body 2, which is A when flipped, so B gets the opposite:
                // (0,2,0) on body 2 adds (0,-2,0) for B.
                pair.ImpulseOnB += rec.Flipped ? -j : j;
            }
            // A hard hit may part within the step, and the step's end drops parting points: keep the points of
            // the pair's last substep for its entry report.
            if (!pair.Delivered && HasPoints(pair)) FillContacts(pair);
        }
    }

    static bool HasPoints(ContactPair pair)
    {
        foreach (var rec in pair.Arbiters)
            if ((rec.Arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0) return true;
        return false;
    }

    /// <summary>
    /// Adds normal times impulse for the contact slots whose mask bit is set; friction is not
    /// included. Two contacts with normal (0,1,0) and impulses 3 and 2 give (0,5,0).
    /// </summary>
    static Vector3 ContactImpulse(ref ContactData cd)
    {
        var sum = Vector3.Zero;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) sum += J.V(cd.Contact0.Normal) * cd.Contact0.Impulse;
        if ((mask & ContactData.MaskContact1) != 0) sum += J.V(cd.Contact1.Normal) * cd.Contact1.Impulse;
        if ((mask & ContactData.MaskContact2) != 0) sum += J.V(cd.Contact2.Normal) * cd.Contact2.Impulse;
        if ((mask & ContactData.MaskContact3) != 0) sum += J.V(cd.Contact3.Normal) * cd.Contact3.Impulse;
        return sum;
    }

    /// <summary>Forgets a collider's arbiters (shapes rebuilt or removed); its pairs end unless contact resumes this step.</summary>
    void DropArbitersOf(Collider c, bool fromWorld = false)
    {
        if (_arbiters.Count == 0) return;
        _recordBuffer.Clear();
        foreach (var kv in _arbiters)
            if (kv.Value.Pair.A == c || kv.Value.Pair.B == c) _recordBuffer.Add(kv.Value);
        foreach (var rec in _recordBuffer)
        {
            // Removed here before the world removes it, so that an end callback for this arbiter
            // finds no record and cannot pool it twice.
            _arbiters.Remove(rec.Arbiter);
            rec.Pair.Arbiters.Remove(rec);
            // Persistent contact points would keep pushing after the pair stopped colliding.
            if (fromWorld) World.Remove(rec.Arbiter);
            _recordPool.Push(rec);
        }
    }

    /// <summary>Jitter frees a body's contacts when its motion type changes: forget the records of freed arbiters.</summary>
    internal void DropFreedArbiters()
    {
        // Records of freed arbiters must go before other code reads Handle.Data through them.
        if (_arbiters.Count == 0) return;
        _recordBuffer.Clear();
        foreach (var kv in _arbiters)
            if (kv.Value.Arbiter.Handle.IsZero) _recordBuffer.Add(kv.Value);
        foreach (var rec in _recordBuffer)
        {
            _arbiters.Remove(rec.Arbiter);
            rec.Pair.Arbiters.Remove(rec);
            _recordPool.Push(rec);
        }
    }

    void DropArbitersBetween(Collider a, Collider b)
    {
        if (!_pairs.TryGetValue(PairKey(a, b), out var pair)) return;
        _recordBuffer.Clear();
        _recordBuffer.AddRange(pair.Arbiters);
        // Only the arbiters go; the pair stays in _pairs so that its exit can still be delivered.
        pair.Arbiters.Clear();
        foreach (var rec in _recordBuffer) { _arbiters.Remove(rec.Arbiter); World.Remove(rec.Arbiter); _recordPool.Push(rec); }
    }

    /// <summary>
    /// Separate bits, so one cached int answers both questions; a component type with both kinds of
    /// handler has 3.
    /// </summary>
    const int CollisionHandlers = 1, TriggerHandlers = 2;
    // Facts about code, the same in every runtime: one cache for the process, behind a lock.
    static readonly Dictionary<Type, int> _handlerFlags = new();

    /// <summary>Which callback interfaces a component type implements, cached per type.</summary>
    static int HandlerFlags(Component c)
    {
        var type = c.GetType();
        lock (_handlerFlags)
        {
            if (_handlerFlags.TryGetValue(type, out int f)) return f;
            f = 0;
            if (c is ICollisionEnterHandler or ICollisionStayHandler or ICollisionExitHandler) f |= CollisionHandlers;
            if (c is ITriggerEnterHandler or ITriggerStayHandler or ITriggerExitHandler) f |= TriggerHandlers;
            // Types without handlers are stored too, as 0, so the interface tests are not repeated
            // for them.
            _handlerFlags[type] = f;
            return f;
        }
    }

    static bool Listens(GameObject? go, int flag)
    {
        if (go == null) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i]._live && (HandlerFlags(comps[i]) & flag) != 0) return true;
        return false;
    }

    /// <summary>
    /// Looks at the same objects SendTo delivers to: the collider's own and, if different, its
    /// body's. Keep the two in step, or reports will be skipped for a receiver that wants them.
    /// </summary>
    static bool Listens(Collider c, int flag)
    {
        if (Listens(c._gameObject, flag)) return true;
        var body = c._body?._gameObject;
        return body != null && body != c._gameObject && Listens(body, flag);
    }

    void DeliverContacts()
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            bool touching = pair.Arbiters.Count > 0;
            // Most contacts in a city (debris on the road) have no listener: keep their state, skip the reports.
            bool wanted = Listens(pair.A, CollisionHandlers) || Listens(pair.B, CollisionHandlers);
            // As the pair is marked delivered, a listener added while contact lasts starts with
            // stay and gets no enter.
            if (touching && !wanted) { pair.Delivered = true; continue; }
            if (touching)
            {
                // A new pair whose points were saved during the substeps only needs its header,
                // which brings in the final impulse. Otherwise the points are read afresh.
                if (pair.Delivered || pair.ForA._contactCount == 0) FillContacts(pair);
                else FillHeader(pair);
                if (!pair.Delivered)
                {
                    pair.Delivered = true;
                    SendCollision(pair, 0);
                }
                else if (IsAwake(pair.A) || IsAwake(pair.B)) SendCollision(pair, 1);
            }
            else
            {
                if (wanted)
                {
                    // Contact that began and ended within one step still gives an enter followed
                    // by an exit; the enter uses the points saved in the substeps.
                    if (!pair.Delivered) { FillContacts(pair); SendCollision(pair, 0); }
                    // Exit reports carry no contact points.
                    pair.ForA._contactCount = pair.ForB._contactCount = 0;
                    SendCollision(pair, 2);
                }
                _pairs.Remove(pair.Key);
                // The last pair fills the gap and i steps back so that it is visited too. Removing
                // index 0 of 3 moves pair 2 to 0, and the loop looks at 0 again.
                _pairList[i] = _pairList[^1];
                _pairList.RemoveAt(_pairList.Count - 1);
                i--;
                pair.A = pair.B = null!;
                _pairPool.Push(pair);
            }
        }
    }

    /// <summary>
    /// False for colliders without a body, so a stay is sent only while at least one moving body is
    /// active.
    /// </summary>
    static bool IsAwake(Collider c) => c._body?._jb is { IsActive: true };

    static void FillContacts(ContactPair pair)
    {
        FillHeader(pair);
        // No arbiter left, or arbiters whose points all broke off in the step (a body held a hair off a wall it
        // pushes into): the points of the pair's last substep stand.
        if (pair.Arbiters.Count == 0 || !AnyPoint(pair)) return;
        var fa = pair.ForA;
        var fb = pair.ForB;
        // Only the counts are reset; the arrays stay for reuse.
        fa._contactCount = fb._contactCount = 0;
        foreach (var rec in pair.Arbiters)
        {
            ref var cd = ref rec.Arbiter.Handle.Data;
            var p1 = J.V(rec.Arbiter.Body1.Position);
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddPoint(pair, rec, p1, cd.Contact0);
            if ((mask & ContactData.MaskContact1) != 0) AddPoint(pair, rec, p1, cd.Contact1);
            if ((mask & ContactData.MaskContact2) != 0) AddPoint(pair, rec, p1, cd.Contact2);
            if ((mask & ContactData.MaskContact3) != 0) AddPoint(pair, rec, p1, cd.Contact3);
        }
    }

    static bool AnyPoint(ContactPair pair)
    {
        const uint points = ContactData.MaskContact0 | ContactData.MaskContact1 | ContactData.MaskContact2 | ContactData.MaskContact3;
        foreach (var rec in pair.Arbiters)
            if ((rec.Arbiter.Handle.Data.UsageMask & points) != 0) return true;
        return false;
    }

    /// <summary>
    /// Each side's report names the other collider as Collider and itself as ThisCollider. Velocity
    /// and impulse are mirrored: (0,-5,0) for A is (0,5,0) for B.
    /// </summary>
    static void FillHeader(ContactPair pair)
    {
        var fa = pair.ForA;
        var fb = pair.ForB;
        fa.Collider = pair.B; fa.ThisCollider = pair.A;
        fb.Collider = pair.A; fb.ThisCollider = pair.B;
        fa.RelativeVelocity = pair.RelativeVelocityForA;
        fb.RelativeVelocity = -pair.RelativeVelocityForA;
        fb.Impulse = pair.ImpulseOnB;
        fa.Impulse = -pair.ImpulseOnB;
    }

    static void AddPoint(ContactPair pair, ArbiterRecord rec, Vector3 body1Position, in ContactData.Contact c)
    {
        // Contact offsets are relative to body 1: a body at (0,2,0) and an offset of (0,-0.5,0)
        // give the world point (0,1.5,0).
        var point = body1Position + J.V(c.RelativePosition1);
        var n = J.V(c.Normal);
        // n points from body 1 to body 2; each side's normal points from the other collider into itself.
        var normalForB = rec.Flipped ? -n : n;
        Append(pair.ForA, new ContactPoint { Point = point, Normal = -normalForB, ThisCollider = pair.A, OtherCollider = pair.B });
        Append(pair.ForB, new ContactPoint { Point = point, Normal = normalForB, ThisCollider = pair.B, OtherCollider = pair.A });
    }

    static void Append(Collision c, ContactPoint p)
    {
        // Doubles a full array, 4 to 8 for example, which relies on the starting length not being
        // zero.
        if (c._contactCount == c._contacts.Length) Array.Resize(ref c._contacts, c._contacts.Length * 2);
        c._contacts[c._contactCount++] = p;
    }

    void SendCollision(ContactPair pair, int kind)
    {
        SendCollisionTo(pair.A, pair.ForA, kind);
        SendCollisionTo(pair.B, pair.ForB, kind);
    }

    void SendCollisionTo(Collider receiver, Collision collision, int kind) => SendTo<CollisionCall, Collision>(receiver, collision, kind);

    /// <summary>Calls one handler kind (0 enter, 1 stay, 2 exit) on the live components of a value's receivers.</summary>
    interface IHandlerCall<TArg>
    {
        void Call(Component c, TArg arg, int kind);
    }

    /// <summary>
    /// A struct type argument lets Deliver call it through default(TCall), with no delegate or
    /// boxing.
    /// </summary>
    readonly struct CollisionCall : IHandlerCall<Collision>
    {
        public void Call(Component c, Collision collision, int kind)
        {
            switch (kind)
            {
                case 0: if (c is ICollisionEnterHandler e) e.OnCollisionEnter(collision); break;
                case 1: if (c is ICollisionStayHandler s) s.OnCollisionStay(collision); break;
                default: if (c is ICollisionExitHandler x) x.OnCollisionExit(collision); break;
            }
        }
    }

    readonly struct TriggerCall : IHandlerCall<Collider>
    {
        public void Call(Component c, Collider other, int kind)
        {
            switch (kind)
            {
                case 0: if (c is ITriggerEnterHandler e) e.OnTriggerEnter(other); break;
                case 1: if (c is ITriggerStayHandler s) s.OnTriggerStay(other); break;
                default: if (c is ITriggerExitHandler x) x.OnTriggerExit(other); break;
            }
        }
    }

    // Delivered to the collider's object and, when it differs, to its body's object (child colliders forward).
    static void SendTo<TCall, TArg>(Collider receiver, TArg arg, int kind) where TCall : struct, IHandlerCall<TArg>
    {
        var go = receiver._gameObject;
        if (go == null) return;
        Deliver<TCall, TArg>(go, arg, kind);
        var body = receiver._body?._gameObject;
        if (body != null && body != go) Deliver<TCall, TArg>(body, arg, kind);
    }

    static void Deliver<TCall, TArg>(GameObject go, TArg arg, int kind) where TCall : struct, IHandlerCall<TArg>
    {
        var comps = go._components;
        // An index loop that reads Count on each pass, so a handler may change the component list
        // without the exception an enumerator would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested just before each call, since an earlier handler may have destroyed this
            // component.
            if (!c._live || c._destroyed) continue;
            // When exceptions are not rethrown, one is logged and the remaining components still
            // get their call; otherwise it leaves the delivery loop.
            try { default(TCall).Call(c, arg, kind); }
            catch (Exception ex) when (!Rethrow) { Log.Exception(Tag, ex, c); }
        }
    }

    /// <summary>
    /// Without a current runtime, exceptions are passed on.
    /// </summary>
    static bool Rethrow => EngineRuntime.Current?.RethrowHandlerExceptions ?? true;

    // Triggers: each live trigger's shapes are tested against what its bounds touch, every step.

    void UpdateTriggers()
    {
        // Makes all earlier stamps out of date: a pair stamped 7 has ended in step 8 unless it is
        // stamped again below.
        _triggerStep++;
        MarkStaticTriggersNearBodies();
        var tree = World.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            // A trigger without a body is tested only if it was marked for this very step; one
            // with a body is tested each time.
            if (t._body == null && t._nearBodyStep != _triggerStep) continue;
            foreach (var s in t._shapes)
            {
                var box = s.WorldBoundingBox;
                _candidates.Clear();
                // Finds candidates by bounding box only; the narrow test below decides.
                tree.Query(_candidates, box);
                var sb = s.RigidBody;
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IColliderShape ocs) continue;
                    var o = ocs.Owner;
                    if (o == t || o is WheelCollider) continue;
                    // Colliders on the same body, such as the parts of one vehicle, do not trigger
                    // each other.
                    if (t._body != null && o._body == t._body) continue;
                    // Two colliders that both lack a body form no pair.
                    if (t._body == null && o._body == null) continue;
                    if (!LayersCollide(t._gameObject!.Layer, o._gameObject!.Layer)) continue;
                    long key = PairKey(t, o);
                    // Another shape of either collider has already confirmed this pair in this
                    // step, so the costlier test is skipped.
                    if (_triggerPairs.TryGetValue(key, out var existing) && existing.SeenStep == _triggerStep) continue;
                    var ob = os.RigidBody;
                    var qa = sb.Orientation; var qb = ob.Orientation;
                    var pa = sb.Position; var pb = ob.Position;
                    if (!NarrowPhase.Overlap(s, os, qa, qb, pa, pb)) continue;
                    if (existing == null)
                    {
                        existing = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
                        existing.Key = key;
                        existing.Trigger = t;
                        existing.Other = o;
                        existing.Delivered = false;
                        _triggerPairs.Add(key, existing);
                        _triggerList.Add(existing);
                    }
                    // Stamps new and known pairs alike; this is what keeps a pair from being ended
                    // in DeliverTriggers.
                    existing.SeenStep = _triggerStep;
                }
            }
        }
    }

    void DeliverTriggers()
    {
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (p.SeenStep == _triggerStep)
            {
                // The first delivery is an enter and later ones are stays. Unlike contacts, stays
                // are sent for sleeping bodies too.
                SendTrigger(p, p.Delivered ? 1 : 0);
                p.Delivered = true;
                continue;
            }
            // An exit is sent only if an enter went out before it.
            if (p.Delivered) SendTrigger(p, 2);
            _triggerPairs.Remove(p.Key);
            // The same swap with the last entry as in DeliverContacts, with i stepping back to
            // visit the moved pair.
            _triggerList[i] = _triggerList[^1];
            _triggerList.RemoveAt(_triggerList.Count - 1);
            i--;
            p.Trigger = p.Other = null!;
            _triggerPool.Push(p);
        }
    }

    /// <summary>
    /// Both sides are told, the trigger first, and each receives the other collider as its
    /// argument.
    /// </summary>
    void SendTrigger(TriggerPair p, int kind)
    {
        SendTriggerTo(p.Trigger, p.Other, kind);
        SendTriggerTo(p.Other, p.Trigger, kind);
    }

    void SendTriggerTo(Collider receiver, Collider other, int kind) => SendTo<TriggerCall, Collider>(receiver, other, kind);
}
