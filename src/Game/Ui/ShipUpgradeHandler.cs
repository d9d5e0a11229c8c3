using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The ship menu: its row of hull cards, cheapest first, and the floating confirmation over the player's
/// ship once a hull is chosen.
/// </summary>
public sealed class ShipUpgradeHandler : Behaviour
{
    private ShipUpgradePhase _shipUpgradePhase;
    private ShipCard[] _shipCards = [];

    /// <summary>The scroll view of the cards (level data).</summary>
    public GameObject? CardsScrollRect { get; set; }

    /// <summary>The scrolled content that holds the cards (level data).</summary>
    public RectTransform? ContentRectTransform { get; set; }

    /// <summary>Horizontal distance between two cards, in canvas units (level data).</summary>
    public int CardPositionOffset { get; set; }

    /// <summary>Position of the first card, and the margin after the last (level data).</summary>
    public int FirstCardPositionOffset { get; set; }

    /// <summary>The cards; from the first frame on, in their shown order, cheapest first (level data).</summary>
    public ShipCard[] ShipCards
    {
        get => _shipCards;
        set => _shipCards = value ?? [];
    }

    /// <summary>The floating confirmation over the player's ship (level data).</summary>
    public ShipUpgradePanelHandler? ShipUpgradePanelHandler { get; set; }

    /// <summary>The confirmation's object.</summary>
    public GameObject? ShipUpgradePanel => ShipUpgradePanelHandler?.GameObject;

    /// <summary>The phase last shown.</summary>
    public ShipUpgradePhase ShipUpgradePhase => _shipUpgradePhase;


    protected override void Start() =>
        _shipCards = CardRow.Lay(_shipCards, ContentRectTransform, FirstCardPositionOffset, CardPositionOffset, static (card, x) => card.SetUp(x));

    /// <summary>Shows the cards in a phase: choosing, or confirming the chosen hull in place of the player's ship.</summary>
    public void ShowView(ShipUpgradePhase shipUpgradePhase)
    {
        CardsScrollRect?.SetActive(true);
        switch (shipUpgradePhase)
        {
            case ShipUpgradePhase.ConfirmCard:
                PlayerShip?.SetViewMode(ShipViewMode.Invisible);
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

    /// <summary>Shows or hides the confirmation; shown, it opens with confirm and cancel, confirm usable.</summary>
    public void ShowShipUpgradeView(bool enabled)
    {
        var panel = ShipUpgradePanelHandler;
        if (panel is null) return;
        panel.GameObject.SetActive(enabled);
        if (!enabled) return;
        panel.SetView(true, true);
        // A keyboard or pad player (one who has the focus) goes on to the question.
        if (World.Ui.Navigation.Focused is not null && panel.ConfirmButton is { } confirm) World.Ui.Navigation.SetFocusSoon(confirm);
    }

    /// <summary>Refreshes every card (availability).</summary>
    public void RefreshCardsView()
    {
        foreach (var card in _shipCards) card.RefreshView();
    }

    /// <summary>Hides the cards and the confirmation, and shows the player's ship again.</summary>
    public void HideView()
    {
        CardsScrollRect?.SetActive(false);
        ShowShipUpgradeView(false);
        PlayerShip?.SetViewMode(ShipViewMode.Normal);
    }

    private static Ship? PlayerShip => GameManager.Instance.PlayerController?.ShipController?.Ship;
}
