namespace Brinewatch.Game;

/// <summary>
/// The home base: put up by the game on the base-only sites, never demolished, shown on the base
/// health bar. Its fall sinks the player's ship, which ends the run.
/// </summary>
public sealed class BaseBuilding : Building
{
    /// <summary>Damage the falling base deals the player's ship: more than any hull holds.</summary>
    public const int FallDamage = 1000000;

    /// <inheritdoc />
    public override bool CheckRequirements(ConstructionSite constructionSite)
    {
        ArgumentNullException.ThrowIfNull(constructionSite);
        return !constructionSite.Occupied && constructionSite.BaseOnly && GameManager.Instance.CheckGold(Params.Cost);
    }

    protected override void Start()
    {
        if (UIManager.Instance.BaseHealthPanel is { } panel) panel.BaseBuilding = this;
    }

    /// <inheritdoc />
    public override void ChangeHealth(int healthValueChange)
    {
        int before = Health;
        base.ChangeHealth(healthValueChange);
        // The bar flashes for what really changed: healing a whole base (as every put-up does) is no gain.
        // A fallen base has been reset to full by its revoke, so the fall reads as a loss.
        int after = GameObject.ActiveSelf ? Health : 0;
        UIManager.Instance.BaseHealthPanel?.AddBalance(Math.Sign(after - before));
    }

    protected override void Revoke()
    {
        base.Revoke();
        GameManager.Instance.PlayerController?.ShipController?.TakeDamage(FallDamage, false);
    }
}
