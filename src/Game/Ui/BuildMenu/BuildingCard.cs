using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A card of a build menu: one building kind with its price, health and, for towers, damage. A card the player
/// cannot pay for stays clickable and says so; one that can be paid chooses the kind for placing.
/// </summary>
public sealed class BuildingCard : MenuCard
{
    /// <summary>The building whose tuning the card shows (level data: the builder's sketch of the kind).</summary>
    public Building? Building { get; set; }

    public Image? BuildingThumbImage { get => ThumbImage; set => ThumbImage = value; }
    public Image? DamageImage { get => FigureImage; set => FigureImage = value; }

    /// <summary>The tower's damage; civil cards may have none, or an empty one.</summary>
    public Text? Damage { get; set; }

    /// <summary>The kind's price.</summary>
    public int BuildingPrice => Building?.Params.Cost ?? 0;

    /// <inheritdoc />
    public override int Price => BuildingPrice;

    /// <summary>Whether the player's gold covers the price.</summary>
    public bool IsAffordable => GameManager.Instance.Gold >= BuildingPrice;

    /// <summary>Wires the buttons, writes the figures and puts the card at <paramref name="offset"/> along its row.</summary>
    public void SetUp(int offset)
    {
        SetUpCard(offset);
        if (Building is not { } building) return;
        var kind = building.Params;
        Gold?.SetNumber(kind.Cost);
        Health?.SetNumber(kind.Health);
        if (Damage is { } damage)
        {
            if (kind.Tower is { } tower) damage.SetNumber(tower.CannonDamage);
            else damage.SetText(string.Empty);
        }
    }

    /// <summary>Shows whether the kind can be paid; the button stays usable either way.</summary>
    public void RefreshView()
    {
        if (!IsActiveAndEnabled) return;
        bool affordable = IsAffordable;
        ShowLooks(affordable, !affordable);
    }

    /// <inheritdoc />
    protected override void OnCardClick()
    {
        if (Building is not { } building) return;
        if (IsAffordable)
        {
            FlowManager.Instance.SetBuilding(building.Params.Name);
            return;
        }
        NotificationManager.Instance.ShowLocalizedNotification(NotificationManager.NotificationType.Side, NotEnoughGoldKey);
    }

    /// <inheritdoc />
    protected override void OnHelpClick()
    {
        if (Building is { } building) FlowManager.Instance.HelpHandler?.ActivateCard(building.Params.Name);
    }

    /// <summary>The text shown when a card is too dear.</summary>
    public const string NotEnoughGoldKey = "NotEnoughGold";
}
