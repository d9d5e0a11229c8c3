using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The panel after the score report: retry the level or leave for the menu, over the level's leaderboard.</summary>
public sealed class GameOverPanel : Behaviour
{
    /// <summary>Restarts the level.</summary>
    public Button? RetryButton { get; set; }

    /// <summary>Returns to the main menu.</summary>
    public Button? ExitButton { get; set; }

    /// <summary>The level's leaderboard with the run just ended, shown whenever this panel is.</summary>
    public HighscoresPanelHandler? HighScorePanel { get; set; }

    protected override void Start()
    {
        RetryButton?.OnClick.AddListener(OnRetry);
        ExitButton?.OnClick.AddListener(OnExit);
    }

    protected override void OnEnable()
    {
        HighScorePanel?.Show();
        // After the board took it, the whole screen is what the keys move through.
        World.Ui.Navigation.Scope = GetComponent<RectTransform>();
    }

    protected override void OnDisable()
    {
        if (World.Ui.Navigation.Scope == GetComponent<RectTransform>()) World.Ui.Navigation.Scope = null;
    }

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
