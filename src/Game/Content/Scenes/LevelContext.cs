using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What the level builder has made when the features wire themselves into the level.</summary>
public sealed record LevelContext(
    World World,
    GameData Data,
    LevelData Level,
    Canvas Canvas,
    UIManager Ui,
    PlayerController Player,
    GameManager Game,
    FlowManager Flow,
    EnemyManager Enemies,
    SpawnManager Spawn,
    ObjectPooler Pool,
    CameraManager Camera,
    Island[] Islands);
