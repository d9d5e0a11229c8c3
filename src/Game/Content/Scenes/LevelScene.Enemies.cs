using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class LevelScene
{
    // The wave generator draws its ship types from the pool's own templates, so a wave asks the pool
    // for exactly the kinds the level lists.
    private static void WireEnemies(LevelContext context)
    {
        context.Spawn.SpawnClearance = context.Level.Spawn.SpawnClearance;
        var generator = new GameObject("WaveGenerator").AddComponent<WaveGenerator>();
        var types = new List<Ship>(context.Level.EnemyShips.Count);
        foreach (var name in context.Level.EnemyShips)
        {
            var row = context.Pool.ItemsToPool.Find(item => item.EntityToPool?.Name == name);
            if (row?.EntityToPool?.Peek<Ship>(context.World) is { } type) types.Add(type);
        }
        generator.EnemyShips = types;
        context.Enemies.WaveGenerator = generator;
    }
}
