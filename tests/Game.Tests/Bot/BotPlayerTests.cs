using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Bot;

/// <summary>The bot on the shipped levels, headless at the game's 30 frames a second.</summary>
public class BotPlayerTests
{
    private const float FrameDelta = 1f / 30f;

    private sealed class BotLevel
    {
        public readonly HeadlessHost Host;
        public readonly BotPlayer Bot;
        public readonly List<(int Wave, int Gold)> Interwaves = new();

        public BotLevel(int levelId, int seed, bool tutorialsSeen = true)
        {
            Host = new HeadlessHost(seed, FrameDelta);
            GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
            if (tutorialsSeen)
                foreach (var key in PrefKeys.TutorialKeys) Host.World.Platform.Preferences.SetInt(key, 0);
            Host.LoadScene(LevelManager.LevelScenePrefix + levelId);
            Bot = BotPlayer.Attach(Host.World);
            Bot.InterwaveOpened += (wave, gold) => Interwaves.Add((wave, gold));
        }

        public EnemyManager Enemies => Host.Find<EnemyManager>();
        public GameManager Game => Host.Find<GameManager>();
        public FlowManager Flow => Host.Find<FlowManager>();
        public Ship? Ship => Game.PlayerController?.ShipController?.Ship;

        // The cheat operations a tester would use to keep the run going: invulnerable ship and base, mended when low.
        public void KeepAfloat()
        {
            var cheats = Host.Find<CheatManager>();
            if (Ship is { } ship)
            {
                if (!ship.GodMode) cheats.ShipGodmode();
                if (ship.Health * 3 < ship.HealthMaxFinal) cheats.RepairShip();
            }
            foreach (var b in Game.Buildings)
            {
                if (b.EntityType != CheatManager.BaseEntityType) continue;
                if (!b.GodMode) cheats.BaseGodmode();
                if (b.Health * 3 < b.Params.Health) cheats.RepairBase();
            }
        }
    }

    [Fact]
    public void Unhelped_on_Level_1_the_bot_wins_the_first_wave_buys_a_tower_between_waves_and_starts_the_next_wave()
    {
        var level = new BotLevel(levelId: 1, seed: 5);
        var enemies = level.Enemies;
        level.Host.StepUntil(() => enemies.IsInterWave || level.Flow.IsGameOver, 30 * 60 * 5, "the first wave won");
        Assert.False(level.Flow.IsGameOver, "the ship sank in the first wave");
        Assert.Equal(1, enemies.GetLastWave());
        Assert.True(enemies.GetKills() >= 1, "the wave was won by sinking its ships");
        Assert.True(level.Bot.Stats.Broadsides > 0, "the bot fired");

        // The bot spends its first tower as soon as the chests pay for one, and starts the wave after it.
        level.Host.StepUntil(() => level.Bot.Stats.TowersBuilt > 0 || level.Flow.IsGameOver || enemies.GetLastWave() > 4, 30 * 60 * 15, "a tower");
        Assert.False(level.Flow.IsGameOver, "the ship sank before the first tower");
        var tower = Assert.Single(level.Game.Buildings.OfType<TowerBuilding>());
        Assert.True(tower.ConstructionSite is { Occupied: true, BaseOnly: false });
        Assert.True(enemies.IsInterWave, "towers are bought between waves");
        int wave = enemies.GetLastWave();
        level.Host.StepUntil(() => !enemies.IsInterWave, 30 * 60, "the next wave started");
        Assert.Equal(wave + 1, enemies.GetLastWave());
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.Equal(0, level.Bot.Stats.LandContacts);
        Assert.Equal(0, level.Bot.Stats.PlansAbandoned);
    }

    public static TheoryData<int> Levels => new(RealLevel.Data.Levels.Select(l => l.LevelId));

    // A short soak: five waves, the ship kept up by the cheats so the run reaches them, and nothing logged, thrown or
    // left to pile up in the pool; the bot never puts the ship on a shore or a rock.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Five_waves_played_by_the_bot_log_nothing_keep_the_pool_bounded_and_never_touch_land(int levelId)
    {
        var level = new BotLevel(levelId, seed: 1);
        var pool = level.Host.Find<ObjectPooler>();
        level.Host.Step();
        int poolAtStart = pool.PooledEntities.Count;
        int frames = 0;
        while (level.Interwaves.Count < 5)
        {
            level.Host.Step();
            if (++frames % 8 == 0) level.KeepAfloat();
            Assert.True(frames < 30 * 60 * 40, $"five waves took over 40 game minutes on Level_{levelId}: wave {level.Enemies.GetLastWave()}");
        }
        Assert.False(level.Flow.IsGameOver);
        Assert.Empty(level.Host.Errors);
        Assert.Equal(0, level.Bot.Stats.LandContacts);
        Assert.Equal([1, 2, 3, 4, 5], level.Interwaves.Select(i => i.Wave));
        // The pool grows with the waves' fleets and loot, within a bound, and what is out of play is reused.
        int size = pool.PooledEntities.Count;
        Assert.True(size <= poolAtStart * 2, $"the pool grew from {poolAtStart} to {size} in five waves");
        Assert.True(level.Bot.Stats.TowersBuilt + level.Bot.Stats.CivilBuilt > 0, "the bot built nothing in five interwaves");
    }

