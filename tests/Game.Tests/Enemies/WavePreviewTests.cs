using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Enemies;

public class WavePreviewTests
{

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in RealLevel.Data.Levels) data.Add(level.LevelId);
        return data;
    }

    // A shipped level run as in play, but its waves started by the test and every ship sunk once all are afloat.
    private sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly EnemyManager Enemies;
        public readonly WaveGenerator Generator;
        public readonly NextWaveStrip Strip;

        public Run(int levelId, int seed = 7)
        {
            Host = new HeadlessHost(seed, frameDelta: 1f / 30f);
            GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
            foreach (var key in PrefKeys.TutorialKeys) Host.World.Platform.Preferences.SetInt(key, 0);
            Host.LoadScene(LevelManager.LevelScenePrefix + levelId);
            Enemies = Host.Find<EnemyManager>();
            Generator = Host.Find<WaveGenerator>();
            Strip = Host.FindAll<NextWaveStrip>().Single();
            // The test starts every wave itself; the controller would start the first at once.
            var game = Host.Find<GameManager>();
            game.PlayerController!.Enabled = false;
            Host.Step();
            var player = (Ship)Host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
            game.PlayerController.SetShip(player, game.PlayerController.Transform);
            Host.StepUntil(() => Enemies.IsInterWave, 60, "the first interwave");
        }

        /// <summary>Starts the next wave and returns each spawned ship's kind and place, in spawn order.</summary>
        public List<(string Kind, Vector3 At)> Fight()
        {
            var spawned = new List<(string, Vector3)>();
            var before = Enemies.EnemyShipControllers.Count;
            Enemies.EndInterWave();
            Host.StepUntil(() => Generator.WaveEnded(), 3000, "the whole wave afloat");
            foreach (var enemy in Enemies.EnemyShipControllers)
            {
                var ship = enemy.ShipController!.Ship!;
                spawned.Add((ship.Params.Name, ship.Transform.Position));
            }
            foreach (var enemy in Enemies.EnemyShipControllers.ToList())
            {
                var ship = enemy.ShipController!;
                ship.TakeDamage(ship.Ship!.Health, byPlayer: true);
            }
            Host.StepUntil(() => Enemies.IsInterWave, 600, "the interwave after the wave");
            Assert.Equal(0, before);
            // The player's ship picks the loot up, as it would sailing over it: thirty waves of chests and
            // their markers left at sea would only slow the run down.
            var player = Host.Find<GameManager>().PlayerController!.ShipController!;
            foreach (var loot in Host.FindAll<Collectible>().Where(l => l.GameObject.ActiveSelf).ToList()) loot.Collected(player);
            return spawned;
        }
    }

    private static Dictionary<string, int> ByKind(IEnumerable<string> kinds) =>
        kinds.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_interwave_shows_the_count_and_kinds_that_then_sail_in_for_waves_1_to_30(int levelId)
    {
        var run = new Run(levelId);
        var kindsSeen = new HashSet<string>();
        for (int wave = 1; wave <= 30; wave++)
        {
            var preview = run.Enemies.NextWavePreview();
            // The strip on the panel shows that very preview.
            Assert.True(run.Strip.GameObject.ActiveInHierarchy, $"wave {wave}: the strip is hidden in the interwave");
            Assert.Equal(preview.Total.ToString(), run.Strip.Total!.Value);
            Assert.Equal(preview.Kinds.Select(k => $"×{k.Count}"), run.Strip.Items.Select(i => i.Count.Value));
            Assert.Equal(preview.Kinds.Count, preview.Kinds.Select(k => k.Type.Params.Name).Distinct().Count());
            Assert.Equal(preview.Total, preview.Kinds.Sum(k => k.Count));

            var spawned = run.Fight();
            var expected = preview.Kinds.ToDictionary(k => k.Type.Params.Name, k => k.Count);
            Assert.True(expected.Count > 0, $"wave {wave} of level {levelId} holds no ship");
            Assert.Equal(expected, ByKind(spawned.Select(s => s.Kind)));
            Assert.Equal(preview.Total, run.Generator.ShipsGenerated);
            kindsSeen.UnionWith(expected.Keys);
        }
        // Thirty waves reach past the cheapest kind: the check covers mixed waves.
        Assert.True(kindsSeen.Count >= 2, $"level {levelId} only ever sent {string.Join(", ", kindsSeen)}");
    }

    [Fact]
    public void Asking_for_the_preview_leaves_the_random_sequence_and_the_waves_as_they_were()
    {
        // One world runs at a time: the managers are found in the current one.
        var looked = Waves(look: true);
        var blind = Waves(look: false);
        Assert.Equal(blind, looked);
        Assert.All(looked, w => Assert.Contains("Sloop", w));

        // Each wave as the random state before it and every ship's kind and spawn point.
        static List<string> Waves(bool look)
        {
            var run = new Run(levelId: 2, seed: 11);
            if (!look)
            {
                // Nothing asks in this run, not even the strip.
                run.Host.Find<InterwavePanelHandler>().NextWaveStrip = null;
                run.Strip.GameObject.SetActive(false);
            }
            var waves = new List<string>();
            for (int wave = 1; wave <= 6; wave++)
            {
                var state = run.Host.World.Random.State;
                if (look)
                {
                    for (int i = 0; i < 5; i++)
                    {
                        run.Enemies.NextWavePreview();
                        run.Strip.RefreshView();
                    }
                    Assert.Equal(state, run.Host.World.Random.State);
                }
                waves.Add($"{state}: {string.Join(", ", run.Fight())}");
            }
            return waves;
        }
    }

    // Worked example of the composition: values 1, 3 and 8, ratio 0.5, strength 20.
    [Theory]
    [InlineData(20, "8 3 3 3 1 1")]
    [InlineData(1, "")]
    [InlineData(2, "1")]
    [InlineData(9, "3 3 1 1")]
    public void A_composition_spends_the_strength_from_the_dearest_affordable_kind_down(int strength, string picks)
    {
        var host = new HeadlessHost();
        var types = new[] { 1, 3, 8 }.Select(v => Ship(host, v)).ToList();
        var composed = WaveGenerator.ComposeWave(types, strength, 0.5f);
        Assert.Equal(picks, string.Join(" ", composed.Select(s => s.Params.EnemyValue)));
        var preview = WavePreview.Of(composed);
        Assert.Equal(composed.Count, preview.Total);
        Assert.Equal(composed.Select(s => s.Params.Name).Distinct(), preview.Kinds.Select(k => k.Type.Params.Name));
    }

    private static Ship Ship(HeadlessHost host, int value)
    {
        var ship = new GameObject(host.World, "Kind " + value).AddComponent<Ship>();
        ship.Params = new ShipParams { Name = "Kind " + value, EnemyValue = value };
        return ship;
    }
}
