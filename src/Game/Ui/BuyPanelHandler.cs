using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The build and refit menu: its sub-menus and which one is active.</summary>
public sealed class BuyPanelHandler : Behaviour
{
    public BuilderHandler? CivilBuilderHandler { get; set; }
    public BuilderHandler? DefenseBuilderHandler { get; set; }
    public ShipUpgradeHandler? ShipUpgradeHandler { get; set; }
    public GameObject? ReturnButton { get; set; }

    /// <summary>The build menu of the selected building tab.</summary>
    public BuilderHandler? ActiveBuilderHandler { get; set; }

    protected override void Awake() => ActiveBuilderHandler = DefenseBuilderHandler;
}