    [Fact]
    public void After_a_retry_the_bot_joins_the_new_level_and_steers_its_ship_and_it_waits_in_the_menu()
    {
        var level = new BotLevel(levelId: 2, seed: 3);
        level.Host.StepSeconds(3f);
        var first = level.Bot.Pilot;
        Assert.NotNull(first);
        Assert.Equal(1, level.Bot.Stats.LevelsJoined);
        Assert.NotEqual(System.Numerics.Vector2.Zero, first!.Stick);

        // A retry loads the level scene again, as the game-over panel does.
        level.Host.Find<LevelManager>().StartLevelId(2, async: false);
        level.Host.StepSeconds(3f);
        Assert.False(first.IsAlive, "the old pilot went with its scene");
        var second = level.Bot.Pilot;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, level.Bot.Stats.LevelsJoined);
        var ship = level.Ship!;
        var start = ship.Transform.Position;
        level.Host.StepSeconds(3f);
        Assert.True(System.Numerics.Vector3.Distance(start, ship.Transform.Position) > 5f, "the new level's ship is sailed");

        level.Host.Find<LevelManager>().StartMenu();
        level.Host.StepSeconds(2f);
        Assert.Null(level.Bot.Pilot);
        Assert.Null(level.Host.World.FindObjectOfType<FlowManager>());
        Assert.Equal(2, level.Bot.Stats.LevelsJoined);
    }

    [Fact]
    public void On_a_first_start_the_bot_reads_the_tutorial_messages_away_and_plays_on_past_the_first_wave()
    {
        var level = new BotLevel(levelId: 1, seed: 5, tutorialsSeen: false);
        level.Host.Step(2);
        Assert.Equal(GameMode.TutorialMode, level.Flow.GameMode);
        var enemies = level.Enemies;
        level.Host.StepUntil(() => enemies.GetLastWave() >= 2 || level.Flow.IsGameOver, 30 * 60 * 8, "the second wave");
        Assert.False(level.Flow.IsGameOver);
        Assert.True(level.Bot.Stats.TutorialMessagesRead >= 3, $"only {level.Bot.Stats.TutorialMessagesRead} messages read");
        Assert.Equal(0, level.Host.World.Platform.Preferences.GetInt(PrefKeys.TutorialGameStart, 1));
    }

    [Fact]
    public void Two_runs_with_the_same_seed_play_the_same_game()
    {
        (int Kills, int Gold, float X) Play()
        {
            var level = new BotLevel(levelId: 1, seed: 9);
            level.Host.StepSeconds(120f);
            return (level.Enemies.GetKills(), level.Game.Gold, level.Ship!.Transform.Position.X);
        }
        Assert.Equal(Play(), Play());
    }

    // One frigate, sailing and firing, against the bot's invulnerable gunboat from each quarter: the two used to
    // circle each other abeam for good, the frigate never in the bot's firing window, and the wave never ended.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_bot_sinks_a_lone_frigate_that_circles_it_instead_of_circling_it_for_ever(float bearing)
    {
        var host = new HeadlessHost(seed: 7, FrameDelta);
        RealLevel.LoadCalm(host);
        var bot = BotPlayer.Attach(host.World);
        host.Step(2);
        var enemies = host.Find<EnemyManager>();
        var game = host.Find<GameManager>();
        var player = game.PlayerController!.ShipController!.Ship!;
        player.GodMode = true;
        var pool = host.Find<ObjectPooler>();
        var frigate = (Ship)pool.GetEntity("Corsair Frigate")!;
        var at = player.Transform.Position + MathExt.RotateHeading(System.Numerics.Vector3.UnitZ, bearing) * 60f;
        frigate.Activate(at with { Y = 0f }, Rotations.Euler(0f, bearing + 90f, 0f), isEnemy: true);
        // The wave is under way (its queue is never released: the generator is off), so the bot fights.
        enemies.EndInterWave();

        var cheats = host.Find<CheatManager>();
        // Patched up as the soak does, so the bot never runs home to lick its wounds.
        host.StepUntil(() =>
        {
            if (player.Health * 3 < player.HealthMaxFinal) cheats.RepairShip();
            return enemies.GetKills() >= 1;
        }, 30 * 60 * 5, $"the frigate from {bearing}° sunk");
        Assert.True(bot.Stats.Broadsides > 0);
        Assert.Empty(host.Errors);
    }
}
