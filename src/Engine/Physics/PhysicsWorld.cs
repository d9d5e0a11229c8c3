using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Bodies, colliders, the layer collision matrix and the queries of one world.
/// <para>Each physics step moves the bodies, finds the touching pairs, resolves them and then calls the
/// contact hooks: OnCollisionEnter the first step two solid colliders touch, OnCollisionStay each later
/// step, and OnCollisionExit the first step they no longer do; OnTrigger* likewise when either is a
/// trigger. A pair is considered when at least one collider has a body (kinematic or not), both are
/// live, their layers collide (the matrix applies to triggers too) and they do not belong to the same
/// body. Hooks go to the collider's object and to its body's object when that is an ancestor.</para>
/// <para>Normals: every contact normal handed to a receiver points from the other collider toward the
/// receiver, the way the receiver would be pushed out.</para>
/// <para>When a collider stops being live (disabled, deactivated, destroyed) its contacts end at the next
/// physics step: the other side, if still live, gets the exit hook; the side that went away gets nothing.</para>
/// <para>Response: a dynamic body is pushed out of what it overlaps and loses its closing speed along the
/// normal (bouncing by the larger Bounciness); kinematic bodies and static colliders never give way.
/// There is no friction, no turning response and no sweeping, so a body that moves further than its own
/// size in one step can pass through thin colliders.</para>
/// <para>Queries see colliders where their transforms are now, also between steps.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer that ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The default mask of ray casts: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private readonly string[] _layerNames = new string[32];
    private readonly int[] _collisionMasks = new int[32];
    private Collider[] _colliders = new Collider[64];
    private int _colliderCount;
    private Rigidbody[] _bodies = new Rigidbody[64];
    private int _bodyCount;
    private int _nextSerial;

    /// <summary>Changes whenever a body comes or goes, so colliders look for their body again.</summary>
    internal int BodyStamp;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerNames, string.Empty);
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
        Array.Fill(_collisionMasks, AllLayers);
    }

    /// <summary>Acceleration of bodies that use gravity (default 9.81 down).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    // ---- layers ----------------------------------------------------------------------------

    /// <summary>The names of the 32 layers; unnamed layers have an empty name.</summary>
    public IReadOnlyList<string> LayerNames => _layerNames;

    /// <summary>Names a layer (0 to 31); null or empty clears the name.</summary>
    public void SetLayerName(int layer, string? name)
    {
        CheckLayer(layer);
        _layerNames[layer] = name ?? string.Empty;
    }

    /// <summary>The layer with the given name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_layerNames, name);
    }

    /// <summary>The name of a layer (0 to 31), empty when unnamed.</summary>
    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return _layerNames[layer];
    }

    /// <summary>The mask of the named layers; an unknown name is an error, so a misspelt layer cannot silently match nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named '{name}'", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Stops (or, with false, restores) contacts between colliders of the two layers; a layer may ignore itself.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True when contacts between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31");
    }

    // ---- registration ----------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Slot >= 0) return;
        if (_colliderCount == _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
        c.Serial = ++_nextSerial;
        c.Slot = _colliderCount;
        c.InBroadphase = false;
        _colliders[_colliderCount++] = c;
        _broadphaseDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        int last = --_colliderCount;
        var moved = _colliders[last];
        _colliders[slot] = moved;
        moved.Slot = slot;
        _colliders[last] = null!;
        c.Slot = -1;
        c.InBroadphase = false;
        _broadphaseDirty = true;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.Slot = _bodyCount;
        _bodies[_bodyCount++] = b;
        BodyStamp++;
    }

    internal void RemoveBody(Rigidbody b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        int last = --_bodyCount;
        var moved = _bodies[last];
        _bodies[slot] = moved;
        moved.Slot = slot;
        _bodies[last] = null!;
        b.Slot = -1;
        b.Correction = Vector3.Zero;
        BodyStamp++;
    }

    /// <summary>True while the collider is registered in the life it had when the pair was made.</summary>
    private static bool IsCurrent(Collider c, int serial) => c.Slot >= 0 && c.Serial == serial;

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> on the masked layers; triggers only when asked. A ray starting inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        Vector3 o = ray.Origin, d = ray.Direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return false;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            c.RefreshShape();
            if (!ShapeQueries.RayHitsAabb(o, d, best, c.Shape.Min, c.Shape.Max)) continue;
            if (!ShapeQueries.Raycast(in c.Shape, o, d, best, out float distance, out Vector3 normal)) continue;
            if (found && distance >= best) continue;
            found = true;
            best = distance;
            hit = new RaycastHit { Point = o + d * distance, Normal = normal, Distance = distance, Collider = c };
        }
        return found;
    }

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/>; see <see cref="Raycast(Ray, out RaycastHit, float, int, bool)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider the ray enters, nearest first, written into <paramref name="results"/>; when there are more than fit, the nearest are kept. Returns the count written.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        Vector3 o = ray.Origin, d = ray.Direction;
        if (results.Length == 0 || d == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        int count = 0;
        float limit = maxDistance;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            c.RefreshShape();
            if (!ShapeQueries.RayHitsAabb(o, d, limit, c.Shape.Min, c.Shape.Max)) continue;
            if (!ShapeQueries.Raycast(in c.Shape, o, d, limit, out float distance, out Vector3 normal)) continue;
            if (count == results.Length && distance >= results[count - 1].Distance) continue;
            // Insert in distance order, dropping the farthest when the buffer is full.
            int at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1].Distance > distance)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = new RaycastHit { Point = o + d * distance, Normal = normal, Distance = distance, Collider = c };
            if (count == results.Length) limit = results[count - 1].Distance;
        }
        return count;
    }

    /// <summary>
    /// Colliders on the masked layers that touch or overlap the sphere (exact shapes), written into
    /// <paramref name="results"/>; returns how many were written, at most its length (which are kept when
    /// more overlap is unspecified). Triggers only when asked.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        int count = 0;
        Vector3 r = new(radius);
        Vector3 lo = center - r, hi = center + r;
        for (int i = 0; i < _colliderCount && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            c.RefreshShape();
            ref readonly var s = ref c.Shape;
            if (s.Min.X > hi.X || s.Max.X < lo.X || s.Min.Y > hi.Y || s.Max.Y < lo.Y || s.Min.Z > hi.Z || s.Max.Z < lo.Z) continue;
            if (ShapeQueries.OverlapsSphere(in s, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>True when any collider on the masked layers touches or overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (!(radius >= 0f)) return false;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            c.RefreshShape();
            if (ShapeQueries.OverlapsSphere(in c.Shape, center, radius)) return true;
        }
        return false;
    }

    /// <summary>
    /// How to move <paramref name="a"/> so it no longer overlaps <paramref name="b"/>, at their current poses:
    /// the unit direction and the distance along it. False when they do not touch (or either is null).
    /// </summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (a is null || b is null || ReferenceEquals(a, b)) return false;
        a.RefreshShape();
        b.RefreshShape();
        ref readonly var sa = ref a.Shape;
        ref readonly var sb = ref b.Shape;
        // Shapes whose boxes do not meet cannot touch: the common case, settled before any real test.
        if (sa.Min.X > sb.Max.X || sa.Max.X < sb.Min.X || sa.Min.Y > sb.Max.Y || sa.Max.Y < sb.Min.Y || sa.Min.Z > sb.Max.Z || sa.Max.Z < sb.Min.Z) return false;
        if (!Narrowphase.Collide(in sa, in sb, out var contact)) return false;
        direction = contact.Normal;
        distance = contact.Depth;
        return true;
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);
}
