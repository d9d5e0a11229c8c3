/*
 * Drives repair and demolish by tapping buildings at their place on the screen and watching which
 * floating panel is active. The tests put buildings up, hang panels on them with GivePanels, open
 * the builder and then pick the fix or demolish tool. From there TapAt turns a world point into a
 * screen tap, and Panel selects the repair or remove panel to check.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>Repair and demolish on the real Level_1: taps on standing buildings where they show open their floating panels.</summary>
public sealed class BuildingTapTests
{
    // The level's buildings carry no floating panels of their own yet: each gets a plain one, hidden.
    private static void GivePanels(IEnumerable<Building> buildings)
    {
        // Both panels are children of the building and start inactive, so a panel found active
        // later was opened by a tap. Only buildings in the list at the time of the call get them,
        // so call this after PutUp.
        foreach (var building in buildings)
        {
            var remove = new GameObject(building.World, "Remove Panel", building.Transform);
            building.RemovePanelHandler = remove.AddComponent<RemovePanelHandler>();
            remove.SetActive(false);
            var repair = new GameObject(building.World, "Repair Panel", building.Transform);
            building.RepairPanelHandler = repair.AddComponent<RepairPanelHandler>();
            repair.SetActive(false);
        }
    }

    private static GameObject Panel(Building building, bool remove) =>
        remove ? building.RemovePanelHandler!.GameObject : building.RepairPanelHandler!.GameObject;

    /// <summary>
    /// Aims one unit above the building's origin, so that the tap ray meets its body and not the
    /// ground at its foot.
    /// </summary>
    private static Vector3 Walls(Building building) => building.Transform.Position + new Vector3(0f, 1f, 0f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_building_opens_only_its_panel_and_a_tap_on_open_sea_leaves_it_open(bool demolish)
    {
        var level = new MenuLevel();
        var tavern = level.PutUp("Tavern");
        var tower = level.PutUp("Watchtower");
        GivePanels(level.Game.Buildings);
        level.Open(0);
        level.Host.Click(demolish ? level.Buy.DemolishButton! : level.Buy.FixButton!);

        level.TapAt(Walls(tavern));
        Assert.True(Panel(tavern, demolish).ActiveSelf);
        Assert.False(Panel(tower, demolish).ActiveSelf);

        // The second tap must do two things: open the tower's panel and close the tavern's.
        level.TapAt(Walls(tower));
        Assert.False(Panel(tavern, demolish).ActiveSelf);
        Assert.True(Panel(tower, demolish).ActiveSelf);

        // Open water in the lower right of the builder view, clear of the back button.
        var sea = new Vector2(1000f, 150f);
        var ray = Camera.Main(level.Host.World)!.ScreenPointToRay(sea);
        // Proves the chosen pixel really misses: the same ray length and layer mask as the
        // builder's tap find no building there. Without this a hit on a building could pass for a
        // tap on the sea.
        Assert.False(level.Host.World.Physics.Raycast(ray, out _, BuilderController.TapRayLength, 1 << BuilderController.BuildingLayer));
        level.Host.Tap(sea);
        Assert.True(Panel(tower, demolish).ActiveSelf);
        Assert.All(level.Game.Buildings.Where(b => b != tower), b => Assert.False(Panel(b, demolish).ActiveSelf));
    }

    [Fact]
    public void Demolishing_never_opens_the_bases_panel_nor_pulses_it()
    {
        var level = new MenuLevel();
        var tavern = level.PutUp("Tavern");
        GivePanels(level.Game.Buildings);
        var home = level.Game.Buildings.Single(b => b.EntityType == BuildingKinds.Base);
        level.Open(0);
        level.Host.Click(level.Buy.DemolishButton!);
        Assert.Equal(BuildingColorMode.Remove, tavern.ColorMode);
        Assert.Equal(BuildingColorMode.None, home.ColorMode);

        // The tavern is tapped first so that the tap on the base also has to close a panel, not
        // merely fail to open one.
        level.TapAt(Walls(tavern));
        level.TapAt(Walls(home));

        Assert.False(Panel(home, remove: true).ActiveSelf);
        Assert.False(Panel(tavern, remove: true).ActiveSelf);
    }

    [Fact]
    public void Out_of_the_builder_a_tap_on_a_building_opens_nothing()
    {
        var level = new MenuLevel();
        var tavern = level.PutUp("Tavern");
        GivePanels(level.Game.Buildings);
        level.Open(0);
        level.Host.Click(level.Buy.DemolishButton!);
        // Demolish was already chosen, so the change of mode alone must stop the tap from working.
        level.Flow.SetMode(GameMode.PlayMode, false);

        level.TapAt(Walls(tavern));

        Assert.False(Panel(tavern, remove: true).ActiveSelf);
    }
}
