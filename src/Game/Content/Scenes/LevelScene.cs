using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The level scenes: one per level of the data, each built by <see cref="LevelBuilder"/>.</summary>
public static class LevelScene
{
    /// <summary>Layer of the ground cannonballs strike: it meets nothing but the balls.</summary>
    public const int GroundLayer = 15;

    /// <summary>Draw order of the pause screen's canvas: above the level's canvas, whatever its children do.</summary>
    public const int PauseSortOrder = 100;

    /// <summary>Registers "Level_N" for every level of the data.</summary>
    public static void RegisterAll(SceneManager scenes, GameData data)
    {
        var catalog = new GameCatalog(data);
        foreach (var level in data.Levels)
        {
            var captured = level;
            scenes.Register(LevelManager.LevelScenePrefix + level.LevelId, scene => new LevelBuilder(catalog, captured).Build());
        }
    }

    /// <summary>Builds the level into the scene being loaded.</summary>
    public static LevelContext Build(GameData data, LevelData level) => new LevelBuilder(new GameCatalog(data), level).Build();
}
