/*
 * Plays the wave cycle of the shipped Level_1 on a headless host and checks what the interwave,
 * notices, achievements, score and analytics do at each turn. WaveLevel loads the scene and
 * records the notices. Start then runs the first frame, which opens the interwave, and puts a ship
 * in play; FightWave goes from one interwave to the next by starting a wave, sinking it and
 * waiting. Tests that fight therefore call Start once before any FightWave. Two tests stand apart:
 * one checks the survivor ranks directly, the other loads each shipped level to check its wiring.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Enemies;

/// <summary>Level_1 from the shipped data, loaded but not yet run, with the wave notices and service calls recorded.</summary>
internal sealed class WaveLevel
{
    /// <summary>
    /// Loaded once and shared by the tests here, so a test that changed it would change the levels
    /// the others load.
    /// </summary>
    public static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    public readonly HeadlessHost Host;
    public readonly EnemyManager Enemies;
    public readonly WaveGenerator Generator;
    public readonly FlowManager Flow;
    public readonly List<string> Notices = new();

    public WaveLevel()
    {
        // A fixed seed and frame length make each run repeat the same spawns and timing.
        Host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        // The scenes must be registered before one can be loaded by name, and the managers below
        // can be found only after the load.
        GameScenes.RegisterAll(Host.World.Scenes, Data);
        Host.LoadScene("Level_1");
        Enemies = Host.Find<EnemyManager>();
        Generator = Host.Find<WaveGenerator>();
        Flow = Host.Find<FlowManager>();
        // Subscribed before the first frame runs, so a notice shown in that frame is recorded too.
        Enemies.WaveNoticeShown += Notices.Add;
        // The player's controller hands the first wave to the game-start tutorial; these scenarios start
        // every wave themselves, so it stays off and the ship it would sail is put in by hand.
        Host.Find<GameManager>().PlayerController!.Enabled = false;
    }

    public FakeGameServices Services => (FakeGameServices)Host.World.Platform.GameServices;
    public FakeAnalytics Analytics => (FakeAnalytics)Host.World.Platform.Analytics;
    public MusicManager Music => Host.Find<MusicManager>();

    /// <summary>The text a notice key shows in the selected language (the key itself where the table lacks it).</summary>
    public string Text(string key) => RealLevel.Text(Host, key);

    public static string Id(AchievementType type) => RealLevel.AchievementId(type);

    /// <summary>
    /// Counts exact calls rather than asking whether one came, so a rank reported twice shows as 2.
    /// </summary>
    public int Unlocks(AchievementType type) => Services.Calls.Count(c => c == $"UnlockAchievement({Id(type)})");

    /// <summary>
    /// Matches steps of exactly 1; a single call with a larger step would not be counted.
    /// </summary>
    public int Steps(AchievementType type) => Services.Calls.Count(c => c == $"IncrementAchievement({Id(type)}, 1)");

    /// <summary>Runs the first frame and puts the player's gunboat into play.</summary>
    public Ship Start()
    {
        // This frame opens the first interwave, the state FightWave and EndInterWave start from.
        Host.Step();
        var pool = Host.Find<ObjectPooler>();
        var controller = Host.Find<GameManager>().PlayerController!;
        var player = (Ship)pool.GetEntity("Gunboat White")!;
        controller.SetShip(player, controller.Transform);
        return player;
    }

    /// <summary>Starts the next wave, waits for all of it to be afloat, sinks every ship and waits for the interwave.</summary>
    public void FightWave(Action? duringWave = null)
    {
        // The interwave is open at this point: Start's frame opens the first one, and the wait at
        // the end of this method leaves the next one open.
        Enemies.EndInterWave();
        Host.StepUntil(() => Generator.WaveEnded(), 600, "the whole wave afloat");
        // The loop below sinks what is registered here, so a ship missing from the list would stay
        // afloat and the interwave would never come.
        Assert.Equal(Generator.ShipsGenerated, Enemies.EnemyShipControllers.Count);
        duringWave?.Invoke();
        // Works on a copy, so ships may leave the registry while the loop is sinking them.
        foreach (var enemy in Enemies.EnemyShipControllers.ToList())
        {
            var ship = enemy.ShipController!;
            // Damage equal to the remaining health sinks the ship in one hit, and byPlayer credits
            // it to the player, which the kill counts and score rely on.
            ship.TakeDamage(ship.Ship!.Health, byPlayer: true);
        }
        Host.StepUntil(() => Enemies.IsInterWave, 300, "the interwave after the wave");
    }
}

public class WaveCycleTests
{
    private static readonly AchievementType[] WaveEndReports = [AchievementType.LuckyMan, AchievementType.Landlubber, AchievementType.KingOfSeas];

    [Fact]
    public void The_first_interwave_opens_in_the_first_running_frame_at_wave_0_without_a_victory()
    {
        var level = new WaveLevel();
        Assert.False(level.Enemies.IsInterWave);
        level.Host.Step();

        Assert.True(level.Enemies.IsInterWave);
        Assert.Equal(0, level.Enemies.GetLastWave());
        Assert.Equal(0, level.Music.WinWaveSoundsPlayed);
        // Notices can arrive some frames late, when their string table has loaded, so a few more
        // frames run before their absence is checked.
        level.Host.Step(3);
        Assert.Empty(level.Notices);
        Assert.All(WaveEndReports, t => Assert.DoesNotContain(level.Services.Calls, c => c.Contains(WaveLevel.Id(t))));
        Assert.True(level.Flow.InterwavePanelHandler!.GameObject.ActiveSelf);
        Assert.False(level.Flow.BuyPanelHandler!.GameObject.ActiveSelf);
        Assert.Empty(level.Host.Errors);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_interwave_waits_while_time_is_stopped_and_never_opens_after_game_over(bool paused, bool over, bool opens)
    {
        var level = new WaveLevel();
        // Time is stopped, or the game ended, before the first frame, so what is held back is the
        // interwave which that frame would otherwise open.
        if (paused) level.Host.World.Time.TimeScale = 0f;
        if (over) level.Flow.GameOver();
        level.Host.Step(5);
        Assert.Equal(opens, level.Enemies.IsInterWave);
        Assert.Empty(level.Enemies.EnemyShipControllers);
    }

    [Theory]
    // A clean wave earns both; a hit on the player's ship costs LuckyMan, firing costs Landlubber.
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 0, 1)]
    [InlineData(false, true, 1, 0)]
    public void Sinking_the_last_ship_of_wave_1_opens_the_interwave_with_the_victory(bool playerHit, bool playerFired, int luckyMan, int landlubber)
    {
        var level = new WaveLevel();
        var player = level.Start();
        // The hit or shot falls between the start of the wave and its end, so the block counts
        // against this very wave.
        level.FightWave(() =>
        {
            if (playerHit) player.ShipController!.TakeDamage(1, byPlayer: false);
            // What the fire command does, whether or not a ball leaves.
            if (playerFired) AchievementsManager.Instance.Block(AchievementType.Landlubber);
        });

        Assert.Equal(1, level.Enemies.GetLastWave());
        Assert.Equal(1, level.Music.WinWaveSoundsPlayed);
        // Two notices exactly: one at the start of the wave, one at the interwave after it. The
        // interwave before wave 1 adds none.
        Assert.Equal([level.Text("EnemyWaveIncoming"), level.Text("TimeToBuild")], level.Notices);
        Assert.Equal(luckyMan, level.Unlocks(AchievementType.LuckyMan));
        Assert.Equal(landlubber, level.Unlocks(AchievementType.Landlubber));
        // KingOfSeas steps once for the wave, while DeadMenTellNoTales steps once for each ship
        // sunk.
        Assert.Equal(1, level.Steps(AchievementType.KingOfSeas));
        Assert.Equal(level.Generator.ShipsGenerated, level.Steps(AchievementType.DeadMenTellNoTales));
        Assert.Equal(level.Generator.ShipsGenerated, level.Enemies.GetKills());
        Assert.Equal(0, level.Enemies.EnemiesLeft);
        // The reports come in their order: the lucky one, the landlubber, then the king.
        var reports = level.Services.Calls.Where(c => WaveEndReports.Any(t => c.Contains(WaveLevel.Id(t)))).ToList();
        // Counting from the end finds the king in each row, whether two reports came before it or
        // a block left just one.
        Assert.Equal($"IncrementAchievement({WaveLevel.Id(AchievementType.KingOfSeas)}, 1)", reports[^1]);
        Assert.True(level.Flow.InterwavePanelHandler!.GameObject.ActiveSelf);
        Assert.False(level.Flow.BuyPanelHandler!.GameObject.ActiveSelf);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_next_wave_clears_the_blocks_of_the_wave_before()
    {
        var level = new WaveLevel();
        var player = level.Start();
        level.FightWave(() => player.ShipController!.TakeDamage(1, byPlayer: false));
        Assert.Equal(0, level.Unlocks(AchievementType.LuckyMan));
        level.FightWave();
        Assert.Equal(1, level.Unlocks(AchievementType.LuckyMan));
        // Counts run over the whole level: Landlubber was reported after both waves, while
        // LuckyMan was blocked in the first and came only after the second.
        Assert.Equal(2, level.Unlocks(AchievementType.Landlubber));
    }

    [Fact]
    public void Kills_and_the_wave_index_make_the_score()
    {
        var level = new WaveLevel();
        level.Start();
        for (int wave = 1; wave <= 3; wave++) level.FightWave();

        // Level_1's curve gives 3, 5 and 8 strength: one, two and four of its 2-point raiders.
        Assert.Equal(3, level.Enemies.GetLastWave());
        Assert.Equal(7, level.Enemies.GetKills());
        // 3 × 10000 for the waves plus 7 for the kills.
        Assert.Equal(30007L, level.Enemies.GetScore());
        Assert.Equal(3, level.Steps(AchievementType.KingOfSeas));
        Assert.Equal(7, level.Steps(AchievementType.DeadMenTellNoTales));
    }

    [Fact]
    public void Starting_a_wave_queues_it_announces_it_and_reports_it()
    {
        var level = new WaveLevel();
        level.Start();
        // Gives the player a known minimum of gold, so the value reported with the wave cannot
        // pass as a zero.
        level.Host.Find<GameManager>().AddGold(120);
        level.Enemies.EndInterWave();

        Assert.False(level.Enemies.IsInterWave);
        Assert.Equal(1, level.Enemies.GetLastWave());
        // EnemiesLeft already includes ships still waiting in the queue: no frame has run since
        // the wave started, so none is afloat yet.
        Assert.Equal(level.Generator.ShipsGenerated, level.Enemies.EnemiesLeft);
        Assert.Equal(level.Generator.ShipsGenerated, level.Generator.ShipQueue.Count);
        Assert.True(level.Generator.ShipsGenerated > 0);
        Assert.False(level.Flow.InterwavePanelHandler!.GameObject.ActiveSelf);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        int value = level.Host.Find<GameManager>().GetPlayerValue();
        Assert.True(value >= 120);
        // The event has to be the latest analytics call. The doubled braces are literal ones in
        // the interpolated string.
        Assert.Equal($"CustomEvent(New Wave, {{wave number=1, player gold and assets={value}}})", level.Analytics.Calls[^1]);
        // The string table loads on a later frame; the notice follows it.
        level.Host.Step();
        Assert.Equal([level.Text("EnemyWaveIncoming")], level.Notices);
    }

    [Fact]
    public void A_wave_started_from_the_build_menu_returns_to_play()
    {
        var level = new WaveLevel();
        level.Start();
        // Entering the build menu takes the game out of play mode; starting the wave must restore
        // the mode, the camera and the player's input together.
        level.Flow.SetMode(GameMode.BuilderMode, false);
        level.Enemies.EndInterWave();
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.Equal(CameraMode.FollowPlayer, level.Host.Find<CameraManager>().CameraMode);
        Assert.True(level.Host.Find<GameManager>().PlayerController!.UpdateInput);
    }

    [Fact]
    public void A_loaded_string_table_shows_the_notice_at_once_in_the_player_language()
    {
        var level = new WaveLevel();
        var strings = new LocaleStrings("en", "English");
        strings.Set(EnemyManager.StringTable, "EnemyWaveIncoming", "Sails on the horizon!");
        strings.Set(EnemyManager.StringTable, "TimeToBuild", "Time to build");
        var localization = new LocalizationService([strings], new Log());
        // The service is swapped in before the first frame, so the notices of this level already
        // read from it.
        level.Host.World.Platform.Localization = localization;
        // Any lookup loads the table for the ones after it.
        localization.GetLocalizedStringAsync(EnemyManager.StringTable, "TimeToBuild");
        level.Start();

        // No frame runs between this call and the check: with the table loaded, the notice must be
        // shown inside the call itself.
        level.Enemies.EndInterWave();
        Assert.Equal(["Sails on the horizon!"], level.Notices);
    }

    [Theory]
    // Index before the wave (changed by the debug overlay), then the survivor rank the interwave after it reports.
    [InlineData(9, AchievementType.SurvivorI)]
    [InlineData(10, null)]
    [InlineData(19, AchievementType.SurvivorII)]
    public void The_interwave_after_every_tenth_wave_reports_a_survivor(int indexBefore, AchievementType? survivor)
    {
        var level = new WaveLevel();
        level.Start();
        // Adds to the index, which is 0 here, and the fight then moves it on by one. Row 9 ends
        // wave 10 and earns SurvivorI; row 10 ends wave 11 and earns nothing.
        level.Enemies.ChangeWaveNumber(indexBefore);
        level.FightWave();

        var survivors = new[] { AchievementType.SurvivorI, AchievementType.SurvivorII, AchievementType.SurvivorIII, AchievementType.SurvivorIV, AchievementType.SurvivorV };
        // Looks at all five ranks, so a wrong or additional one fails as well as a missing one.
        foreach (var t in survivors) Assert.Equal(t == survivor ? 1 : 0, level.Unlocks(t));
        Assert.Equal(1, level.Steps(AchievementType.KingOfSeas));
    }

    /// <summary>
    /// Being divisible by ten is not enough: 0, -10, 60 and 100 are, and still give no rank.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(9, null)]
    [InlineData(10, AchievementType.SurvivorI)]
    [InlineData(11, null)]
    [InlineData(20, AchievementType.SurvivorII)]
    [InlineData(30, AchievementType.SurvivorIII)]
    [InlineData(40, AchievementType.SurvivorIV)]
    [InlineData(50, AchievementType.SurvivorV)]
    [InlineData(60, null)]
    [InlineData(100, null)]
    [InlineData(-10, null)]
    public void Survivor_ranks_belong_to_wave_indices_10_to_50(int waveIndex, AchievementType? survivor) =>
        Assert.Equal(survivor, EnemyManager.SurvivorFor(waveIndex));

    [Fact]
    public void A_debug_jump_during_the_interwave_moves_the_next_wave_number()
    {
        var level = new WaveLevel();
        level.Start();
        // Jumps add up and do not replace each other: 0 + 4 + 3 = 7, and ending the interwave
        // moves on to 8. A jump alone leaves the interwave open.
        level.Enemies.ChangeWaveNumber(4);
        level.Enemies.ChangeWaveNumber(3);
        Assert.True(level.Enemies.IsInterWave);
        level.Enemies.EndInterWave();

        Assert.Equal(8, level.Enemies.GetLastWave());
        Assert.Contains("wave number=8", level.Analytics.Calls[^1]);
        // The eighth wave of the curve: 4 × 8 − 6 = 26 points, spent exactly as 10, 5, 5, 2, 2, 2 (the first wave is one raider).
        Assert.Equal(26, level.Generator.GetWaveStrenght(8));
        // With the level's share of 0.6 the budgets are 15.6, 9.6, 6.6, 3.6, 2.4 and 1.2, buying
        // 10, 5, 5, 2 and 2. The last budget is below every price, so the cheapest kind is bought
        // with the 2 points left and the sum comes out at exactly 26.
        Assert.Equal(26, level.Generator.ShipQueue.Sum(s => s.Params.EnemyValue));
        Assert.Equal(6, level.Generator.ShipsGenerated);
    }

    [Fact]
    public void Each_level_wires_its_enemy_kinds_by_value_and_its_spawn_ring()
    {
        foreach (var data in WaveLevel.Data.Levels)
        {
            var host = new HeadlessHost(seed: 2, frameDelta: 1f / 30f);
            GameScenes.RegisterAll(host.World.Scenes, WaveLevel.Data);
            host.LoadScene(LevelManager.LevelScenePrefix + data.LevelId);

            // OrderBy is stable, so kinds of equal value stay in level order. The generator must
            // keep that order too, since it decides which of two equals is bought.
            var expected = data.EnemyShips.OrderBy(n => WaveLevel.Data.Ship(n).EnemyValue).ToArray();
            var generator = host.Find<WaveGenerator>();
            Assert.Equal(expected, generator.EnemyShips.Select(s => s.Params.Name).ToArray());
            // The manager must hold the very generator found in the scene; a second one would
            // queue ships the manager never counts.
            Assert.Same(generator, host.Find<EnemyManager>().WaveGenerator);
            var spawn = host.Find<SpawnManager>();
            // Compared by position in the tuple, so swapped bounds fail unless they are equal.
            Assert.Equal((data.Spawn.SpawnRadius, data.Spawn.SpawnMinAngle, data.Spawn.SpawnMaxAngle, data.Spawn.SpawnClearance),
                (spawn.SpawnRadius, spawn.SpawnMinAngle, spawn.SpawnMaxAngle, spawn.SpawnClearance));
        }
    }
}
