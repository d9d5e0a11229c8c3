using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The ship menu: its phases, and its card view and confirmation panel shown and hidden.</summary>
public sealed class ShipUpgradeHandler : Behaviour
{
    private ShipUpgradePhase _shipUpgradePhase;

    /// <summary>The scroll view of the cards (level data).</summary>
    public GameObject? CardsScrollRect { get; set; }

    /// <summary>The ship confirmation panel (level data).</summary>
    public GameObject? ShipUpgradePanel { get; set; }

    /// <summary>The phase last shown.</summary>
    public ShipUpgradePhase ShipUpgradePhase => _shipUpgradePhase;

    /// <summary>How often the cards were refreshed.</summary>
    public int CardsRefreshes { get; private set; }

    /// <summary>Shows the cards in a phase.</summary>
    public void ShowView(ShipUpgradePhase shipUpgradePhase)
    {
        CardsScrollRect?.SetActive(true);
        switch (shipUpgradePhase)
        {
            case ShipUpgradePhase.ConfirmCard:
                ShowShipUpgradeView(true);
                break;
            case ShipUpgradePhase.ChooseCard:
                ShowShipUpgradeView(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shipUpgradePhase), shipUpgradePhase, null);
        }
        _shipUpgradePhase = shipUpgradePhase;
        RefreshCardsView();
    }

    /// <summary>Shows or hides the confirmation panel.</summary>
    public void ShowShipUpgradeView(bool enabled) => ShipUpgradePanel?.SetActive(enabled);

    /// <summary>Refreshes every card (affordability).</summary>
    public void RefreshCardsView() => CardsRefreshes++;

    /// <summary>Hides the cards and the confirmation panel.</summary>
    public void HideView()
    {
        CardsScrollRect?.SetActive(false);
        ShowShipUpgradeView(false);
    }
}
