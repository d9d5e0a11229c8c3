/*
 * Checks the cards of the build menu on a loaded level: the order of the row, the figures shown,
 * the enabled and greyed looks, and the effect of a tap. Each test builds a MenuLevel, calls Open
 * with an amount of gold, and clicks a tab where the card under test is not on the one shown
 * first. Looks are read through Look and compared with the looks the card itself carries, while
 * names and prices are literals, so a change in the level's data shows up here.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>The cards of the real Level_1: their order, what they show, and what a tap on them does.</summary>
public sealed class BuildMenuCardTests
{
    [Fact]
    public void Each_menu_holds_its_kinds_cheapest_first_with_equal_prices_in_the_levels_order()
    {
        var level = new MenuLevel();
        level.Open(0);

        Assert.Equal(
            ["PirateEffige", "Tavern", "Minemaker", "Sailmaker", "Stonemason", "Shipwright", "Lighthouse", "CannonFoundry"],
            level.Civil.BuildingCards.Select(c => c.Building!.Params.Name));
        Assert.Equal(["Watchtower", "Bastion"], level.Defense.BuildingCards.Select(c => c.Building!.Params.Name));
        Assert.Equal(["Gunboat White", "Corvette Blue", "Brig Green", "Frigate Gold"], level.ShipMenu.ShipCards.Select(c => c.Ship!.Params.Name));
        // Shown left to right in that order, the content one margin wider than the row each side.
        var xs = level.Civil.BuildingCards.Select(c => c.GetComponent<RectTransform>()!.ScreenCenter.X).ToList();
        // Sorting the screen positions must leave them unchanged, which ties the array order to
        // what the player sees from left to right.
        Assert.Equal(xs.Order(), xs);
        // Eight cards at a pitch of 160 plus 8 at each end: 1280 + 16 = 1296.
        Assert.Equal(160 * 8 + 2 * 8, level.Civil.ContentRectTransform!.Size.X);
    }

    [Theory]
    [InlineData("Watchtower", "200", "200", "12")]
    [InlineData("Bastion", "400", "350", "22")]
    [InlineData("Tavern", "150", "120", null)]
    public void A_building_card_shows_price_health_and_a_towers_damage(string kind, string gold, string health, string? damage)
    {
        var level = new MenuLevel();
        level.Open(0);
        var card = level.Card(kind);
        Assert.Equal(gold, card.Gold!.Value);
        Assert.Equal(health, card.Health!.Value);
        // The Tavern row expects null, which the conditional read gives for a card with no damage
        // text; a plain read would throw there.
        Assert.Equal(damage, card.Damage?.Value);
        Assert.Equal("Building_" + kind, card.NameText!.GetComponent<LocalizedLabel>()!.Key);
    }

    [Theory]
    [InlineData("Gunboat White", "150", "100", "2")]
    [InlineData("Frigate Gold", "2400", "320", "6")]
    public void A_ship_card_shows_price_hull_points_and_cannons_a_side(string hull, string gold, string health, string cannons)
    {
        var level = new MenuLevel();
        level.Open(0);
        // Open leaves the defence tab showing, so the ship tab has to be clicked before its cards
        // are read.
        level.Host.Click(level.Buy.ShipButton!);
        var card = level.ShipCard(hull);
        Assert.Equal((gold, health, cannons), (card.Gold!.Value, card.Health!.Value, card.Cannon!.Value));
    }

    // Affordable means gold ≥ price: the boundary itself is affordable.
    [Theory]
    [InlineData("Tavern", 150, true)]
    [InlineData("Tavern", 149, false)]
    [InlineData("Bastion", 1000, true)]
    [InlineData("Bastion", 0, false)]
    public void A_building_card_is_drawn_enabled_when_affordable_and_greyed_with_a_red_coin_when_not_and_stays_clickable(string kind, int gold, bool affordable)
    {
        var level = new MenuLevel();
        level.Open(gold);
        // A kind without Tower parameters is civil: the Tavern goes to the civil tab and the
        // Bastion to the defence tab, so the card under test is on the row being shown.
        level.Host.Click(level.Card(kind).Building!.Params.Tower is null ? level.Buy.CivilBuildingButton! : level.Buy.DefenseBuildingButton!);
        var card = level.Card(kind);

        Assert.Equal(affordable ? card.BackgroundLooks.Enabled : card.BackgroundLooks.Disabled, Look(card.BackgroundImage));
        Assert.Equal(affordable ? card.ThumbLooks.Enabled : card.ThumbLooks.Disabled, Look(card.ThumbImage));
        Assert.Equal(affordable ? card.HealthLooks.Enabled : card.HealthLooks.Disabled, Look(card.HealthImage));
        // The coin differs from the other three images: short of gold it takes GoldRedLook instead
        // of its own Disabled look.
        Assert.Equal(affordable ? card.GoldLooks.Enabled : card.GoldRedLook, Look(card.GoldImage));
        Assert.Equal(affordable ? UiStyle.Gold : UiStyle.Danger, card.Gold!.Color);
        // The button stays interactable even when gold is short, because the tap must reach the
        // card to raise the not-enough-gold message.
        Assert.True(card.CardButton!.Interactable);

        // A change of gold redraws the card.
        level.Game.SetGold(affordable ? 0 : 10_000);
        Assert.Equal(affordable ? card.GoldRedLook : card.GoldLooks.Enabled, Look(card.GoldImage));
    }

    /// <summary>
    /// The expected state of a ship card. TooDear and Current both disable the button and grey the
    /// background; they differ in the look of the coin.
    /// </summary>
    public enum HullState { Available, TooDear, Current }

    [Theory]
    [InlineData("Corvette Blue", 600, HullState.Available)]
    [InlineData("Corvette Blue", 599, HullState.TooDear)]
    // The player's own hull is never for sale, and with gold enough its coin is the greyed one, not the red.
    [InlineData("Gunboat White", 10_000, HullState.Current)]
    public void A_ship_card_can_be_chosen_only_when_it_is_another_hull_the_player_can_pay_for(string hull, int gold, HullState state)
    {
        var level = new MenuLevel();
        level.Open(gold);
        level.Host.Click(level.Buy.ShipButton!);
        var card = level.ShipCard(hull);

        bool available = state == HullState.Available;
        Assert.Equal(available, card.CardButton!.Interactable);
        Assert.Equal(available ? card.BackgroundLooks.Enabled : card.BackgroundLooks.Disabled, Look(card.BackgroundImage));
        var coin = state switch
        {
            HullState.Available => card.GoldLooks.Enabled,
            HullState.TooDear => card.GoldRedLook,
            _ => card.GoldLooks.Disabled,
        };
        Assert.Equal(coin, Look(card.GoldImage));

        // The click is sent in all three states. On a disabled card it must change nothing: the
        // phase stays at ChooseCard, the upgrade panel stays shut and the ship keeps its normal
        // view.
        level.Host.Click(card.CardButton);
        Assert.Equal(available ? ShipUpgradePhase.ConfirmCard : ShipUpgradePhase.ChooseCard, level.ShipMenu.ShipUpgradePhase);
        Assert.Equal(available, level.ShipMenu.ShipUpgradePanel!.ActiveSelf);
        Assert.Equal(available ? ShipViewMode.Invisible : ShipViewMode.Normal, level.Player.ShipViewMode);
    }

    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void A_tap_on_a_card_chooses_its_kind_when_affordable_and_else_says_there_is_not_enough_gold(int gold, bool chosen)
    {
        var level = new MenuLevel();
        level.Open(gold);
        level.Host.Click(level.Buy.CivilBuildingButton!);
        // Earlier notifications may already be listed, so the count is taken before the tap and
        // skipped afterwards, leaving what the tap itself added.
        int sideBefore = level.Notifications.SideNotifications.Count;

        level.Host.Click(level.Card("Tavern").CardButton!);

        Assert.Equal(chosen ? "Tavern" : BuilderController.NoName, level.Flow.BuilderController!.ChosenBuildingName);
        Assert.Equal(chosen ? BuilderPhase.BuildChosenBuilding : BuilderPhase.ChooseCard, level.Civil.BuilderPhase);
        Assert.Equal(!chosen, level.Buy.GameObject.ActiveSelf);
        Assert.Equal(chosen, level.Civil.BackButton!.ActiveSelf);
        var side = level.Notifications.SideNotifications.Skip(sideBefore).ToList();
        if (chosen)
        {
            Assert.Empty(side);
            // Back to the cards; the panel opens on the defence tab again.
            level.Host.Click(level.Civil.Back!);
            Assert.True(level.Buy.GameObject.ActiveSelf);
            Assert.Equal(BuilderController.NoName, level.Flow.BuilderController.ChosenBuildingName);
            Assert.False(level.Civil.BackButton.ActiveSelf);
        }
        else
        {
            // Assert.Single fails on zero or several messages and returns the one found, whose
            // text is compared with the level's own localized string.
            Assert.Equal(RealLevel.Text(level.Host, "NotEnoughGold"), Assert.Single(side).NotificationText!.Value);
        }
    }

    /// <summary>
    /// Pairs sprite and colour in one value, so a single comparison covers both. A missing image
    /// throws here and fails the test.
    /// </summary>
    private static CardLook Look(Image? image) => new(image!.Sprite, image.Color);
}
