/*
 * Checks that the build menu cards, the repair panel and the interwave buttons redraw when gold,
 * the buildings or the ship's hull change. Each test first brings a view onto the screen, then
 * changes one thing through the game's own calls and reads the view again. Most of these reads
 * follow the change with no step between, so the redraw has to happen within the call and not on a
 * later frame.
 */
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Scenarios;
using Brinewatch.Game.Tests.Ui.BuildMenu;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>What a change of gold, of the building list or of the hull redraws, read from the views on the real Level_1.</summary>
public class RefreshTests
{
    /// <summary>
    /// Sprite and colour must both match the enabled look, so a half-updated card counts as
    /// disabled.
    /// </summary>
    private static bool ShowsEnabled(MenuCard card) =>
        card.BackgroundImage!.Sprite == card.BackgroundLooks.Enabled.Sprite && card.BackgroundImage.Color == card.BackgroundLooks.Enabled.Color;

    [Fact]
    public void Every_gold_change_redraws_the_cards_and_the_open_repair_panel()
    {
        var level = new MenuLevel();
        var tavern = level.PutUp("Tavern");
        tavern.TakeDamage(40, armor: false);
        level.Open(100);
        level.Host.Click(level.Buy.CivilBuildingButton!);
        level.Host.Step();
        var card = level.Card("Tavern");
        Assert.False(ShowsEnabled(card));

        // Opened with 100 gold, this brings the purse to exactly the price: a card at 250 gets 150
        // more. Spending 1 then leaves it one short.
        level.Game.AddGold(card.BuildingPrice - 100);
        Assert.True(ShowsEnabled(card));
        level.Game.TrySpendGold(1);
        Assert.False(ShowsEnabled(card));

        // The ship tab's cards likewise.
        level.Host.Click(level.Buy.ShipButton!);
        level.Host.Step();
        var ship = level.ShipCard("Corvette Blue");
        level.Game.SetGold(ship.ShipPrice - 1);
        Assert.False(ShowsEnabled(ship));
        level.Game.AddGold(1);
        Assert.True(ShowsEnabled(ship));

        // The repair question over the tavern: nothing to pay with, then enough for a point.
        level.Host.Click(level.Buy.FixButton!);
        level.Host.Step();
        level.Game.SetGold(0);
        level.TapAt(tavern.Transform.Position);
        level.Host.Step();
        var repair = tavern.RepairPanelHandler!;
        Assert.True(repair.IsOpen);
        Assert.False(repair.ConfirmButton!.Interactable);
        // The price of a single point is the least gold that makes the repair payable.
        level.Game.AddGold(tavern.UnitRepairCost);
        Assert.True(repair.ConfirmButton.Interactable);
    }

    [Fact]
    public void The_interwave_buttons_follow_gold_a_spend_of_nothing_and_a_building_leaving_the_list()
    {
        var level = new MenuLevel();
        var tavern = level.PutUp("Tavern");
        tavern.TakeDamage(40, armor: false);
        level.Game.SetGold(0);
        var panel = level.Flow.InterwavePanelHandler!;
        panel.ShowView();
        level.Host.Step();
        Assert.False(panel.FixAllButton!.Interactable);

        level.Game.AddGold(10);
        Assert.True(panel.FixAllButton.Interactable);

        // Mended behind the panel's back, it catches up on the next spend, even one of nothing.
        tavern.Repair(tavern.RepairValueMax);
        // Repairing alone does not refresh the panel here; a spend of 0 changes no gold but still
        // sends the news.
        level.Game.TrySpendGold(0);
        Assert.False(panel.FixAllButton.Interactable);

        tavern.TakeDamage(40, armor: false);
        level.Game.TrySpendGold(0);
        Assert.True(panel.FixAllButton.Interactable);
        // The tavern is still damaged, so only its leaving the list can switch the button off.
        level.Game.NotifyRemovedBuilding(tavern);
        Assert.False(panel.FixAllButton.Interactable);
    }

    [Fact]
    public void In_the_interwave_every_hull_change_redraws_the_refit_offer()
    {
        var run = new FirstRun(PrefKeys.TutorialGameStart, PrefKeys.TutorialWave1Defeated);
        run.SinkWave();
        run.Host.StepUntil(() => run.Enemies.IsInterWave, 120, "the interwave");
        // Plenty of gold keeps money from being the reason for a refused refit, which leaves the
        // hull to decide.
        run.Host.Find<GameManager>().SetGold(500);
        var panel = run.Flow.InterwavePanelHandler!;
        var ship = run.Player.Ship!;
        // Repairing by the full maximum mends whatever the wave did, so the test starts from an
        // undamaged hull.
        run.Player.Repair(ship.HealthMaxFinal);
        Assert.False(panel.RefitButton!.Interactable);

        run.Player.TakeDamage(10, byPlayer: false);
        Assert.True(panel.RefitButton.Interactable);
        run.Player.Repair(10);
        Assert.False(panel.RefitButton.Interactable);
    }
}
