using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Turns a wave number into enemy ships and releases them: the wave's strength comes from the level's
/// wave curve and is spent from the most valuable affordable ship type down; one pooled ship is taken per
/// pick, and one queued ship is sailed onto the spawn ring per frame, the cheapest first.
/// </summary>
public sealed class WaveGenerator : Behaviour
{
    /// <summary>Frames a ship waits for a free spawn point before it is put on the ring anyway.</summary>
    public const int MaxSpawnRefusals = 30;

    private List<Ship> _enemyShips = new();
    private readonly List<Ship> _shipQueue = new();
    private int _shipsGenerated;
    private int _spawnRefusals;

    /// <summary>
    /// The enemy ship types of the level (level data), kept in ascending <see cref="ShipParams.EnemyValue"/>;
    /// equal values keep their given order. A type that costs nothing would never use up a wave and is left out.
    /// </summary>
    public IReadOnlyList<Ship> EnemyShips
    {
        get => _enemyShips;
        set => _enemyShips = (value ?? []).Where(s => s is not null && s.Params.EnemyValue >= 1)
            .OrderBy(s => s.Params.EnemyValue).ToList();
    }

    /// <summary>Ships of the last generated wave.</summary>
    public int ShipsGenerated => _shipsGenerated;

    /// <summary>Ships taken for the running wave and not yet spawned, the next to spawn last.</summary>
    public IReadOnlyList<Ship> ShipQueue => _shipQueue;

    /// <summary>True when no ship waits to be spawned.</summary>
    public bool WaveEnded() => _shipQueue.Count == 0;

    /// <summary>The strength of wave number <paramref name="waveIndex"/>: the level's wave curve there.</summary>
    public int GetWaveStrenght(int waveIndex)
    {
        var curve = GameManager.Instance.Params.WaveCurveData;
        // A level without a curve sends no ships rather than failing every wave.
        return curve.Count < 2 ? 0 : CurveData.GetValue(curve, waveIndex);
    }

    /// <summary>Builds the wave that follows wave <paramref name="waveIndex"/> and queues its ships.</summary>
    public void GenerateWaves(int waveIndex)
    {
        int strength = GetWaveStrenght(waveIndex + 1);
        if (_enemyShips.Count > 0)
        {
            // A remainder of 1 buys nothing; the cheapest-type fallback may overspend.
            while (strength >= 2)
            {
                var type = ChooseEnemyShip(strength);
                GenerateWave(type);
                strength -= type.Params.EnemyValue;
            }
        }
        _shipsGenerated = _shipQueue.Count;
    }

    /// <summary>
    /// The most valuable type that costs no more than the share <see cref="SpecialParams.MaxEnemyPointsRatio"/>
    /// of <paramref name="waveStrenght"/> (at least 1); the cheapest type when none does.
    /// </summary>
    public Ship ChooseEnemyShip(int waveStrenght)
    {
        if (_enemyShips.Count == 0) throw new InvalidOperationException("The wave generator has no enemy ship types");
        float budget = waveStrenght <= 0 ? 0f : MathF.Max(1f, GameManager.Instance.Params.MaxEnemyPointsRatio * waveStrenght);
        for (int i = _enemyShips.Count - 1; i > 0; i--)
        {
            if (_enemyShips[i].Params.EnemyValue <= budget) return _enemyShips[i];
        }
        return _enemyShips[0];
    }

    /// <summary>Takes one pooled ship of the type of <paramref name="enemyShip"/> and queues it.</summary>
    public void GenerateWave(Ship enemyShip)
    {
        ArgumentNullException.ThrowIfNull(enemyShip);
        // The pool logs a type it cannot hand out; the wave is then one ship short.
        if (SpawnManager.Instance.Pool?.GetEntity(enemyShip.Params.Name) is Ship ship) _shipQueue.Add(ship);
    }

    /// <summary>Spawns the last queued ship on the ring, unless its spawn point is taken (then it waits a frame).</summary>
    public void GenerateShip()
    {
        int last = _shipQueue.Count - 1;
        if (last < 0) return;
        var spawn = SpawnManager.Instance;
        var position = spawn.GetSpawnPosition();
        if (!spawn.PositionAvailableToSpawn(position) && ++_spawnRefusals < MaxSpawnRefusals) return;
        _spawnRefusals = 0;
        var ship = _shipQueue[last];
        // Out of the queue first: a ship that fails to come up must not be tried again every frame.
        _shipQueue.RemoveAt(last);
        ship.Activate(position, Quaternion.Identity, isEnemy: true);
    }

    // Every rendered frame, also while time is stopped.
    protected override void Update()
    {
        if (_shipQueue.Count > 0) GenerateShip();
    }
}
