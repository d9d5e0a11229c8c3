using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Determinism;

/// <summary>
/// In lockstep the same seed and the same input give the same state whatever the drawing rate or game speed:
/// the real Level 1, played by the bot with scripted keys on top (a turn, both broadsides, a mine), the bot building
/// between waves and starting the next, hashed after the same number of world frames. BRINEWATCH_DETERMINISM_FRAMES asks for the full form
/// (every level, that many frames; 30000 is a good long run).
/// </summary>
public class DeterminismTests
{
    internal const float FrameLength = 1f / 60f;
    private const int ShortFrames = 3000;

    private static int Frames =>
        int.TryParse(Environment.GetEnvironmentVariable("BRINEWATCH_DETERMINISM_FRAMES"), out int frames) && frames > 0 ? frames : ShortFrames;

    private static IEnumerable<int> Levels =>
        Frames == ShortFrames ? [1] : Enumerable.Range(1, RealLevel.Data.Levels.Count);

    // World frame, key, held from then on or let go. Every change falls on an even frame, so at 30 fps, where a
    // drawn frame runs two world frames, each still reaches the first world frame of a call.
    private static readonly (int Frame, Key Key, bool Down)[] Script =
    [
        (200, Key.D, true), (260, Key.D, false),
        (600, Key.W, true), (660, Key.W, false),
        (700, Key.Q, true), (710, Key.Q, false),
        (760, Key.E, true), (770, Key.E, false),
        (820, Key.Space, true), (830, Key.Space, false),
    ];

    internal sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly BotPlayer Bot;

        public Run(int seed, float drawDelta, int level = 1)
        {
            Host = new HeadlessHost(seed, drawDelta);
            Host.World.SimulationFrameLength = FrameLength;
            GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
            foreach (var key in PrefKeys.TutorialKeys) Host.World.Platform.Preferences.SetInt(key, 0);
            Host.LoadScene(LevelManager.LevelScenePrefix + level);
            Bot = BotPlayer.Attach(Host.World);
            // Gunpowder is rare early on: a few mines so the scripted one is laid; and gold, so the bot builds in
            // the first interwave whatever loot it picked up.
            var cheats = Host.Find<CheatManager>();
            cheats.AddMines(3);
            cheats.AddGold(500);
        }

        public long WorldFrames => Host.World.Time.FrameCount;

        public Run Play(int frames, IEnumerable<(int Frame, Key Key, bool Down)> script)
        {
            var pending = script.OrderBy(s => s.Frame).ToList();
            while (WorldFrames < frames)
            {
                while (pending.Count > 0 && pending[0].Frame <= WorldFrames)
                {
                    Host.HoldKey(pending[0].Key, pending[0].Down);
                    pending.RemoveAt(0);
                }
                Host.Step();
            }
            Assert.Equal(frames, WorldFrames);
            return this;
        }

        public ulong Hash => GameStateHash.Compute(Host.World);
        public string Dump => GameStateHash.Dump(Host.World);
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_state_at_30_and_60_fps_and_a_seed_or_a_key_changes_it()
    {
        foreach (int level in Levels)
        {
            // Stopped just before the scripted mine, to see it laid.
            var at60 = new Run(seed: 7, 1f / 60f, level).Play(816, Script);
            int minesBefore = at60.Host.Find<GameManager>().Mines;
            at60.Play(840, Script);
            int minesAfter = at60.Host.Find<GameManager>().Mines;
            at60.Play(Frames, Script);
            var at30 = new Run(seed: 7, 1f / 30f, level).Play(Frames, Script);
            Assert.Equal(at60.Dump, at30.Dump);
            Assert.Equal(at60.Hash, at30.Hash);
            Assert.Equal(2 * at30.Host.Frames, at60.Host.Frames);

            var otherSeed = new Run(seed: 8, 1f / 60f, level).Play(Frames, Script);
            Assert.NotEqual(at60.Hash, otherSeed.Hash);
            // One press more: the pause key, once.
            var oneKey = new Run(seed: 7, 1f / 60f, level).Play(Frames, [.. Script, (1200, Key.P, true), (1210, Key.P, false)]);
            Assert.NotEqual(at60.Hash, oneKey.Hash);

            if (level != 1 || Frames != ShortFrames) continue;
            // The run did what the script and the bot set out to: broadsides, a mine, a wave won, a build, a wave started.
            var enemies = at60.Host.Find<EnemyManager>();
            Assert.True(enemies.GetLastWave() >= 2, $"wave {enemies.GetLastWave()}");
            Assert.True(enemies.GetKills() >= 1);
            var s = at60.Bot.Stats;
            Assert.True(s.Broadsides > 0 && s.TowersBuilt + s.CivilBuilt > 0 && s.WavesStarted > 0, $"{s.Broadsides} broadsides, {s.TowersBuilt} towers, {s.CivilBuilt} bonus buildings, {s.WavesStarted} waves started");
            Assert.True(minesAfter < minesBefore, $"the scripted mine was not laid: {minesBefore} mines, then {minesAfter}");
            Assert.Empty(at30.Host.Errors);
        }
    }

    [Fact]
    public void Three_times_the_speed_ends_where_the_normal_speed_does_in_lockstep()
    {
        var normal = new Run(seed: 3, 1f / 60f);
        var fast = new Run(seed: 3, 1f / 60f);
        var speed = fast.Host.Find<GameSpeedHandler>();
        speed.NextSpeed();
        speed.NextSpeed();
        Assert.Equal(3, speed.ChosenSpeed);

        // The fast run's steps run up to three frames each: it ends on whatever frame its last step reached.
        while (fast.WorldFrames < ShortFrames) fast.Host.Step();
        normal.Play((int)fast.WorldFrames, []);

        Assert.True(fast.Host.Frames < normal.Host.Frames * 2 / 3, $"{fast.Host.Frames} steps against {normal.Host.Frames}");
        Assert.Equal(normal.Dump, fast.Dump);
        Assert.Equal(normal.Hash, fast.Hash);
    }
}
