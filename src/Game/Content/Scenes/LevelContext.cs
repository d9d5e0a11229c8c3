using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// What the level builder has made, filled step by step: a step reads the parts of the steps before it, and
/// the finished level is handed back whole.
/// </summary>
public sealed class LevelContext
{
    internal LevelContext(World world, LevelData level)
    {
        World = world;
        Level = level;
    }

    /// <summary>The world the level is built in.</summary>
    public World World { get; }

    /// <summary>The level's data.</summary>
    public LevelData Level { get; }

    // ---- pool

    /// <summary>The object pool with the level's rows.</summary>
    public ObjectPooler Pool { get; internal set; } = null!;

    /// <summary>Where enemy ships come from.</summary>
    public SpawnManager Spawn { get; internal set; } = null!;

    // ---- islands and sites

    /// <summary>The islands, in the level's order, each with its construction sites.</summary>
    public Island[] Islands { get; internal set; } = [];

    /// <summary>The wave cycle and the registries enemy ships steer by.</summary>
    public EnemyManager Enemies { get; internal set; } = null!;

    // ---- interface

    /// <summary>The level's canvas: the HUD, the markers and the messages.</summary>
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>The on-screen movement joystick.</summary>
    public Joystick Joystick { get; internal set; } = null!;

    /// <summary>The build and refit menus' holder.</summary>
    public BuyPanelHandler BuyPanel { get; internal set; } = null!;

    /// <summary>The build menu of civil buildings.</summary>
    public BuilderHandler CivilMenu { get; internal set; } = null!;

    /// <summary>The build menu of defences.</summary>
    public BuilderHandler DefenseMenu { get; internal set; } = null!;

    /// <summary>The refit menu.</summary>
    public ShipUpgradeHandler ShipMenu { get; internal set; } = null!;

    /// <summary>The panel of the building phase.</summary>
    public InterwavePanelHandler Interwave { get; internal set; } = null!;

    /// <summary>The help screen the cards' help buttons open.</summary>
    public HelpHandler Help { get; internal set; } = null!;

    /// <summary>The pause button and the pause screen.</summary>
    public PauseHandler Pause { get; internal set; } = null!;

    /// <summary>The HUD's panels and controls.</summary>
    public UIManager Ui { get; internal set; } = null!;

    /// <summary>Banners, messages and the tutorial.</summary>
    public NotificationManager Notifications { get; internal set; } = null!;

    // ---- player

    /// <summary>The player's controller at the level's starting place.</summary>
    public PlayerController Player { get; internal set; } = null!;

    // ---- managers

    /// <summary>Gold, mines, buildings and their bonuses.</summary>
    public GameManager Game { get; internal set; } = null!;

    /// <summary>The builder's controller over the islands' sites.</summary>
    public BuilderController Builder { get; internal set; } = null!;

    /// <summary>The refit's controller with the hulls on offer.</summary>
    public ShipUpgradeController Refit { get; internal set; } = null!;

    /// <summary>The game mode and what goes with it.</summary>
    public FlowManager Flow { get; internal set; } = null!;

    // ---- camera rig

    /// <summary>The camera rig.</summary>
    public CameraManager Camera { get; internal set; } = null!;
}
