using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Replaces the player's ship with another hull bought for gold, at the same place and heading.</summary>
public sealed class ShipUpgradeController : Behaviour
{
    /// <summary>The chosen name when nothing is chosen.</summary>
    public const string NoName = "";

    private Ship[] _shipSketches = [];
    private string _chosenShipName = NoName;
    private Ship? _shipSketch;

    /// <summary>One inactive sketch per hull, matched by tuning name (level data).</summary>
    public Ship[] ShipSketches
    {
        get => _shipSketches;
        set => _shipSketches = value ?? [];
    }

    /// <summary>The chosen hull, or <see cref="NoName"/>.</summary>
    public string ChosenShipName => _chosenShipName;

    /// <summary>The sketch of the last chosen hull.</summary>
    public Ship? SkipSketch => _shipSketch;

    /// <summary>Chooses a hull (or clears with <see cref="NoName"/>); false when it is already the chosen one.</summary>
    public bool SetShip(string shipName)
    {
        if (string.Equals(shipName, _chosenShipName, StringComparison.Ordinal) && shipName != NoName) return false;
        _chosenShipName = shipName;
        UpdateShipVisibility();
        return true;
    }

    /// <summary>Buys the chosen hull; false with nothing chosen, too little gold or no hull to hand out.</summary>
    public bool PayToBuyShip()
    {
        if (_chosenShipName == NoName || _shipSketch is null) return false;
        int cost = _shipSketch.Params.Cost;
        if (GameManager.Instance.Gold < cost) return false;
        // Gold goes only for a hull the player really gets.
        if (!UpgradePlayerShip(_chosenShipName)) return false;
        GameManager.Instance.TrySpendGold(cost);
        return true;
    }

    /// <summary>Clears the choice and hides the sketch.</summary>
    public void CancelShipSketch() => SetShip(NoName);

    private bool UpgradePlayerShip(string shipEntityType)
    {
        var player = GameManager.Instance.PlayerController;
        var current = player?.ShipController;
        if (player is null || current is null || SpawnManager.Instance.Pool?.GetEntity(shipEntityType) is not Ship ship) return false;
        player.SetShip(ship, current.Transform);
        var camera = Camera.Main(World);
        AudioManager.Instance.PlayOneTimeSfx(camera?.Transform.Position ?? ship.Transform.Position, AudioManager.Instance.GetShipUpgradeSfx());
        CancelShipSketch();
        return true;
    }

    private void UpdateShipVisibility()
    {
        _shipSketch?.GameObject.SetActive(false);
        if (_chosenShipName == NoName) return;
        _shipSketch = FindSketch(_chosenShipName);
        DrawShipSketch();
    }

    // Placed once: the sketch does not follow the ship.
    private void DrawShipSketch()
    {
        var playerShip = GameManager.Instance.PlayerController?.ShipController;
        if (playerShip is not null) _shipSketch!.Transform.SetPositionAndRotation(playerShip.Transform.Position, playerShip.Transform.Rotation);
        _shipSketch!.GameObject.SetActive(true);
        _shipSketch.SetViewMode(ShipViewMode.PossibleToUpgrade);
    }

    private Ship FindSketch(string shipName)
    {
        foreach (var sketch in _shipSketches)
            if (string.Equals(sketch.Params.Name, shipName, StringComparison.Ordinal)) return sketch;
        throw new InvalidOperationException($"No ship sketch named '{shipName}'");
    }
}
