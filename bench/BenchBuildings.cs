using System.Diagnostics;
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// Puts buildings up for a bench beyond what a level's sites hold: bench-only sites in rings round the home
/// island, each building taken from the pool and put up as the builder does once paid.
/// </summary>
public static class BenchBuildings
{
    /// <summary>
    /// Puts up <paramref name="towers"/> towers (the tower kinds in turn) and <paramref name="others"/> bonus
    /// buildings round <paramref name="centre"/> (the home island when none is given); returns the towers.
    /// </summary>
    public static TowerBuilding[] PutUp(HeadlessHost host, GameData data, int towers, int others, Vector3? centre = null)
    {
        var pool = host.Find<ObjectPooler>();
        // Only the kinds the level pools: the ones its players can build.
        var pooled = pool.ItemsToPool.Select(r => r.EntityToPool?.Name).ToHashSet();
        var towerKinds = data.Buildings.Where(b => b.Tower is not null && pooled.Contains(b.Name)).Select(b => b.Name).ToArray();
        var otherKinds = data.Buildings.Where(b => b.Tower is null && b.Name != BuildingKinds.Base && pooled.Contains(b.Name)).Select(b => b.Name).ToArray();
        var islands = host.Find<BuilderController>().Islands;
        var home = centre ?? (islands.FirstOrDefault(i => i.ConstructionSites.Any(s => s.BaseOnly)) ?? islands[0]).Transform.Position;
        var made = new List<TowerBuilding>(towers);
        int total = towers + others;
        for (int i = 0; i < total; i++)
        {
            bool tower = i < towers;
            string kind = tower ? towerKinds[i % towerKinds.Length] : otherKinds[(i - towers) % otherKinds.Length];
            // Two rings, 8 units apart along each ring, so no two buildings share a spot.
            float radius = 12f + 8f * (i % 2);
            float angle = 360f * i / total;
            var at = home + MathExt.RotateHeading(Vector3.UnitZ, angle) * radius;
            var siteObject = new GameObject(host.World, "Bench Site " + i);
            siteObject.Transform.Position = at;
            var site = siteObject.AddComponent<ConstructionSite>();
            if (pool.GetEntity(kind) is not Building building) continue;
            building.GameObject.Layer = BuilderController.BuildingLayer;
            building.Activate(site);
            if (building is TowerBuilding t) made.Add(t);
        }
        host.Step();
        return made.ToArray();
    }
}

/// <summary>Runs the towers' brains itself inside the frame's update, in their place, timing every frame.</summary>
public sealed class TowerTimer : Behaviour
{
    private TowerBuilding[] _towers = [];
    private readonly List<double> _frames = new(4096);
    /// <summary>Shots fired while timed.</summary>
    public int Shots;

    /// <summary>Takes the towers over: they stop running themselves and run inside this timer.</summary>
    public static TowerTimer Take(HeadlessHost host, TowerBuilding[] towers)
    {
        var timer = new GameObject(host.World, "Tower Timer").AddComponent<TowerTimer>();
        timer._towers = towers;
        foreach (var t in towers) t.Enabled = false;
        return timer;
    }

    /// <summary>Milliseconds a frame, sorted.</summary>
    public double[] Frames()
    {
        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    protected internal override void Update()
    {
        long t0 = Stopwatch.GetTimestamp();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _towers.Length; i++)
        {
            float before = _towers[i].CannonCharge;
            _towers[i].Think(dt);
            if (_towers[i].CannonCharge < before) Shots++;
        }
        if (_frames.Count < _frames.Capacity) _frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
}
