using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // The flow drives these: it hides both build menus and the refit menu as the level starts.
    private void BuildMenus(RectTransform root)
    {
        var buyObject = new GameObject("BuyPanel");
        var civil = BuilderMenu("Civil Menu");
        var defense = BuilderMenu("Defense Menu");
        var shipMenuObject = new GameObject("Ship Menu");
        var shipMenu = shipMenuObject.AddComponent<ShipUpgradeHandler>();
        shipMenu.CardsScrollRect = Child(shipMenuObject, "Cards");
        shipMenu.ShipUpgradePanel = Child(shipMenuObject, "Confirm");
        var buy = buyObject.AddComponent<BuyPanelHandler>();
        buy.CivilBuilderHandler = civil;
        buy.DefenseBuilderHandler = defense;
        buy.ShipUpgradeHandler = shipMenu;
        _made.BuyPanel = buy;
        _made.CivilMenu = civil;
        _made.DefenseMenu = defense;
        _made.ShipMenu = shipMenu;
        _made.Help = new GameObject("Help").AddComponent<HelpHandler>();

        static BuilderHandler BuilderMenu(string name)
        {
            var go = new GameObject(name);
            var menu = go.AddComponent<BuilderHandler>();
            menu.CardsScrollRect = Child(go, "Cards");
            menu.BackButton = Child(go, "Back");
            return menu;
        }
    }

    // The cards show the builder's and the refit's sketches, which are made with the managers.
    private void Cards(Building[] buildingSketches, Ship[] shipSketches)
    {
    }
}
