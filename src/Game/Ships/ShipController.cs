using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Drives one ship: whose side it is on, its broadsides and mines, damage, repair and sight.</summary>
public partial class ShipController : Behaviour
{
    private Ship? _ship;

    /// <summary>True for the player's ship.</summary>
    public bool Friendly { get; set; }

    /// <summary>The ship on the same object.</summary>
    public Ship? Ship => _ship ??= GetComponent<Ship>();
}
