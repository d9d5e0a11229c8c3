using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The floating panel over the player's ship that buys the chosen hull; it follows the ship.</summary>
public class ShipUpgradePanelHandler : PanelHandler
{
    private int _shownPrice;
    private bool _priceShown;

    /// <summary>The banner shown while the panel is open (level data).</summary>
    public Image? PriceBannerImage { get; set; }

    /// <summary>The chosen hull's price (level data).</summary>
    public Text? PriceText { get; set; }

    /// <summary>Height of the panel over the ship.</summary>
    public Vector3 Offset { get; set; } = Vector3.UnitY * 10f;

    /// <inheritdoc />
    public override void SetView(bool areConfirmCancel, bool isConfirmInteractive)
    {
        base.SetView(areConfirmCancel, isConfirmInteractive);
        PriceBannerImage?.GameObject.SetActive(areConfirmCancel);
        RefreshPrice();
    }

    /// <summary>The chosen hull's price without sign, or nothing while no hull is chosen.</summary>
    public void RefreshPrice()
    {
        if (FlowManager.Instance.ShipUpgradeController?.SkipSketch is { } sketch)
            ShowNumber(PriceText, string.Empty, sketch.Params.Cost, ref _shownPrice, ref _priceShown);
        else if (PriceText is { } label && (_priceShown || label.Value.Length > 0))
        {
            label.Value = string.Empty;
            _priceShown = false;
        }
    }

    /// <inheritdoc />
    public override void Confirm()
    {
        SetView(false, false);
        FlowManager.Instance.TryToUpgradeShip();
    }

    /// <inheritdoc />
    public override void Cancel()
    {
        SetView(false, false);
        FlowManager.Instance.ShipUpgradeController?.CancelShipSketch();
        if (GameManager.Instance.PlayerController?.ShipController?.Ship is { } ship) ship.SetViewMode(ShipViewMode.Normal);
    }

    // Each showing starts closed, on the price of the hull chosen now.
    protected override void OnEnable()
    {
        SetView(false, false);
        base.OnEnable();
    }

    // Another card may be chosen while the panel shows.
    protected override void LateUpdate()
    {
        RefreshPrice();
        base.LateUpdate();
    }

    /// <inheritdoc />
    protected override bool TryGetAnchor(out Vector3 anchor)
    {
        anchor = default;
        if (GameManager.Instance.PlayerController?.ShipController is not { IsAlive: true } ship) return false;
        anchor = ship.Transform.Position + Offset;
        return true;
    }
}
