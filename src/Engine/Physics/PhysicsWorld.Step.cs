/*
 * Advances the world by one fixed order of phases, which Step runs from top to bottom: integrate
 * bodies, refresh the proxies, sweep them for touching pairs, apply the gathered position
 * corrections, then call hooks. Two arrays carry state from step to step: the proxies, kept sorted
 * along the sweep axis so that the next sort is cheap, and the pairs, whose step stamp tells a
 * new, continuing or ended contact apart. Velocities change as soon as a contact is found, while
 * positions wait until the sweep is over. User code runs only in the last phase, when the sweep no
 * longer depends on the proxies.
 */
using System.Numerics;

namespace Brinewatch.Engine;

public sealed partial class PhysicsWorld
{
    // Penetration left in place so that resting contacts keep touching from step to step.
    private const float Slop = 0.005f;
    // Slower impacts do not bounce, so resting bodies do not jitter.
    private const float RestitutionThreshold = 0.5f;

    /// <summary>
    /// One collider's entry in the sweep. Lo and Hi are its box's extent on the current sweep axis;
    /// all but Collider and Serial is rewritten by UpdateProxies at each step.
    /// </summary>
    private struct Proxy
    {
        public float Lo, Hi;
        public Vector3 Min, Max;
        public Collider Collider;
        public Rigidbody? Body;
        public int Serial;
        public int Layer;
        public bool Trigger;
    }

