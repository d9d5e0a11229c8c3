using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The heads-up display's panels. So far the references the flow shows and hides, the gold panel,
/// the mine count and the treasure markers the economy asks for.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private readonly List<Entity> _treasureUis = new();

    public GoldPanel? GoldPanel { get; set; }
    public GameObject? EnemiesNumberPanel { get; set; }
    public GameObject? WaveNumberPanel { get; set; }
    public GameObject? StartWavePanel { get; set; }
    public DeathPanel? DeathPanel { get; set; }
    public GameObject? BeyondBorderTimerPanel { get; set; }
    public GameObject? ShipHealthPanel { get; set; }
    public GameObject? BaseHealthPanel { get; set; }
    public GameObject? IslandUI { get; set; }
    public GameObject? MovementJoystick { get; set; }
    public GameObject? EquipmentJoystick { get; set; }
    public GameObject? SpawnableContenerCanvas { get; set; }

    /// <summary>The mine count last shown.</summary>
    public int MineCount { get; private set; }

    /// <summary>The treasure chests that have a marker.</summary>
    public IReadOnlyList<Entity> TreasureUis => _treasureUis;

    protected override void Start() => DeathPanel?.GameObject.SetActive(false);

    /// <summary>Shows the mine count.</summary>
    public void SetMineCount(int count) => MineCount = count;

    /// <summary>Creates the marker of a spawned treasure chest.</summary>
    public void CreateTreasureUi(Entity treasureChest) => _treasureUis.Add(treasureChest);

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
