using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The heads-up display: the references to every panel, the broadside and mine buttons wired to the
/// player's controller, held broadside buttons firing every frame, and the screen markers of enemy
/// ships and treasure chests.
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
    /// <summary>Shown while the player is outside the play area.</summary>
    public GameObject? BeyondBorderTimerPanel { get; set; }
    public ShipHealthPanel? ShipHealthPanel { get; set; }
    public BaseHealthPanel? BaseHealthPanel { get; set; }
    public IslandUI? IslandUI { get; set; }
    public GameObject? MovementJoystick { get; set; }
    /// <summary>The broadside and mine controls, shown and hidden with the joystick.</summary>
    public GameObject? EquipmentJoystick { get; set; }
    /// <summary>Parent of the cloned markers.</summary>
    public GameObject? SpawnableContenerCanvas { get; set; }
    public ButtonPressed? ShootLeftButton { get; set; }
    public ButtonPressed? ShootRightButton { get; set; }
    public ButtonExt? MineButton { get; set; }
    public MineCount? MineCountView { get; set; }

    /// <summary>Cloned once per enemy ship (a bare marker when none is given).</summary>
    public Template? EnemyShipUiTemplate { get; set; }

    /// <summary>Cloned once per treasure chest (a bare marker when none is given).</summary>
    public Template? TreasureUiTemplate { get; set; }

    /// <summary>The mine count last shown.</summary>
    public int MineCount { get; private set; }

    protected override void Awake()
    {
        ShootLeftButton?.OnClick.AddListener(OnShootLeft);
        ShootRightButton?.OnClick.AddListener(OnShootRight);
        MineButton?.OnClick.AddListener(OnSetMine);
    }

    protected override void Start()
    {
        GameOverPanel?.GameObject.SetActive(false);
        DeathPanel?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var player = GameManager.Instance.PlayerController;
        if (player is null) return;
        // The controller fires only a charged side, so a hold fires at each recharge.
        if (ShootLeftButton is { Pressed: true }) player.Shoot(ShotDirection.Left);
        if (ShootRightButton is { Pressed: true }) player.Shoot(ShotDirection.Right);
    }

    /// <summary>Shows the mine count; the mine button is usable exactly when a mine is held.</summary>
    public void SetMineCount(int count)
    {
        MineCount = count;
        MineCountView?.SetMineCount(count);
        MineButton?.SetInteractable(count > 0);
    }

    /// <summary>Creates the marker of a spawned treasure chest.</summary>
    public void CreateTreasureUi(TreasureChest treasureChest)
    {
        var marker = Clone<TreasureUI>(TreasureUiTemplate, "Treasure Marker");
        marker.TreasureChest = treasureChest;
        TreasureUis.Add(marker);
    }

    /// <summary>Creates the marker of a ship prepared as an enemy.</summary>
    public void CreateEnemyUi(ShipController shipController)
    {
        var marker = Clone<EnemyShipUI>(EnemyShipUiTemplate, "Enemy Marker");
        marker.ShipController = shipController;
        EnemyShipUis.Add(marker);
    }

    /// <summary>Shows both joysticks (play mode on).</summary>
    public void ShowView() => SetJoysticks(true);

    /// <summary>Hides both joysticks (play mode off).</summary>
    public void HideView() => SetJoysticks(false);

    private void OnShootLeft() => GameManager.Instance.PlayerController?.Shoot(ShotDirection.Left);

    private void OnShootRight() => GameManager.Instance.PlayerController?.Shoot(ShotDirection.Right);

    private void OnSetMine() => GameManager.Instance.PlayerController?.SetMine();

    private T Clone<T>(Template? template, string name) where T : Behaviour, new()
    {
        var parent = SpawnableContenerCanvas?.Transform;
        if (template is not null)
        {
            var copy = template.Instantiate(World, parent, worldPositionStays: false);
            if (copy.GetComponent<T>() is { } made) return made;
            World.Destroy(copy);
        }
        var go = new GameObject(World, name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    private void SetJoysticks(bool visible)
    {
        MovementJoystick?.SetActive(visible);
        EquipmentJoystick?.SetActive(visible);
    }
}
