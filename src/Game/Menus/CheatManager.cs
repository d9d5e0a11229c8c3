using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Debug aid: operations that change the running level, the three enemy flags (game over stops the enemies;
/// nothing in the game reads the flags) and an overlay with a button per operation. Tab, or exactly five
/// fingers on the screen, shows and hides the overlay. Only a game started with --cheats has it, debug builds
/// too: Tab is also the key that moves through the interface, and a debug build must play as the shipped one.
/// </summary>
public sealed class CheatManager : Singleton<CheatManager>
{
    /// <summary>Damage and repair large enough to sink or mend any ship.</summary>
    public const int ShipAmount = 1_000_000;

    /// <summary>Health a repair gives the base.</summary>
    public const int BaseRepair = 10_000;

    /// <summary>Entity type of the building the base cheats act on.</summary>
    public const string BaseEntityType = "Base";

    private bool _visible;
    private int _touchesBefore;

    /// <summary>Set once at start-up from the command line.</summary>
    public static bool EnabledByCommandLine { get; set; }

    /// <summary>Whether this level reads the cheat input and has the overlay; taken from the command line when the level is built.</summary>
    public bool CheatsOn { get; set; } = EnabledByCommandLine;

    /// <summary>The overlay's root; built on the first showing.</summary>
    public GameObject? Overlay { get; set; }

    /// <summary>True while the overlay shows.</summary>
    public bool IsVisible => _visible;

    public bool IsTargetingOnlyBase { get; set; }
    public bool IsTargetingOnlyPlayer { get; set; }
    public bool AreEnemiesStopped { get; set; }

    /// <summary>Flips the overlay on Tab, or when the fifth finger comes down (not every frame five are held); Tab does not show it where it moves through the interface.</summary>
    public void CheckInput()
    {
        int touches = Input.TouchCount;
        bool fiveFingers = touches == 5 && _touchesBefore != 5;
        _touchesBefore = touches;
        // Where Tab moves through the interface (between waves, paused, game over) it only hides the overlay.
        var navigation = World.Ui.Navigation;
        bool tabNavigates = navigation.Scope is not null || navigation.Everywhere;
        if ((Input.GetKeyDown(Key.Tab) && (_visible || !tabNavigates)) || fiveFingers) SetVisible(!_visible);
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void SetVisible(bool visible)
    {
        _visible = visible;
        if (visible && Overlay is null) Overlay = CheatOverlay.Build(this);
        Overlay?.SetActive(visible);
        if (visible) World.Ui.ReleasePointers();
    }

    private static ShipController? PlayerShip => GameManager.Instance.PlayerController?.ShipController;

    private static Building? Base
    {
        get
        {
            var buildings = GameManager.Instance.Buildings;
            for (int i = 0; i < buildings.Count; i++)
            {
                if (buildings[i].EntityType == BaseEntityType) return buildings[i];
            }
            return null;
        }
    }

    /// <summary>Sinks the player's ship; the player gets no credit for it.</summary>
    public void KillYourself() => PlayerShip?.TakeDamage(ShipAmount, byPlayer: false);

    /// <summary>Adds gold through the economy.</summary>
    public void AddGold(int i) => GameManager.Instance.AddGold(i);

    /// <summary>Mends the player's ship fully.</summary>
    public void RepairShip() => PlayerShip?.Repair(ShipAmount);

    /// <summary>Gives the base health; nothing without a base.</summary>
    public void RepairBase() => Base?.ChangeHealth(BaseRepair);

    /// <summary>Flips the player's ship's invulnerability.</summary>
    public void ShipGodmode()
    {
        if (PlayerShip?.Ship is { } ship) ship.GodMode = !ship.GodMode;
    }

    /// <summary>Flips the base's invulnerability; nothing without a base.</summary>
    public void BaseGodmode()
    {
        if (Base is { } building) building.GodMode = !building.GodMode;
    }

    /// <summary>Adds mines while below the limit (the count may end above it).</summary>
    public void AddMines(int extraMines) => GameManager.Instance.AddMines(extraMines);

    /// <summary>Sinks every enemy ship; the player gets no credit for them.</summary>
    public void DestroyAllEnemies()
    {
        // Sinking ships leave the list, so work on a copy.
        var enemies = EnemyManager.Instance.EnemyShipControllers.ToArray();
        foreach (var enemy in enemies)
        {
            if (enemy.ShipController is { Ship: { } ship } controller) controller.TakeDamage(ship.HealthMaxFinal, byPlayer: false);
        }
    }

    /// <summary>Moves the wave counter.</summary>
    public void ChangeWave(int waveChange) => EnemyManager.Instance.ChangeWaveNumber(waveChange);

    /// <summary>Flips targeting only the base; turning it on turns targeting only the player off.</summary>
    public void TargetOnlyBase()
    {
        IsTargetingOnlyBase = !IsTargetingOnlyBase;
        if (IsTargetingOnlyBase) IsTargetingOnlyPlayer = false;
    }

    /// <summary>Flips targeting only the player; turning it on turns targeting only the base off.</summary>
    public void TargetOnlyPlayer()
    {
        IsTargetingOnlyPlayer = !IsTargetingOnlyPlayer;
        if (IsTargetingOnlyPlayer) IsTargetingOnlyBase = false;
    }

    /// <summary>Flips the stopped flag.</summary>
    public void StopEnemies() => AreEnemiesStopped = !AreEnemiesStopped;

    protected override void Update()
    {
        if (CheatsOn) CheckInput();
    }
}
