using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // The refit's confirmation, floating over the player's ship.
    private static ShipUpgradePanelHandler ShipPanel(RectTransform root) => FloatingPanelViews.ShipPanel(root);
}