    /// <summary>
    /// A contact remembered between steps. A is the collider with the lower serial, and Trigger
    /// holds the kind last announced to the hooks, which may lag behind the colliders while
    /// KindChanged is set.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int SerialA, SerialB;
        public long Key;
        public int LastStep;
        public bool Trigger;
        public bool IsNew;
        public bool KindChanged;
        /// <summary>Seen from A: the normal pushes A out of B, the velocity is B's minus A's.</summary>
        public Vector3 Point, Normal, RelativeVelocity;
        public float Depth;
        public Collision? ForA, ForB;
    }

    private Proxy[] _proxies = new Proxy[64];
    private int _proxyCount;
    private bool _broadphaseDirty;
    /// <summary>
    /// Index of the sweep axis (0 X, 1 Y, 2 Z); a negative value makes UpdateProxies choose afresh
    /// and sort in full.
    /// </summary>
    private int _axis = -1;

    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    /// <summary>
    /// Maps a pair's key to its place in the pair array, so it must be updated whenever a pair
    /// moves or goes.
    /// </summary>
    private readonly Dictionary<long, int> _pairIndex = new(64);
    private readonly Stack<Collision> _collisionPool = new();
    /// <summary>
    /// Stamp written into each pair touched in a step; a pair with another stamp after the sweep
    /// has ended.
    /// </summary>
    private int _step;

    /// <summary>Contact pairs currently tracked (touching, or ended and awaiting their exit).</summary>
    internal int PairCount => _pairCount;

    /// <summary>One physics step: move bodies, find and resolve contacts, then call the contact hooks.</summary>
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative times.
        if (!(dt > 0f)) return;
        _step++;

        var gravity = Gravity;
        for (int i = 0; i < _bodyCount; i++) _bodies[i].Integrate(dt, gravity);

        SyncBroadphase();
        UpdateProxies();
        Sweep();

        // Corrections are applied only after the sweep, so the boxes and shapes being compared
        // stay put while pairs are tested. Each is zeroed here because Respond reads it as the
        // push already given in the current step.
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (b.Correction == Vector3.Zero) continue;
            b.Transform.Position += b.Correction;
            b.Correction = Vector3.Zero;
        }

        DispatchAndPrune();
    }

    // ---- broadphase: sweep and prune on the axis of greatest spread ------------------------

    private void SyncBroadphase()
    {
        if (!_broadphaseDirty) return;
        _broadphaseDirty = false;
        int w = 0;
        for (int r = 0; r < _proxyCount; r++)
        {
            // Entries whose collider was removed, or removed and added again under a new serial,
            // are dropped. Survivors slide down in order, which keeps the array nearly sorted.
            ref var p = ref _proxies[r];
            if (!IsCurrent(p.Collider, p.Serial)) continue;
            if (w != r) _proxies[w] = p;
            w++;
        }
        Array.Clear(_proxies, w, _proxyCount - w);
        _proxyCount = w;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (c.InBroadphase) continue;
            c.InBroadphase = true;
            if (_proxyCount == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            // Bounds and sort values are left at zero here; UpdateProxies fills them before
            // anything compares them.
            _proxies[_proxyCount++] = new Proxy { Collider = c, Serial = c.Serial };
        }
        // Many newcomers at once (a level being built) would make the insertion sort quadratic.
        if (_proxyCount - w > 32) _axis = -1;
    }

    private void UpdateProxies()
    {
        int stamp = BodyStamp;
        Vector3 sum = Vector3.Zero, sum2 = Vector3.Zero;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            var c = p.Collider;
            c.RefreshShape();
            p.Body = c.ResolveBody(stamp);
            p.Layer = c.GameObject.Layer;
            p.Trigger = c.IsTrigger;
            p.Min = c.Shape.Min;
            p.Max = c.Shape.Max;
            Vector3 mid = (p.Min + p.Max) * 0.5f;
            sum += mid;
            sum2 += mid * mid;
        }
        int n = _proxyCount;
        // Leaves before the division by n and keeps the axis as it is.
        if (n == 0) return;
        Vector3 mean = sum / n;
        // Mean of the squares minus the square of the mean, per axis. Midpoints 0 and 10 on X give
        // 50 - 25 = 25.
        Vector3 variance = sum2 / n - mean * mean;
        int axis = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        // Hysteresis: switching axis means a full sort, so only switch for a clear gain.
        bool resort = _axis < 0;
        // With a variance of 10 on the current axis, another axis must exceed 15 to take over.
        if (_axis >= 0 && axis != _axis && variance[axis] > 1.5f * variance[_axis]) resort = true;
        if (resort) _axis = axis;
        int a = _axis;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _proxies[i];
            p.Lo = p.Min[a];
            p.Hi = p.Max[a];
        }
        if (resort) _proxies.AsSpan(0, n).Sort(static (x, y) => x.Lo.CompareTo(y.Lo));
        else InsertionSort();
    }

    /// <summary>
    /// Sorts by Lo in place. Bodies move little between steps, so nearly every entry passes the
    /// first test and the cost stays close to linear.
    /// </summary>
    private void InsertionSort()
    {
        var items = _proxies;
        for (int i = 1; i < _proxyCount; i++)
        {
            if (items[i - 1].Lo <= items[i].Lo) continue;
            var v = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Lo > v.Lo)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = v;
        }
    }

    private void Sweep()
    {
        var items = _proxies;
        int n = _proxyCount;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref items[i];
            float hi = a.Hi;
            for (int j = i + 1; j < n; j++)
            {
                ref var b = ref items[j];
                // The entries are in order of Lo, so once one starts beyond a's end, the later
                // ones do too. If a spans 0 to 2 and b starts at 2.5, the inner loop is done; a
                // start of exactly 2 still counts as touching.
                if (b.Lo > hi) break;
                if (a.Body is null && b.Body is null) continue;
                if (a.Body == b.Body) continue;
                if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z) continue;
                // One direction is enough, since IgnoreLayerCollision changes the masks of both
                // layers together.
                if ((_collisionMasks[a.Layer] & (1 << b.Layer)) == 0) continue;
                TestPair(ref a, ref b);
            }
        }
    }

    // ---- narrowphase, response and pair state ----------------------------------------------

    private void TestPair(ref Proxy p, ref Proxy q)
    {
        var ca = p.Collider;
        var cb = q.Collider;
        if (!Narrowphase.Collide(in ca.Shape, in cb.Shape, out var contact)) return;

        // The pair is kept in the order of the colliders' serials so that its key is stable.
        Rigidbody? ba = p.Body, bb = q.Body;
        if (ca.Serial > cb.Serial)
        {
            (ca, cb) = (cb, ca);
            (ba, bb) = (bb, ba);
            // The normal points toward the first collider, so it has to turn round when the two
            // are swapped.
            contact.Normal = -contact.Normal;
        }
        bool trigger = p.Trigger || q.Trigger;
        // Read before Respond, so that the hooks get the relative velocity from before this
        // contact's own impulse.
        Vector3 va = ba?.ContactVelocity ?? Vector3.Zero;
        Vector3 vb = bb?.ContactVelocity ?? Vector3.Zero;
        if (!trigger) Respond(ba, bb, in contact, MathF.Max(ca.Bounciness, cb.Bounciness));

        // The lower serial fills the high 32 bits and the other the low 32; the uint cast prevents
        // sign extension from overwriting the high half. Serials 3 and 7 give 3 * 2^32 + 7.
        long key = ((long)ca.Serial << 32) | (uint)cb.Serial;
        if (_pairIndex.TryGetValue(key, out int index))
        {
            ref var pair = ref _pairs[index];
            if (pair.Trigger != trigger) pair.KindChanged = true;
            Touch(ref pair, ba, bb, trigger, in contact, vb - va);
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        index = _pairCount++;
        _pairIndex.Add(key, index);
        ref var fresh = ref _pairs[index];
        fresh = new Pair { A = ca, B = cb, SerialA = ca.Serial, SerialB = cb.Serial, Key = key, IsNew = true, Trigger = trigger };
        Touch(ref fresh, ba, bb, trigger, in contact, vb - va);
    }

    private void Touch(ref Pair pair, Rigidbody? ba, Rigidbody? bb, bool trigger, in ContactResult contact, Vector3 relativeVelocity)
    {
        pair.LastStep = _step;
        pair.BodyA = ba;
        pair.BodyB = bb;
        pair.Point = contact.Point;
        pair.Normal = contact.Normal;
        pair.Depth = contact.Depth;
        pair.RelativeVelocity = relativeVelocity;
        // Only solid contacts need Collision objects, one for each side. A trigger pair that turns
        // solid gets them here, before its first collision hook.
        if (!trigger && pair.ForA is null)
        {
            pair.ForA = RentCollision();
            pair.ForB = RentCollision();
        }
        // A change of kind keeps the old kind until its exit has been sent.
        if (!pair.KindChanged) pair.Trigger = trigger;
    }

    /// <summary>Pushes dynamic bodies apart and removes their closing speed; kinematic and static sides do not move.</summary>
    private static void Respond(Rigidbody? ba, Rigidbody? bb, in ContactResult c, float bounciness)
    {
        float ia = ba?.InverseMass ?? 0f, ib = bb?.InverseMass ?? 0f;
        float total = ia + ib;
        if (total <= 0f) return;
        Vector3 n = c.Normal;

        Vector3 va = ba?.ContactVelocity ?? Vector3.Zero;
        Vector3 vb = bb?.ContactVelocity ?? Vector3.Zero;
        // Negative when the bodies approach, because the normal pushes A away from B.
        float closing = Vector3.Dot(va - vb, n);
        if (closing < 0f)
        {
            float restitution = -closing > RestitutionThreshold ? bounciness : 0f;
            // A body with inverse mass 1 falling at 4 onto a static floor has closing -4. With
            // bounciness 0.5, j is 1.5 * 4 = 6, and its velocity goes from -4 to 2 upward.
            float j = -(1f + restitution) * closing / total;
            if (ia > 0f) ba!.Velocity = Rigidbody.FreezeLinear(ba.Velocity + n * (j * ia), ba.Constraints);
            if (ib > 0f) bb!.Velocity = Rigidbody.FreezeLinear(bb.Velocity - n * (j * ib), bb.Constraints);
        }

        // Count what earlier contacts this step already pushed, so two touches of one floor do not push twice.
        float wanted = c.Depth - Slop;
        if (wanted <= 0f) return;
        // How far A has already been moved relative to B; B's push counts with the opposite sign.
        Vector3 done = (ba?.Correction ?? Vector3.Zero) - (bb?.Correction ?? Vector3.Zero);
        float remaining = wanted - Vector3.Dot(done, n);
        if (remaining <= 0f) return;
        // The push is shared by inverse mass, so the lighter body moves further. For a depth of
        // 0.105 with 0.06 already done, 0.04 remains, and two equal masses take 0.02 each.
        if (ia > 0f) ba!.Correction += Rigidbody.FreezeLinear(n * (remaining * ia / total), ba.Constraints);
        if (ib > 0f) bb!.Correction -= Rigidbody.FreezeLinear(n * (remaining * ib / total), bb.Constraints);
    }

    private Collision RentCollision() => _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();

    /// <summary>
    /// The fields are set to null so that an object cannot enter the pool twice and end up shared
    /// by two pairs; Touch also relies on null to know when to rent again.
    /// </summary>
    private void ReturnCollisions(ref Pair pair)
    {
        if (pair.ForA is not null) { pair.ForA.Clear(); _collisionPool.Push(pair.ForA); }
        if (pair.ForB is not null) { pair.ForB.Clear(); _collisionPool.Push(pair.ForB); }
        pair.ForA = null;
        pair.ForB = null;
    }

    // ---- hooks -----------------------------------------------------------------------------

    private void DispatchAndPrune()
    {
        // Hooks may switch colliders off or move things; that only marks state for the next step,
        // so the pair list stays fixed while it is walked.
        int n = _pairCount;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _pairs[i];
            // Not touched in this step: the exit is sent now, and the second loop removes the
            // pair.
            if (p.LastStep != _step)
            {
                Send(i, p.Trigger ? HookMask.TriggerExit : HookMask.CollisionExit);
                continue;
            }
            // A pair that changed kind gets two calls in one step: the exit of the old kind, then
            // the enter of the new. A solid contact that became a trigger sends OnCollisionExit
            // and then OnTriggerEnter.
            if (p.KindChanged)
            {
                Send(i, p.Trigger ? HookMask.TriggerExit : HookMask.CollisionExit);
                p = ref _pairs[i];
                p.KindChanged = false;
                p.Trigger = !p.Trigger;
                p.IsNew = true;
                // The Collision objects can go back only now, since the exit just sent still used
                // them.
                if (p.Trigger) ReturnCollisions(ref p);
            }
            bool enter = p.IsNew;
            p.IsNew = false;
            if (p.Trigger) Send(i, enter ? HookMask.TriggerEnter : HookMask.TriggerStay);
            else Send(i, enter ? HookMask.CollisionEnter : HookMask.CollisionStay);
        }

        // Pruning waits until the hooks have run, because Send finds pairs by index. Kept pairs
        // slide down over the ended ones, and their index entries follow.
        int w = 0;
        for (int r = 0; r < _pairCount; r++)
        {
            ref var p = ref _pairs[r];
            if (p.LastStep != _step)
            {
                _pairIndex.Remove(p.Key);
                ReturnCollisions(ref p);
                continue;
            }
            if (w != r)
            {
                _pairs[w] = p;
                _pairIndex[p.Key] = w;
            }
            w++;
        }
        // Clears the vacated tail so that it holds no references to colliders or bodies.
        Array.Clear(_pairs, w, _pairCount - w);
        _pairCount = w;
    }

    private void Send(int index, HookMask hook)
    {
        // A copy: the hooks run user code, and a reference into the pair array should not span it.
        var p = _pairs[index];
        bool exit = hook is HookMask.CollisionExit or HookMask.TriggerExit;
        int contacts = exit ? 0 : 1;
        if (IsCurrent(p.A, p.SerialA))
        {
            var forA = p.ForA;
            // Depth is passed negated, so an overlap arrives as a negative value. An exit carries
            // zero contacts, with the point and normal of the last touch.
            forA?.Set(p.A, p.B, p.BodyB, p.RelativeVelocity, contacts, p.Point, p.Normal, -p.Depth);
            Deliver(p.A, p.BodyA, hook, forA, p.B);
        }
        // Checked after A's hooks have run, so if they unregister B, B is not called.
        if (IsCurrent(p.B, p.SerialB))
        {
            var forB = p.ForB;
            forB?.Set(p.B, p.A, p.BodyA, -p.RelativeVelocity, contacts, p.Point, -p.Normal, -p.Depth);
            Deliver(p.B, p.BodyB, hook, forB, p.A);
        }
    }

    private void Deliver(Collider self, Rigidbody? body, HookMask hook, Collision? collision, Collider other)
    {
        var go = self.GameObject;
        DeliverTo(go, hook, collision, other);
        // The body's object is told as well when it is not the collider's own, so a compound body
        // hears of contacts on its child colliders.
        if (body is { IsAlive: true } && body.GameObject != go) DeliverTo(body.GameObject, hook, collision, other);
    }

    private void DeliverTo(GameObject go, HookMask hook, Collision? collision, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        // Components added by a hook wait for the next step.
        int count = comps.Count;
        // The second bound guards against hooks that remove components and shorten the list during
        // the walk.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            // Tested for each component just before its call, since an earlier hook may have
            // disabled or destroyed it.
            if (comps[i] is not Behaviour b || !b.Live || b.IsDestroyed || (b.Hooks & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    // The collision is not null for the three collision hooks, because Touch rents
                    // both objects for a solid pair and they stay until its exit has been sent.
                    case HookMask.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case HookMask.CollisionStay: b.OnCollisionStay(collision!); break;
                    case HookMask.CollisionExit: b.OnCollisionExit(collision!); break;
                    case HookMask.TriggerEnter: b.OnTriggerEnter(other); break;
                    case HookMask.TriggerStay: b.OnTriggerStay(other); break;
                    case HookMask.TriggerExit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                // An exception is reported against its component and the loop goes on, so one
                // failing hook does not keep the others from being called.
                _world.Lifecycle.Report(b, HookName(hook), e);
            }
        }
    }

    private static string HookName(HookMask hook) => hook switch
    {
        HookMask.CollisionEnter => "OnCollisionEnter",
        HookMask.CollisionStay => "OnCollisionStay",
        HookMask.CollisionExit => "OnCollisionExit",
        HookMask.TriggerEnter => "OnTriggerEnter",
        HookMask.TriggerStay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };
}
