using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A card of the ship menu: one hull with its price, hull points and cannons a side. It can be chosen only
/// when it is not the player's current hull and the player can pay for it.
/// </summary>
public sealed class ShipCard : MenuCard
{
    /// <summary>The hull sketch the card shows (level data: the refit's sketch of the kind).</summary>
    public Ship? Ship { get; set; }

    public Image? ShipThumbImage { get => ThumbImage; set => ThumbImage = value; }
    public Image? CannonImage { get => FigureImage; set => FigureImage = value; }

    /// <summary>The cannons of one broadside.</summary>
    public Text? Cannon { get; set; }

    /// <summary>The hull's price.</summary>
    public int ShipPrice => Ship?.Params.Cost ?? 0;

    /// <inheritdoc />
    public override int Price => ShipPrice;

    /// <summary>Whether the hull can be chosen: not the current one, and paid for by the player's gold.</summary>
    public bool IsAvailable => !IsCurrentHull && GameManager.Instance.Gold >= ShipPrice;

    private bool IsCurrentHull =>
        Ship is { } ship && GameManager.Instance.PlayerController?.ShipController?.Ship is { } current &&
        string.Equals(current.Params.Name, ship.Params.Name, StringComparison.Ordinal);

    /// <summary>Wires the buttons, writes the figures and puts the card at <paramref name="offset"/> along its row.</summary>
    public void SetUp(int offset)
    {
        SetUpCard(offset);
        if (Ship is not { } ship) return;
        Gold?.SetNumber(ship.Params.Cost);
        Health?.SetNumber(ship.HealthMaxFinal);
        Cannon?.SetNumber(ship.LeftCannonAnchors.Length);
    }

    /// <summary>Shows whether the hull can be chosen, and lets the button be pressed only then.</summary>
    public void RefreshView()
    {
        if (!IsActiveAndEnabled) return;
        bool available = IsAvailable;
        ShowLooks(available, GameManager.Instance.Gold < ShipPrice);
        Gold?.SetNumber(ShipPrice);
        if (CardButton is { } button) button.Interactable = available;
    }

    /// <inheritdoc />
    protected override void OnCardClick()
    {
        if (Ship is { } ship) FlowManager.Instance.ChooseShip(ship.Params.Name);
    }

    /// <inheritdoc />
    protected override void OnHelpClick()
    {
        if (Ship is { } ship) FlowManager.Instance.HelpHandler?.ActivateCard(ship.Params.Name);
    }
}
