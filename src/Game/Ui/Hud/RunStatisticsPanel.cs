using System.Globalization;
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The run's statistics on the game-over screen, in place of the leaderboard while its button says so: the
/// figures of <see cref="RunStatistics"/>, the ships sunk by kind, a plot of ships and gold per wave (bars for
/// the ships, dots for the gold, each against its own scale) and the level's best run.
/// </summary>
public sealed class RunStatisticsPanel : Behaviour
{
    /// <summary>Waves the plot shows at most: the last ones.</summary>
    public const int PlotWaves = 30;

    private readonly List<GameObject> _plotted = new();

    public Text? WavesSurvived { get; set; }
    public Text? TimePlayed { get; set; }
    public Text? GoldEarned { get; set; }
    public Text? GoldSpent { get; set; }
    public Text? BuildingsBuilt { get; set; }
    public Text? BuildingsLost { get; set; }
    public Text? DamageDealt { get; set; }
    public Text? DamageTaken { get; set; }

    /// <summary>"Raider Sloop ×3 · Pirate Brig ×1".</summary>
    public Text? KillsByKind { get; set; }

    /// <summary>The level's best run in one line.</summary>
    public Text? BestRunText { get; set; }

    /// <summary>The area the bars and dots go in.</summary>
    public RectTransform? Plot { get; set; }

    /// <summary>The level whose best run shows.</summary>
    public int LevelId { get; set; }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the figures as they are now.</summary>
    public void Refresh()
    {
        var run = RunStatistics.Current;
        if (run is null) return;
        WavesSurvived?.SetNumber(run.WavesSurvived);
        TimePlayed?.SetText(Clock(run.TimePlayed));
        GoldEarned?.SetNumber(run.GoldEarned);
        GoldSpent?.SetNumber(run.GoldSpent);
        BuildingsBuilt?.SetNumber(run.BuildingsBuilt);
        BuildingsLost?.SetNumber(run.BuildingsLost);
        DamageDealt?.SetText(run.DamageDealt.ToString(CultureInfo.InvariantCulture));
        DamageTaken?.SetText(run.DamageTaken.ToString(CultureInfo.InvariantCulture));
        KillsByKind?.SetText(run.KillsByKind.Count == 0 ? "–" : string.Join("  ·  ", run.KillsByKind.Select(static k => $"{k.Key} ×{k.Value}")));
        if (BestRunText is { } best)
        {
            var stored = BestRun.Read(World.Platform.Preferences.GetString(RunStatistics.BestRunKey(LevelId)));
            var localization = World.Platform.Localization;
            string line = localization.TryGetString(LocalizedText.TableName, "StatsBestRunLine", out var format) ? format : "{0} · {1} · {2} · {3}";
            best.SetText(stored is null ? "–" : Format(line, stored.Waves, stored.Kills, stored.GoldEarned, Clock(stored.TimePlayed)));
        }
        DrawPlot(run.Waves);
    }

    private void DrawPlot(IReadOnlyList<WaveRecord> waves)
    {
        foreach (var old in _plotted) old.Destroy();
        _plotted.Clear();
        if (Plot is not { } plot || waves.Count == 0) return;
        int first = Math.Max(0, waves.Count - PlotWaves), count = waves.Count - first;
        int mostShips = 1, mostGold = 1;
        for (int i = first; i < waves.Count; i++)
        {
            mostShips = Math.Max(mostShips, waves[i].Enemies);
            mostGold = Math.Max(mostGold, waves[i].Gold);
        }
        var size = plot.Rect.Size;
        // Bars keep a readable width: a short run is drawn from the left, not stretched across.
        float slot = MathF.Min(size.X / count, 48f);
        for (int i = 0; i < count; i++)
        {
            var record = waves[first + i];
            float height = MathF.Max(2f, size.Y * record.Enemies / mostShips);
            var bar = UiFactory.CreateImage(plot, "Ships " + record.Wave, null, UiStyle.Danger.WithAlpha(0.75f));
            bar.RaycastTarget = false;
            bar.RectTransform.Place(Vector2.Zero, new Vector2(i * slot + slot * 0.2f, 0f), new Vector2(MathF.Max(2f, slot * 0.6f), height));
            _plotted.Add(bar.GameObject);
            var dot = UiFactory.CreateImage(plot, "Gold " + record.Wave, Sprite.Circle, UiStyle.Gold);
            dot.RaycastTarget = false;
            float y = size.Y * record.Gold / mostGold;
            dot.RectTransform.Place(Vector2.Zero, new Vector2(i * slot + slot * 0.5f - 5f, y - 5f), new Vector2(10f, 10f));
            _plotted.Add(dot.GameObject);
        }
    }

    // A table entry with other placeholders than the game's shows as it is rather than failing.
    private static string Format(string format, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static string Clock(float seconds)
    {
        int whole = (int)MathF.Max(0f, MathF.Min(seconds, 359999f));
        return $"{whole / 60}:{whole % 60:00}";
    }
}

/// <summary>Flips the game-over screen between the leaderboard and the run's statistics, laid over it.</summary>
public sealed class GameOverViewToggle : Behaviour
{
    public Button? ToggleButton { get; set; }
    public Text? ToggleLabel { get; set; }
    public HighscoresPanelHandler? Board { get; set; }
    public GameObject? Statistics { get; set; }

    /// <summary>True while the statistics show.</summary>
    public bool ShowsStatistics => Statistics is { ActiveSelf: true };

    public void Toggle() => ShowStatistics(!ShowsStatistics);

    // The board lives on the game-over panel itself, so it stays; the statistics cover its place.
    public void ShowStatistics(bool statistics)
    {
        Statistics?.SetActive(statistics);
        if (ToggleLabel is { } label) LocalizedLabel.Attach(label, statistics ? "GameOverShowBoard" : "GameOverShowStatistics");
    }

    protected override void Awake()
    {
        ToggleButton?.OnClick.AddListener(Toggle);
        ToggleButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
    }

    // Each showing of the screen starts on the leaderboard.
    protected override void OnEnable() => ShowStatistics(false);
}
