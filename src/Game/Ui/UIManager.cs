using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The heads-up display's panels. So far the references the flow shows and hides, the gold panel,
/// the mine count and the treasure markers the economy asks for.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>The live enemy markers.</summary>
    public List<EnemyShipUI> EnemyShipUis { get; } = new();

    /// <summary>The live treasure markers.</summary>
    public List<TreasureUI> TreasureUis { get; } = new();

    public GoldPanel? GoldPanel { get; set; }
    public EnemiesNumberPanel? EnemiesNumberPanel { get; set; }
    public WaveNumberPanel? WaveNumberPanel { get; set; }
    public StartWavePanel? StartWavePanel { get; set; }
    public GameOverPanel? GameOverPanel { get; set; }
    public DeathPanel? DeathPanel { get; set; }
    public GameObject? BeyondBorderTimerPanel { get; set; }
    public ShipHealthPanel? ShipHealthPanel { get; set; }
    public BaseHealthPanel? BaseHealthPanel { get; set; }
    public IslandUI? IslandUI { get; set; }
    public GameObject? MovementJoystick { get; set; }
    public GameObject? EquipmentJoystick { get; set; }
    public GameObject? SpawnableContenerCanvas { get; set; }
    public ButtonPressed? ShootLeftButton { get; set; }
    public ButtonPressed? ShootRightButton { get; set; }
    public ButtonExt? MineButton { get; set; }
    public MineCount? MineCountView { get; set; }

    /// <summary>The mine count last shown.</summary>
    public int MineCount { get; private set; }

    protected override void Start() => DeathPanel?.GameObject.SetActive(false);

    /// <summary>Shows the mine count.</summary>
    public void SetMineCount(int count) => MineCount = count;

    /// <summary>Creates the marker of a spawned treasure chest.</summary>
    public void CreateTreasureUi(TreasureChest treasureChest)
    {
        var marker = new GameObject(World, "Treasure Marker", SpawnableContenerCanvas?.Transform).AddComponent<TreasureUI>();
        marker.TreasureChest = treasureChest;
        TreasureUis.Add(marker);
    }

    /// <summary>Creates the marker of a ship prepared as an enemy.</summary>
    public void CreateEnemyUi(ShipController shipController)
    {
        var marker = new GameObject(World, "Enemy Marker", SpawnableContenerCanvas?.Transform).AddComponent<EnemyShipUI>();
        marker.ShipController = shipController;
        EnemyShipUis.Add(marker);
    }

    /// <summary>Shows both joysticks (play mode on).</summary>
    public void ShowView() => SetJoysticks(true);

    /// <summary>Hides both joysticks (play mode off).</summary>
    public void HideView() => SetJoysticks(false);

    private void SetJoysticks(bool visible)
    {
        MovementJoystick?.SetActive(visible);
        EquipmentJoystick?.SetActive(visible);
    }
}
