using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Drives one ship. So far only which ship it drives and whose side it is on.</summary>
public class ShipController : Behaviour
{
    /// <summary>True for the player's ship.</summary>
    public bool Friendly { get; set; }

    /// <summary>The ship on the same object.</summary>
    public Ship? Ship => GetComponent<Ship>();
}
