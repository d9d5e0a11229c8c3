using System.Globalization;
using System.Numerics;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A 64-bit fingerprint of the game's state: every ship afloat (kind, pose, velocity, health, sinking), every
/// cannonball in flight, every mine and piece of loot afloat, every building (site, kind, health, sketch),
/// gold, mines, the wave, its phase, the enemy counts, the game mode, the clock and the random source. Two runs
/// with the same fingerprint are in the same state as far as play goes. Objects are taken in the order of their
/// own contents, never of a container's, so the same state always hashes alike. <see cref="Dump"/> writes the
/// same state as text, to find where two runs part.
/// </summary>
public static class GameStateHash
{
    /// <summary>The fingerprint of the world's state now.</summary>
    public static ulong Compute(World world)
    {
        var hasher = new StateHasher();
        foreach (var record in Collect(world))
        {
            hasher.Add(record.Kind);
            foreach (var (_, value) in record.Fields) AddValue(ref hasher, value);
        }
        return hasher.Value;
    }

    /// <summary>The same state as text, one object a line in the order the fingerprint takes them.</summary>
    public static string Dump(World world)
    {
        var text = new StringBuilder();
        foreach (var record in Collect(world)) text.Append(record.Line).Append('\n');
        return text.ToString();
    }

    /// <summary>A fingerprint as the replay messages write it.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private sealed class Record(string kind, List<(string Name, object Value)> fields)
    {
        public string Kind { get; } = kind;
        public List<(string Name, object Value)> Fields { get; } = fields;
        public string Line { get; } = Describe(kind, fields);
    }

    private static List<Record> Collect(World world)
    {
        var records = new List<Record>();
        var time = world.Time;
        var random = world.Random.State;
        records.Add(new Record("World", [
            ("scene", world.Scenes.ActiveScene.Name), ("frame", time.FrameCount), ("time", time.GameTime), ("fixed", time.FixedTime),
            ("scale", time.TimeScale), ("random", $"{random.X:x8}{random.Y:x8}{random.Z:x8}{random.W:x8}"),
        ]));

        // Entities are pooled: only those in play (active) are part of the state.
        var singles = new List<Record>();
        if (world.FindObjectOfType<GameManager>() is { } game)
            singles.Add(new Record("Economy", [("gold", game.Gold), ("mines", game.Mines), ("buildings", game.Buildings.Count)]));
        if (world.FindObjectOfType<EnemyManager>() is { } enemies)
            singles.Add(new Record("Waves", [
                ("wave", enemies.GetLastWave()), ("interwave", enemies.IsInterWave), ("left", enemies.EnemiesLeft),
                ("kills", enemies.GetKills()), ("controllers", enemies.EnemyShipControllers.Count),
            ]));
        if (world.FindObjectOfType<WaveGenerator>() is { } generator)
            singles.Add(new Record("Spawning", [("generated", generator.ShipsGenerated), ("queued", generator.ShipQueue.Count)]));
        if (world.FindObjectOfType<FlowManager>() is { } flow)
            singles.Add(new Record("Flow", [("mode", flow.GameMode.ToString()), ("over", flow.IsGameOver)]));
        records.AddRange(singles);

        var objects = new List<Record>();
        foreach (var ship in world.FindObjectsOfType<Ship>())
        {
            var t = ship.Transform;
            objects.Add(new Record("Ship", [
                ("kind", ship.EntityType), ("at", t.Position), ("rotation", t.Rotation), ("velocity", ship.Velocity),
                ("health", ship.Health), ("max", ship.HealthMaxFinal), ("sinking", ship.Dying), ("enemy", ship.EnemyShipController is not null),
                ("left", ship.LeftCannonChargeValue), ("right", ship.RightCannonChargeValue), ("mine", ship.MineChargeValue),
            ]));
        }
        foreach (var ball in world.FindObjectsOfType<CannonBall>())
        {
            objects.Add(new Record("Ball", [
                ("at", ball.Transform.Position), ("velocity", ball.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero),
                ("damage", ball.Damage), ("friendly", ball.Friendly), ("player", ball.Player), ("under", ball.UnderWater),
            ]));
        }
        foreach (var item in world.FindObjectsOfType<Collectible>())
            objects.Add(new Record(item is Mine ? "Mine" : "Loot", [("kind", item.EntityType), ("at", item.Transform.Position)]));
        foreach (var building in world.FindObjectsOfType<Building>())
        {
            var site = building.ConstructionSite;
            objects.Add(new Record("Building", [
                ("site", site is null ? "" : site.GameObject.Name), ("siteAt", site?.Transform.Position ?? Vector3.Zero),
                ("kind", building.EntityType), ("health", building.Health), ("sketch", building.IsSketch),
            ]));
        }
        // Sorted by what each object is, so the order of creation or of the pool never shows.
        objects.Sort(static (a, b) => string.CompareOrdinal(a.Line, b.Line));
        records.AddRange(objects);
        return records;
    }

    private static void AddValue(ref StateHasher hasher, object value)
    {
        switch (value)
        {
            case int i: hasher.Add(i); break;
            case long l: hasher.Add(l); break;
            case bool b: hasher.Add(b); break;
            case float f: hasher.Add(f); break;
            case double d: hasher.Add(d); break;
            case Vector3 v: hasher.Add(v); break;
            case Quaternion q: hasher.Add(q); break;
            default: hasher.Add(value.ToString()); break;
        }
    }

    private static string Describe(string kind, List<(string Name, object Value)> fields)
    {
        var line = new StringBuilder(kind);
        foreach (var (name, value) in fields)
        {
            line.Append(' ').Append(name).Append('=');
            switch (value)
            {
                case float f: line.Append(Exact(f)); break;
                case double d: line.Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
                case Vector3 v: line.Append(Exact(v.X)).Append(',').Append(Exact(v.Y)).Append(',').Append(Exact(v.Z)); break;
                case Quaternion q: line.Append(Exact(q.X)).Append(',').Append(Exact(q.Y)).Append(',').Append(Exact(q.Z)).Append(',').Append(Exact(q.W)); break;
                case bool b: line.Append(b ? '1' : '0'); break;
                case IFormattable n: line.Append(n.ToString(null, CultureInfo.InvariantCulture)); break;
                default: line.Append(value); break;
            }
        }
        return line.ToString();
    }

    // Round-trip text: the shortest that reads back as the same bits.
    private static string Exact(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
