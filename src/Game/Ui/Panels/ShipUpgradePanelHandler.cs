using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The floating panel over the player's ship that buys the chosen hull.</summary>
public class ShipUpgradePanelHandler : Behaviour
{
    /// <summary>Closed (main button only) or open (confirm and cancel), and whether confirm can be pressed.</summary>
    public virtual void SetView(bool areConfirmCancel, bool isConfirmInteractive)
    {
    }
}
