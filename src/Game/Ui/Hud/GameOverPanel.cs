using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The panel after the score report: retry the level or leave for the menu, over the run's score.</summary>
public sealed class GameOverPanel : Behaviour
{
    /// <summary>Restarts the level.</summary>
    public Button? RetryButton { get; set; }

    /// <summary>Returns to the main menu.</summary>
    public Button? ExitButton { get; set; }

    /// <summary>The scores shown while the panel is up.</summary>
    public GameObject? HighScorePanel { get; set; }

    protected override void Start()
    {
        RetryButton?.OnClick.AddListener(OnRetry);
        ExitButton?.OnClick.AddListener(OnExit);
    }

    protected override void OnEnable() => HighScorePanel?.SetActive(true);

    /// <summary>Loads this level again, with the start-game sound.</summary>
    public void OnRetry()
    {
        var levels = LevelManager.Instance;
        levels.StartLevelId(levels.LevelId, false);
        AudioManager.Instance.PlayStartGameSfx();
    }

    /// <summary>Loads the main menu, with the press sound.</summary>
    public void OnExit()
    {
        LevelManager.Instance.StartMenu();
        AudioManager.Instance.PlayPressSfx();
    }
}

/// <summary>
/// The scores on the game-over panel: the wave and kills of the run just ended, its score, and the
/// best score the game service holds for the level.
/// </summary>
public sealed class RunScorePanel : Behaviour
{
    /// <summary>Shown until the service answers, and when it has no score for the level.</summary>
    public const string NoBest = "–";

    private int _request;

    /// <summary>The run's wave index.</summary>
    public Text? CurrentWaveText { get; set; }

    /// <summary>The run's kills.</summary>
    public Text? CurrentKillText { get; set; }

    /// <summary>The run's score.</summary>
    public Text? ScoreText { get; set; }

    /// <summary>The level's best score.</summary>
    public Text? BestText { get; set; }

    /// <summary>The best score the service returned, or null.</summary>
    public long? Best { get; private set; }

    protected override void OnEnable()
    {
        var enemies = EnemyManager.Instance;
        int wave = enemies.GetLastWave(), kills = enemies.GetKills();
        CurrentWaveText?.SetNumber(wave, null);
        CurrentKillText?.SetNumber(kills, null);
        if (ScoreText is not null) ScoreText.Value = DeathPanel.Score(wave, kills).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Best = null;
        if (BestText is not null) BestText.Value = NoBest;
        int request = ++_request;
        try
        {
            World.Platform.GameServices.LoadScores(GameManager.Instance.LevelLeaderboardId, LeaderboardStart.TopScores, 1,
                LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, data => OnBestLoaded(request, data));
        }
        catch (Exception ex)
        {
            Log.Warning($"The level's best score could not be loaded: {ex.Message}");
        }
    }

    private void OnBestLoaded(int request, LeaderboardScoreData data)
    {
        // A late answer for an earlier showing, or for a panel already gone, changes nothing.
        if (request != _request || !IsAlive) return;
        if (!data.Succeeded || data.Scores.Count == 0) return;
        long best = data.Scores[0].Value;
        Best = best;
        if (BestText is not null) BestText.Value = best.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
