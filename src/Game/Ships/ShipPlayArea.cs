namespace Brinewatch.Game;

/// <summary>The player's ship may not leave the play area: past its edge a warning shows, past the game-over edge it sinks.</summary>
internal sealed class ShipPlayArea
{
    private readonly Ship _ship;

    public ShipPlayArea(Ship ship) => _ship = ship;

    public void Check()
    {
        var ship = _ship;
        if (!ship.IsPlayerShip || FlowManager.Instance.IsGameOver) return;
        var special = ship.Game.Params;
        // The level stores both radii squared, so they are compared with the squared distance, no root taken.
        float squaredDistance = ship.Transform.Position.LengthSquared();
        float playAreaRadiusSquared = special.PlayAreaRadius;
        float gameOverRadiusSquared = special.GameOverRadius;
        var warning = ship.Ui.BeyondBorderTimerPanel;
        if (squaredDistance >= gameOverRadiusSquared)
        {
            warning?.SetActive(false);
            ship.ChangeHullValue(-ship.Health);
            AchievementsManager.Instance.Increment(AchievementType.DavyJonesLocker, -1);
            return;
        }
        bool show = squaredDistance >= playAreaRadiusSquared;
        if (warning is not null && warning.ActiveSelf != show) warning.SetActive(show);
    }
}
