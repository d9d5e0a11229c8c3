using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Runs the wave cycle of a level and keeps the registries the enemy AI works on. It opens the interwave
/// once no enemy is afloat and none waits to be spawned, starts the next wave when asked, counts waves and
/// kills (the score), and drives the wave panels, music, notices, achievements and the per-wave event.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    /// <summary>The string table the wave notices come from.</summary>
    public const string StringTable = "String Localization Table";

    /// <summary>Notice key shown when the interwave opens after a wave.</summary>
    public const string TimeToBuildKey = "TimeToBuild";

    /// <summary>Notice key shown when a wave starts.</summary>
    public const string EnemyWaveIncomingKey = "EnemyWaveIncoming";

    /// <summary>Analytics event sent when a wave starts.</summary>
    public const string NewWaveEvent = "New Wave";

    /// <summary>Parameter of <see cref="NewWaveEvent"/>: the number of the wave that starts.</summary>
    public const string WaveNumberParameter = "wave number";

    /// <summary>Parameter of <see cref="NewWaveEvent"/>: gold plus the value of the buildings.</summary>
    public const string PlayerValueParameter = "player gold and assets";

    /// <summary>One wave index is worth this many kills in the score.</summary>
    public const long WaveScore = 10000;

    private static readonly AchievementType[] SurvivorAchievements =
    [
        AchievementType.SurvivorI, AchievementType.SurvivorII, AchievementType.SurvivorIII,
        AchievementType.SurvivorIV, AchievementType.SurvivorV,
    ];

    /// <summary>Everything that brakes or repels enemy ships (level data gives the first entries).</summary>
    public List<Attractor> Attractors = new();

    /// <summary>What enemies may choose to attack (level data gives the first entries).</summary>
    public List<Attractor> Targets = new();

    /// <summary>The enemy ships afloat.</summary>
    public List<EnemyShipController> EnemyShipControllers = new();

    private int _enemiesLeft;
    private bool _interWave;
    private int _kills;
    private WaveGenerator? _waveGenerator;
    private int _waveIndex;

    /// <summary>The level's wave generator (level data). Without one every wave is empty.</summary>
    public WaveGenerator? WaveGenerator
    {
        get => _waveGenerator;
        set => _waveGenerator = value;
    }

    /// <summary>True while the interwave (the building phase) is open.</summary>
    public bool IsInterWave => _interWave;

    /// <summary>Ships of the running wave not yet sunk.</summary>
    public int EnemiesLeft => _enemiesLeft;

    /// <summary>Raised with the localized text of each wave notice as it is handed to the notifications.</summary>
    internal event Action<string>? WaveNoticeShown;

    internal int ShipsGenerated => _waveGenerator?.ShipsGenerated ?? 0;

    // With no generator there is nothing left to spawn.
    private bool WaveEnded => _waveGenerator is null || _waveGenerator.WaveEnded();

    protected override void Update()
    {
        if (EnemyShipControllers.Count == 0 && WaveEnded && !_interWave && !FlowManager.Instance.IsGameOver && Time.TimeScale > 0f)
            StartInterWave();
    }

    private void StartInterWave()
    {
        _interWave = true;
        GameManager.Instance.RaiseBonusUpdate();
        var ui = UIManager.Instance;
        ui.EnemiesNumberPanel?.UpdateView(0, 0);
        ui.StartWavePanel?.UpdateView(true);
        var achievements = AchievementsManager.Instance;
        if (_waveIndex >= 1)
        {
            MusicManager.Instance.PlayWinWaveSound();
            ShowWaveNotice(TimeToBuildKey);
            achievements.Increment(AchievementType.LuckyMan, -1);
            achievements.Increment(AchievementType.Landlubber, -1);
            achievements.Increment(AchievementType.KingOfSeas, 1);
        }
        MusicManager.Instance.PlayInterWaveMusic();
        if (_waveIndex == 1) TutorialManager.Instance.ShowMessage(TutorialMessageContext.Wave1Defeated1);
        if (SurvivorFor(_waveIndex) is { } survivor) achievements.Increment(survivor, -1);
        var flow = FlowManager.Instance;
        flow.InterwavePanelHandler?.ShowView();
        flow.BuyPanelHandler?.GameObject.SetActive(false);
        ui.StartWavePanel?.UpdateView(true);
    }

    /// <summary>The survivor achievement earned by opening the interwave at a wave index, if any.</summary>
    public static AchievementType? SurvivorFor(int waveIndex)
    {
        if (waveIndex < 10 || waveIndex % 10 != 0 || waveIndex / 10 > SurvivorAchievements.Length) return null;
        return SurvivorAchievements[waveIndex / 10 - 1];
    }

    /// <summary>Closes the interwave and starts the next wave. Its callers offer it only during the interwave.</summary>
    public void EndInterWave()
    {
        int wave = _waveIndex;
        _interWave = false;
        _waveIndex = wave + 1;
        _waveGenerator?.GenerateWaves(wave);
        ShowWaveNotice(EnemyWaveIncomingKey);
        _enemiesLeft = ShipsGenerated;
        var ui = UIManager.Instance;
        ui.EnemiesNumberPanel?.UpdateView(_enemiesLeft, ShipsGenerated);
        var flow = FlowManager.Instance;
        flow.SetMode(GameMode.PlayMode, false);
        ui.WaveNumberPanel?.UpdateView(_waveIndex);
        ui.StartWavePanel?.UpdateView(false);
        ui.StartWavePanel?.UpdateView(false);
        flow.InterwavePanelHandler?.HideView();
        flow.BuyPanelHandler?.GameObject.SetActive(false);
        MusicManager.Instance.PlayWaveMusic();
        var achievements = AchievementsManager.Instance;
        achievements.Unblock(AchievementType.LuckyMan);
        achievements.Unblock(AchievementType.Landlubber);
        World.Platform.Analytics.CustomEvent(NewWaveEvent, new Dictionary<string, object>
        {
            [WaveNumberParameter] = _waveIndex,
            [PlayerValueParameter] = GameManager.Instance.GetPlayerValue(),
        });
    }

    // The text is shown at once when the table is already loaded, else when the lookup completes.
    private void ShowWaveNotice(string key)
    {
        var lookup = World.Platform.Localization.GetLocalizedStringAsync(StringTable, key);
        if (lookup.IsDone) ShowSideNotification(lookup);
        else lookup.Completed += ShowSideNotification;
    }

    private void ShowSideNotification(LocalizedStringOperation lookup)
    {
        // A level torn down while the lookup was out has no notifications left to show it.
        if (!IsAlive) return;
        NotificationManager.Instance.ShowNotification(NotificationManager.NotificationType.Side, lookup.Result, false, false, null);
        WaveNoticeShown?.Invoke(lookup.Result);
    }

    /// <summary>The wave the start-wave button will send, as the generator will compose it; asking changes nothing.</summary>
    public WavePreview NextWavePreview() => _waveGenerator?.PreviewWave(_waveIndex) ?? WavePreview.Empty;

    /// <summary>Changes the wave index only (debug overlay).</summary>
    public void ChangeWaveNumber(int waveChange) => _waveIndex += waveChange;

    /// <summary>Waves started: 0 before the first wave, 1 from its start until the second starts, and so on.</summary>
    public int GetLastWave() => _waveIndex;

    /// <summary>Enemy ships sunk in this run.</summary>
    public int GetKills() => _kills;

    /// <summary>The run's score: wave index × 10000 + kills.</summary>
    public long GetScore() => _waveIndex * WaveScore + _kills;

    /// <summary>A ship prepared as an enemy.</summary>
    public void NotifyEnemyShipAdded(EnemyShipController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Attractor is { } a) Attractors.Add(a);
        EnemyShipControllers.Add(c);
    }

    /// <summary>An enemy ship at the end of its sinking: one more kill, whoever sank it.</summary>
    public void NotifyEnemyShipRemoved(EnemyShipController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Attractor is { } a) Attractors.Remove(a);
        EnemyShipControllers.Remove(c);
        _kills++;
        _enemiesLeft--;
        UIManager.Instance.EnemiesNumberPanel?.UpdateView(_enemiesLeft, ShipsGenerated);
        AchievementsManager.Instance.Increment(AchievementType.DeadMenTellNoTales, 1);
    }

    /// <summary>A building put up: it brakes ships and may be attacked.</summary>
    public void NotifyTargetAdded(Attractor a)
    {
        Attractors.Add(a);
        Targets.Add(a);
    }

    /// <summary>A building gone.</summary>
    public void NotifyTargetRemoved(Attractor a)
    {
        Attractors.Remove(a);
        Targets.Remove(a);
    }

    /// <summary>A mine or a cannonball in play.</summary>
    public void NotifyAttractorAdded(Attractor a) => Attractors.Add(a);

    /// <summary>A mine or a cannonball gone.</summary>
    public void NotifyAttractorRemoved(Attractor a) => Attractors.Remove(a);
}
