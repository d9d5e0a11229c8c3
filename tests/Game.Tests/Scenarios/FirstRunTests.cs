/*
 * Drives Level_1 through the shared FirstRun helper and checks what winning a wave and losing the
 * ship lead to. FirstRun loads the level with chosen tutorials marked as seen, then offers lookups
 * into the running world and scripted steps: sink ships, dismiss bubbles, press the start button.
 * A test usually sinks a wave, waits for the interwave and taps the start button, in that order,
 * because TapStartWave asserts that the button is showing. Kills are counted over the whole run,
 * not per wave.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Scenarios;

/// <summary>Level_1 played from its first frame the way a player meets it: tutorials, waves, the end of the run.</summary>
internal sealed class FirstRun
{
    public readonly HeadlessHost Host = new(seed: 11, frameDelta: 1f / 30f);

    /// <summary>
    /// Preferences are written before the scene loads so that the level finds them from its first
    /// frame. The value 0 means seen; a key left out stays unset and its tutorial can still open.
    /// </summary>
    public FirstRun(params string[] seenTutorials)
    {
        GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
        foreach (var key in seenTutorials) Host.World.Platform.Preferences.SetInt(key, 0);
        Host.LoadScene("Level_1");
        Host.Step();
    }

    public EnemyManager Enemies => Host.Find<EnemyManager>();
    public UIManager Ui => Host.Find<UIManager>();
    public FlowManager Flow => Host.Find<FlowManager>();
    public WaveGenerator Generator => Host.Find<WaveGenerator>();
    public FakeGameServices Services => (FakeGameServices)Host.World.Platform.GameServices;
    public ShipController Player => Host.Find<GameManager>().PlayerController!.ShipController!;

    public string Text(string key) => RealLevel.Text(Host, key);

    /// <summary>
    /// Compares against the text in the selected language, and only with notices that are still
    /// alive.
    /// </summary>
    public bool Shown(string key) => Host.FindAll<SideNotification>().Any(n => n.IsAlive && n.NotificationText!.Value == Text(key));

    public List<TutorialNotification> Bubbles() => Host.FindAll<TutorialNotification>().Where(b => b.IsAlive).ToList();

    public string Id(AchievementType type) => RealLevel.AchievementId(type);

    /// <summary>Waits until the whole wave is afloat, then sinks ships by a scripted blow until <paramref name="kills"/> are counted.</summary>
    public void SinkUntil(int kills)
    {
        // Ships still waiting in the queue cannot be hit, so the sinking starts only once the
        // generator has sent them all.
        Host.StepUntil(() => Generator.WaveEnded(), 600, "the whole wave afloat");
        while (Enemies.GetKills() < kills)
        {
            // A sunk ship can stay registered while it goes down, so dying ones are passed over.
            // First throws when no other ship is left, so the target must not exceed what the
            // current wave can supply.
            var enemy = Enemies.EnemyShipControllers.First(e => !e.ShipController!.Ship!.Dying).ShipController!;
            int before = Enemies.GetKills();
            enemy.TakeDamage(enemy.Ship!.Health, byPlayer: true);
            // Waits for the count to move before the next blow; otherwise the loop could strike
            // more ships than were asked for.
            Host.StepUntil(() => Enemies.GetKills() > before, 300, "the sunk ship counted");
        }
    }

    /// <summary>
    /// The target is a run total: kills so far, plus ships afloat, plus ships queued. With 3
    /// counted, 1 afloat and 2 queued it is 6.
    /// </summary>
    public void SinkWave() => SinkUntil(Enemies.GetKills() + Enemies.EnemyShipControllers.Count + Generator.ShipQueue.Count);

    public void DismissBubbles()
    {
        // The list is fetched again after each click, since dismissing one bubble can bring up the
        // next in its chain.
        while (Bubbles() is { Count: > 0 } bubbles)
        {
            Host.Click(bubbles[0].DismissButton!);
            Host.Step(20);
        }
    }

    public void TapStartWave()
    {
        var button = Ui.StartWavePanel!.StartWaveEnabledButton!;
        Assert.True(button.GameObject.ActiveInHierarchy, "the start-wave button is shown");
        Host.Click(button);
        Host.Step();
    }
}

public class FirstRunTests
{
    [Fact]
    public void A_wave_won_opens_the_interwave_with_its_sound_notice_reports_and_chain_and_the_button_starts_the_next()
    {
        var run = new FirstRun(PrefKeys.TutorialGameStart);
        // The game-start chain was seen, so the first wave is under way at once.
        Assert.Equal(1, run.Enemies.GetLastWave());
        Assert.False(run.Enemies.IsInterWave);

        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the interwave");
        run.Host.Step(2);

        Assert.Equal(1, run.Host.Find<MusicManager>().WinWaveSoundsPlayed);
        Assert.True(run.Shown("TimeToBuild"));
        Assert.Contains($"UnlockAchievement({run.Id(AchievementType.LuckyMan)})", run.Services.Calls);
        Assert.Contains($"UnlockAchievement({run.Id(AchievementType.Landlubber)})", run.Services.Calls);
        Assert.Contains($"IncrementAchievement({run.Id(AchievementType.KingOfSeas)}, 1)", run.Services.Calls);
        // The first victory opens its own tutorial chain, and the game waits for it.
        var bubble = Assert.Single(run.Bubbles());
        Assert.Equal(GameMode.TutorialMode, run.Flow.GameMode);
        Assert.Equal(0f, run.Host.World.Time.TimeScale);
        // The fallback of 1 makes a missing key fail, so 0 proves that the chain was stored as
        // seen.
        Assert.Equal(0, run.Host.World.Platform.Preferences.GetInt(PrefKeys.TutorialWave1Defeated, 1));

        run.DismissBubbles();
        Assert.NotEqual(GameMode.TutorialMode, run.Flow.GameMode);
        run.TapStartWave();

        Assert.Equal(2, run.Enemies.GetLastWave());
        Assert.Equal(GameMode.PlayMode, run.Flow.GameMode);
        Assert.True(run.Shown("EnemyWaveIncoming"));
        Assert.False(run.Ui.StartWavePanel!.StartWaveEnabledButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Sunk_in_wave_3_after_7_kills_the_run_shows_the_death_panel_reports_30007_and_offers_the_game_over_panel()
    {
        // With the first-victory chain also marked as seen, no bubbles have to be dismissed before
        // the start button is tapped.
        var run = new FirstRun(PrefKeys.TutorialGameStart, PrefKeys.TutorialWave1Defeated);
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the first interwave");
        run.TapStartWave();
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the second interwave");
        run.TapStartWave();
        Assert.Equal(3, run.Enemies.GetLastWave());
        // Seven in all, including those sunk in waves 1 and 2. The score expected below, 30007,
        // fits wave 3 times 10000 plus 7 kills.
        run.SinkUntil(7);

        run.Player.TakeDamage(run.Player.Ship!.Health, byPlayer: false);
        run.Host.Step(2);
        Assert.True(run.Flow.IsGameOver);
        Assert.True(run.Ui.DeathPanel!.GameObject.ActiveSelf);
        Assert.False(run.Ui.GameOverPanel!.GameObject.ActiveSelf);
        // Nothing is reported at the moment of sinking; the score and the game-over panel come
        // only after the delay has run out.
        Assert.DoesNotContain(run.Services.Calls, c => c.StartsWith("ReportScore", StringComparison.Ordinal));

        run.Host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        Assert.Contains($"ReportScore(30007, {run.Host.Find<GameManager>().LevelLeaderboardId})", run.Services.Calls);
        Assert.False(run.Ui.DeathPanel.GameObject.ActiveSelf);
        Assert.True(run.Ui.GameOverPanel.GameObject.ActiveSelf);
        Assert.True(run.Ui.GameOverPanel.RetryButton!.GameObject.ActiveInHierarchy);
    }
}
