using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The panel shown while the player's ship goes down. Four seconds of game time later it asks for the
/// interstitial, reports the level fail and the score, and when the report comes back, whatever its
/// outcome, gives way to the game-over panel.
/// </summary>
public sealed class DeathPanel : Behaviour
{
    /// <summary>Seconds of game time from the ship going down to the score report.</summary>
    public const float GameOverDelay = 4f;

    private bool _reported;

    /// <summary>The score of a run: wave index × 10000 + kills.</summary>
    public static long Score(int wave, int kills) => wave * 10000L + kills;

    /// <summary>True once the score report came back.</summary>
    public bool ScoreReportCompleted { get; private set; }

    /// <summary>Shows the panel and schedules the score report.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        Invoke(nameof(ShowGameOverPanel), GameOverDelay);
    }

    private void ShowGameOverPanel()
    {
        if (_reported) return;
        _reported = true;
        var platform = World.Platform;
        var enemies = EnemyManager.Instance;
        var services = ServicesManager.Instance;
        services.ShowInterstitialAd();
        platform.Analytics.LevelFail(enemies.GetLastWave().ToString(CultureInfo.InvariantCulture));
        int wave = enemies.GetLastWave();
        int kills = enemies.GetKills();
        RunStatistics.Current?.Finish(LevelManager.Instance.LevelId, Score(wave, kills));
        services.ShowInterstitialAd();
        try
        {
            platform.GameServices.ReportScore(Score(wave, kills), GameManager.Instance.LevelLeaderboardId, OnScoreReported);
        }
        catch (Exception ex)
        {
            // The player must not be left on this panel because the service broke.
            Log.Error($"The score report failed: {ex.Message}");
            OnScoreReported(false);
        }
    }

    private void OnScoreReported(bool success)
    {
        if (ScoreReportCompleted || !IsAlive) return;
        ScoreReportCompleted = true;
        GameObject.SetActive(false);
        UIManager.Instance.GameOverPanel?.GameObject.SetActive(true);
    }
}
