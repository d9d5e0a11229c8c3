namespace Brinewatch.Game;

/// <summary>Keys of the stored preferences.</summary>
public static class PrefKeys
{
    /// <summary>Linear music volume (float).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Linear sound-effects volume (float).</summary>
    public const string SoundsVolume = "SoundsVolume";

    /// <summary>Aim aids shown (1 = on).</summary>
    public const string ShootHelpers = "ShootHelpers";

    /// <summary>Game-start tutorial still to show (1 = ready).</summary>
    public const string TutorialGameStart = "TutorialGameStart";

    /// <summary>First-wave-defeated tutorial still to show.</summary>
    public const string TutorialWave1Defeated = "TutorialWave1Defeated";

    /// <summary>Build-tab tutorial still to show.</summary>
    public const string TutorialBuildTab = "TutorialBuildTab";

    /// <summary>Destroy-tab tutorial still to show.</summary>
    public const string TutorialDestroyTab = "TutorialDestroyTab";

    /// <summary>Ship-tab tutorial still to show.</summary>
    public const string TutorialShipTab = "TutorialShipTab";

    /// <summary>Fix-all-button tutorial still to show.</summary>
    public const string TutorialFixAllButton = "TutorialFixAllButton";

    /// <summary>Mines tutorial still to show.</summary>
    public const string TutorialMines = "TutorialMines";

    /// <summary>The JSON text of the local high-score record.</summary>
    public const string Highscores = "Highscores";

    /// <summary>The seven tutorial keys, in the order the tutorial toggle writes and tests them.</summary>
    public static IReadOnlyList<string> TutorialKeys { get; } = Array.AsReadOnly(
    [
        TutorialGameStart,
        TutorialWave1Defeated,
        TutorialBuildTab,
        TutorialDestroyTab,
        TutorialShipTab,
        TutorialFixAllButton,
        TutorialMines,
    ]);
}
