/*
 * Opens the help screen through the cards' own help buttons and compares the figures on the one
 * visible help card. The test finds the kind among the ships or the buildings, switches to the tab
 * that holds it, clicks its help button and finally quits the screen. A last test calls
 * ActivateCard directly with an unknown name.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>The help screen of the real Level_1, opened from the cards' help buttons.</summary>
public sealed class HelpCardTests
{
    // Rows: cost, health, damage, cannon range, cannon speed, cannons, speed, agility; null where the card has no row.
    // Products are truncated: a tower's cannon speed is its charge speed × 2, so the bastion's 0.45 shows 0.
    [Theory]
    [InlineData("Tavern", "150", "120", null, null, null, null, null, null)]
    [InlineData("Watchtower", "200", "200", "12", "62", "1", null, null, null)]
    [InlineData("Bastion", "400", "350", "22", "78", "0", null, null, null)]
    [InlineData("Gunboat White", "150", "100", "10", "43", null, "2", "6.5", "50")]
    [InlineData("Brig Green", "1200", "220", "16", "46", null, "4", "6", "45")]
    [InlineData("Frigate Gold", "2400", "320", "20", "47", null, "6", "5.5", "40")]
    public void A_help_card_shows_the_kinds_figures_in_plain_numbers(
        string kind, string cost, string health, string? damage, string? range, string? cannonSpeed, string? cannons, string? speed, string? agility)
    {
        var level = new MenuLevel();
        level.Open(0);
        // Null here means the kind is a building. Towers need no further click, as the defence tab
        // is the one that opens.
        var ship = level.ShipMenu.ShipCards.SingleOrDefault(c => c.Ship!.Params.Name == kind);
        if (ship is not null) level.Host.Click(level.Buy.ShipButton!);
        else if (level.Card(kind).Building!.Params.Tower is null) level.Host.Click(level.Buy.CivilBuildingButton!);
        // Card is evaluated only when there is no ship; for a ship's name its Single would find
        // nothing and throw.
        level.Host.Click(ship?.HelpButton ?? level.Card(kind).HelpButton!);

        Assert.True(level.Help.GameObject.ActiveSelf);
        var card = Assert.Single(level.Help.HelpCards, c => c.GameObject.ActiveSelf);
        Assert.True(card.IsName(kind));
        // All eight figures are compared as one tuple. A row the card lacks reads as null through
        // the conditional access and must match a null in the data.
        Assert.Equal(
            (cost, health, damage, range, cannonSpeed, cannons, speed, agility),
            (card.CostText?.Value, card.HealthText?.Value, card.DamageText?.Value, card.CannonRangeText?.Value,
                card.CannonSpeedText?.Value, card.CannonNumberText?.Value, card.SpeedText?.Value, card.AgilityText?.Value));

        level.Host.Click(level.Help.QuitButton!);
        Assert.False(level.Help.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_name_without_a_card_shows_the_screen_with_no_card()
    {
        var level = new MenuLevel();
        // A known card is shown first, so the unknown name has to hide it and not merely show
        // nothing new.
        level.Help.ActivateCard("Watchtower");
        level.Help.ActivateCard("No such kind");
        Assert.True(level.Help.GameObject.ActiveSelf);
        Assert.DoesNotContain(level.Help.HelpCards, c => c.GameObject.ActiveSelf);
    }
}
