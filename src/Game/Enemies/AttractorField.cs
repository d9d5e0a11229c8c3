using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// One frame's copy of the registered attractors' sea-plane positions and ranges, shared by every enemy
/// that steers in the frame: each of them walks plain numbers instead of reading every transform again.
/// Nothing moves during the frame update, and what is added (a broadside's balls, a spawned ship) or
/// taken away changes the list, which makes the next reader copy it afresh.
/// </summary>
internal sealed class AttractorField
{
    private struct Entry
    {
        public float X, Z, Near, Far, BrakingReachSquared, Repulsion, RepulsionReachSquared;
    }

    [ThreadStatic] private static AttractorField? _shared;

    private Attractor?[] _attractors = new Attractor?[64];
    private Entry[] _entries = new Entry[64];
    private int _count;
    private World? _world;
    private long _frame = -1;
    private List<Attractor>? _source;
    private int _sourceCount;
    private Attractor? _first;
    private Attractor? _last;

    /// <summary>The field of this thread, brought up to date with the list for the world's current frame.</summary>
    public static AttractorField For(List<Attractor> attractors, World world)
    {
        var field = _shared ??= new AttractorField();
        field.Refresh(attractors, world);
        return field;
    }

    private void Refresh(List<Attractor> list, World world)
    {
        // Outside a running frame (a tool or a test driving a brain by hand) nothing is shared.
        long frame = world.InFrame ? world.Time.FrameCount : -1;
        int count = list.Count;
        if (frame >= 0 && _world == world && _frame == frame && ReferenceEquals(_source, list) && _sourceCount == count
            && (count == 0 || (ReferenceEquals(_first, list[0]) && ReferenceEquals(_last, list[count - 1]))))
            return;
        _world = world;
        _frame = frame;
        _source = list;
        _sourceCount = count;
        _first = count > 0 ? list[0] : null;
        _last = count > 0 ? list[count - 1] : null;

        if (_entries.Length < count)
        {
            int size = Math.Max(count, _entries.Length * 2);
            _entries = new Entry[size];
            _attractors = new Attractor?[size];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = list[i];
            if (a is null || !a.IsAlive) continue;
            var p = a.SteeringPosition;
            ref var e = ref _entries[n];
            e.X = p.X;
            e.Z = p.Z;
            e.Near = a.NearBrakingRange;
            e.Far = a.FarBrakingRange;
            e.BrakingReachSquared = Attractor.BrakingReachSquared(e.Near, e.Far);
            e.Repulsion = a.RepulsionRange;
            e.RepulsionReachSquared = Attractor.RepulsionReachSquared(e.Repulsion);
            _attractors[n++] = a;
        }
        // Drop references the shorter list no longer holds.
        Array.Clear(_attractors, n, _count > n ? _count - n : 0);
        _count = n;
    }

    /// <summary>
    /// Sums the braking and repulsion of every attractor but <paramref name="own"/> for a ship at
    /// <paramref name="shipPosition"/> whose navigation direction plus velocity is <paramref name="intent"/>.
    /// </summary>
    public void Steer(Attractor? own, Vector3 shipPosition, Vector3 intent, ref Vector3 braking, ref Vector3 repulsion)
    {
        float sx = shipPosition.X, sz = shipPosition.Z, vx = intent.X, vz = intent.Z;
        var entries = _entries;
        var attractors = _attractors;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var e = ref entries[i];
            float dx = e.X - sx, dz = e.Z - sz;
            float distSq = dx * dx + dz * dz;
            bool brakes = distSq <= e.BrakingReachSquared;
            bool repels = distSq <= e.RepulsionReachSquared;
            // Most pairs are far apart: they cost this test and nothing more.
            if (!brakes && !repels) continue;
            if (ReferenceEquals(attractors[i], own)) continue;
            if (brakes) braking += Attractor.Braking(dx, dz, vx, vz, e.Near, e.Far);
            if (repels) repulsion += Attractor.Repulsion(dx, dz, e.Repulsion);
        }
    }
}
