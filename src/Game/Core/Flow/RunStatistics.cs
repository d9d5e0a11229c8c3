using System.Text.Json;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>One wave of a run as the statistics keep it.</summary>
/// <param name="Wave">The wave's index.</param>
/// <param name="Enemies">Ships the wave sent.</param>
/// <param name="Gold">Gold held when it ended.</param>
public readonly record struct WaveRecord(int Wave, int Enemies, int Gold);

/// <summary>
/// What a run did, for the game-over screen: waves survived, kills by kind, gold earned and spent, buildings
/// built and lost, damage dealt and taken, time played, and per wave the ships it sent and the gold held at its
/// end. It only counts: nothing in the game reads it back. The best run of each level (by score) is kept in the
/// preferences under "BestRun_" and the level number.
/// </summary>
public sealed class RunStatistics : Behaviour
{
    private static RunStatistics? _current;

    /// <summary>The level's statistics; null where no level runs (the menu, the showcases), so nothing is made there.</summary>
    public static RunStatistics? Current
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world is null) return null;
            var cached = _current;
            if (cached is not null && cached.IsAlive && cached.World == world) return cached;
            _current = world.FindObjectOfType<RunStatistics>();
            return _current;
        }
    }

    /// <summary>Waves the per-wave record keeps; later waves still count in the totals.</summary>
    public const int MaxWaveRecords = 200;

    private readonly Dictionary<string, int> _killsByKind = new(StringComparer.Ordinal);
    private readonly List<WaveRecord> _waves = new();
    private bool _inWave;
    private int _waveEnemies;
    private bool _finished;

    public int GoldEarned { get; private set; }
    public int GoldSpent { get; private set; }
    public int BuildingsBuilt { get; private set; }
    public int BuildingsLost { get; private set; }
    public long DamageDealt { get; private set; }
    public long DamageTaken { get; private set; }

    /// <summary>Seconds of game time from the level's start to the end of the run.</summary>
    public float TimePlayed { get; private set; }

    /// <summary>Ships sunk by kind, in the order first sunk.</summary>
    public IReadOnlyDictionary<string, int> KillsByKind => _killsByKind;

    /// <summary>Waves won, each with its ships and the gold held after it.</summary>
    public IReadOnlyList<WaveRecord> Waves => _waves;

    /// <summary>Waves won before the ship went down.</summary>
    public int WavesSurvived => _waves.Count == 0 ? 0 : _waves[^1].Wave;

    public void NoteGoldEarned(int amount)
    {
        if (amount > 0 && !_finished) GoldEarned = SaturatingAdd(GoldEarned, amount);
    }

    public void NoteGoldSpent(int amount)
    {
        if (amount > 0 && !_finished) GoldSpent = SaturatingAdd(GoldSpent, amount);
    }

    public void NoteBuildingBuilt()
    {
        if (!_finished) BuildingsBuilt++;
    }

    public void NoteBuildingLost()
    {
        if (!_finished) BuildingsLost++;
    }

    /// <summary>Hull points an enemy lost (to the player or the towers).</summary>
    public void NoteDamageDealt(int amount)
    {
        if (amount > 0 && !_finished) DamageDealt += amount;
    }

    /// <summary>Hull points the player's ship or buildings lost to the enemy.</summary>
    public void NoteDamageTaken(int amount)
    {
        if (amount > 0 && !_finished) DamageTaken += amount;
    }

    public void NoteKill(string kind)
    {
        if (_finished) return;
        kind ??= string.Empty;
        _killsByKind[kind] = _killsByKind.TryGetValue(kind, out var n) ? n + 1 : 1;
    }

    /// <summary>The run is over: totals stop, and the run is kept as the level's best when it scored more.</summary>
    public void Finish(int levelId, long score)
    {
        if (_finished) return;
        _finished = true;
        var prefs = World.Platform.Preferences;
        var key = BestRunKey(levelId);
        var best = BestRun.Read(prefs.GetString(key));
        if (best is not null && best.Score >= score) return;
        prefs.SetString(key, JsonSerializer.Serialize(BestRun.Of(this, score)));
        prefs.Flush();
    }

    /// <summary>The preference key of a level's best run.</summary>
    public static string BestRunKey(int levelId) => "BestRun_" + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (_finished) return;
        TimePlayed += Time.DeltaTime;
        var enemies = EnemyManager.Instance;
        bool inWave = !enemies.IsInterWave && enemies.GetLastWave() >= 1;
        if (inWave) _waveEnemies = Math.Max(_waveEnemies, enemies.ShipsGenerated);
        // A wave that ends with the interwave opening was won.
        if (_inWave && !inWave && !FlowManager.Instance.IsGameOver && _waves.Count < MaxWaveRecords)
            _waves.Add(new WaveRecord(enemies.GetLastWave(), _waveEnemies, GameManager.Instance.Gold));
        if (!inWave) _waveEnemies = 0;
        _inWave = inWave;
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}

/// <summary>The figures of a level's best run as stored.</summary>
public sealed class BestRun
{
    public long Score { get; set; }
    public int Waves { get; set; }
    public int Kills { get; set; }
    public int GoldEarned { get; set; }
    public int BuildingsBuilt { get; set; }
    public float TimePlayed { get; set; }

    public static BestRun Of(RunStatistics run, long score)
    {
        ArgumentNullException.ThrowIfNull(run);
        int kills = 0;
        foreach (var n in run.KillsByKind.Values) kills += n;
        return new BestRun { Score = score, Waves = run.WavesSurvived, Kills = kills, GoldEarned = run.GoldEarned, BuildingsBuilt = run.BuildingsBuilt, TimePlayed = run.TimePlayed };
    }

    /// <summary>The stored text read back; null for none or for text that is not a best run.</summary>
    public static BestRun? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var run = JsonSerializer.Deserialize<BestRun>(text);
            return run is { Score: >= 0, Waves: >= 0, Kills: >= 0 } && float.IsFinite(run.TimePlayed) ? run : null;
        }
        // Text with half a character (a lone surrogate) cannot be turned into JSON bytes at all.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }
}
