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
        // The very composition the interwave preview shows: one pick, one pooled ship.
        foreach (var type in ComposeWave(waveIndex)) GenerateWave(type);
        _shipsGenerated = _shipQueue.Count;
    }

    /// <summary>
    /// The ship types of the wave that follows wave <paramref name="waveIndex"/>, in pick order (the most
    /// valuable first). Reads only the level's tuning: asking changes nothing, so the interwave may ask at will.
    /// </summary>
    public IReadOnlyList<Ship> ComposeWave(int waveIndex)
    {
        if (_enemyShips.Count == 0) return [];
        return ComposeWave(_enemyShips, GetWaveStrenght(waveIndex + 1), GameManager.Instance.Params.MaxEnemyPointsRatio);
    }

    /// <summary>
    /// Spends <paramref name="strength"/> on <paramref name="types"/> (ascending value): the type
    /// <see cref="ChooseEnemyShip(IReadOnlyList{Ship}, int, float)"/> picks, until 1 or less is left.
    /// </summary>
    public static IReadOnlyList<Ship> ComposeWave(IReadOnlyList<Ship> types, int strength, float maxEnemyPointsRatio)
    {
        ArgumentNullException.ThrowIfNull(types);
        var picks = new List<Ship>();
        if (types.Count == 0) return picks;
        // A remainder of 1 buys nothing; the cheapest-type fallback may overspend.
        while (strength >= 2)
        {
            var type = ChooseEnemyShip(types, strength, maxEnemyPointsRatio);
            picks.Add(type);
            strength -= type.Params.EnemyValue;
        }
        return picks;
    }

    /// <summary>The wave after <paramref name="waveIndex"/> counted by kind, the most valuable kind first.</summary>
    public WavePreview PreviewWave(int waveIndex) => WavePreview.Of(ComposeWave(waveIndex));

    /// <summary>
    /// The most valuable type that costs no more than the share <see cref="SpecialParams.MaxEnemyPointsRatio"/>
    /// of <paramref name="waveStrenght"/> (at least 1); the cheapest type when none does.
    /// </summary>
    public Ship ChooseEnemyShip(int waveStrenght)
    {
        if (_enemyShips.Count == 0) throw new InvalidOperationException("The wave generator has no enemy ship types");
        return ChooseEnemyShip(_enemyShips, waveStrenght, GameManager.Instance.Params.MaxEnemyPointsRatio);
    }

    /// <summary>The pick of <see cref="ChooseEnemyShip(int)"/> among <paramref name="types"/> (ascending value, not empty).</summary>
    public static Ship ChooseEnemyShip(IReadOnlyList<Ship> types, int waveStrenght, float maxEnemyPointsRatio)
    {
        ArgumentNullException.ThrowIfNull(types);
        if (types.Count == 0) throw new InvalidOperationException("The wave generator has no enemy ship types");
        float budget = waveStrenght <= 0 ? 0f : MathF.Max(1f, maxEnemyPointsRatio * waveStrenght);
        for (int i = types.Count - 1; i > 0; i--)
        {
            if (types[i].Params.EnemyValue <= budget) return types[i];
        }
        return types[0];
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
