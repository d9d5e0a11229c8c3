/*
 * Plays a run without a screen and checks the statistics it leaves behind, then checks the rule by
 * which a finished run replaces the stored best one. The first test steps a run to defeat in
 * LostInWaveThree and compares the RunStatistics component, the panel that shows it and the record
 * in the preferences. The second skips play: it seeds the record, calls Finish directly and reads
 * the record back.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Scenarios;

public class RunStatisticsTests
{
    // Two waves won with kills, gold collected and spent, then the ship goes down in the third.
    private static FirstRun LostInWaveThree()
    {
        var run = new FirstRun(PrefKeys.TutorialGameStart, PrefKeys.TutorialWave1Defeated);
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the first interwave");
        GameManager.Instance.AddGold(300);
        // Spending less than was added keeps the two totals apart: at least 300 earned, exactly
        // 120 spent.
        Assert.True(GameManager.Instance.TrySpendGold(120));
        run.TapStartWave();
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the second interwave");
        run.TapStartWave();
        // The target is worked out once, before the sinking starts, so the third wave adds a kill
        // without being won.
        run.SinkUntil(run.Enemies.GetKills() + 1);
        // Damage equal to all the health left is enough to lose the ship at once.
        run.Player.TakeDamage(run.Player.Ship!.Health, byPlayer: false);
        run.Host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        Assert.True(run.Ui.GameOverPanel!.GameObject.ActiveSelf);
        return run;
    }

    [Fact]
    public void The_game_over_screen_shows_what_the_run_did_and_keeps_the_best_run_of_the_level()
    {
        var run = LostInWaveThree();
        var stats = run.Host.Find<RunStatistics>();
        int kills = run.Enemies.GetKills();
        Assert.Equal(2, stats.WavesSurvived);
        // Wave 3 was started but not won, so it has no entry here.
        Assert.Equal([1, 2], stats.Waves.Select(w => w.Wave));
        Assert.All(stats.Waves, w => Assert.True(w.Enemies > 0));
        Assert.Equal(kills, stats.KillsByKind.Values.Sum());
        Assert.All(stats.KillsByKind.Keys, kind => Assert.Contains(kind, RealLevel.Data.Ships.Select(s => s.Name)));
        // Only a lower bound, because the run may earn gold besides the 300 added by hand.
        Assert.True(stats.GoldEarned >= 300);
        Assert.Equal(120, stats.GoldSpent);
        Assert.True(stats.DamageTaken > 0);
        Assert.True(stats.TimePlayed > 0f);

        var toggle = run.Host.Find<GameOverViewToggle>();
        Assert.False(toggle.ShowsStatistics);
        run.Host.Click(toggle.ToggleButton!);
        Assert.True(toggle.ShowsStatistics);
        // The board's tabs are under the statistics now: a tap there lands on the cover.
        var tab = run.Host.FindObject("Friends", includeInactive: true);
        Assert.IsNotType<Button>(run.Host.World.Ui.PressTargetAt(tab.GetComponent<RectTransform>()!.ScreenCenter));
        var panel = run.Host.Find<RunStatisticsPanel>();
        Assert.Equal("2", panel.WavesSurvived!.Value);
        Assert.Equal("120", panel.GoldSpent!.Value);
        Assert.Contains("×", panel.KillsByKind!.Value);
        // Two waves won: a bar and a dot for each.
        Assert.Equal(4, panel.Plot!.Transform.ChildCount);
        run.Host.Click(toggle.ToggleButton!);
        Assert.False(toggle.ShowsStatistics);
        Assert.IsType<Button>(run.Host.World.Ui.PressTargetAt(tab.GetComponent<RectTransform>()!.ScreenCenter));

        var best = BestRun.Read(run.Host.World.Platform.Preferences.GetString(RunStatistics.BestRunKey(1)));
        Assert.NotNull(best);
        // The score is computed from the wave reached, 3, while the record's wave count holds the
        // waves won, 2.
        Assert.Equal((DeathPanel.Score(3, kills), 2, kills), (best.Score, best.Waves, best.Kills));
    }

    [Theory]
    // a stored best run's text -> whether a run scoring 30004 replaces it
    [InlineData(null, true)]
    [InlineData("{\"Score\":50000,\"Waves\":4}", false)]
    [InlineData("{\"Score\":20000,\"Waves\":1}", true)]
    [InlineData("not json", true)]
    [InlineData("{\"Score\":-3}", true)]
    public void A_run_replaces_the_best_only_when_it_scored_more_and_a_broken_record_counts_as_none(string? stored, bool replaced)
    {
        var host = new HeadlessHost();
        var prefs = host.World.Platform.Preferences;
        if (stored is not null) prefs.SetString(RunStatistics.BestRunKey(2), stored);
        var stats = new GameObject(host.World, "RunStatistics").AddComponent<RunStatistics>();
        // The level number must match the one in the seeded key, or the run would be compared with
        // a different record.
        stats.Finish(2, 30004);
        var now = BestRun.Read(prefs.GetString(RunStatistics.BestRunKey(2)));
        // With 50000 stored the old record stays and the comparison is false; with 20000 it
        // becomes 30004. An unreadable result gives null, which also compares as false.
        Assert.Equal(replaced, now?.Score == 30004);
        // A finished run counts nothing more.
        stats.NoteGoldEarned(50);
        Assert.Equal(0, stats.GoldEarned);
    }
}
