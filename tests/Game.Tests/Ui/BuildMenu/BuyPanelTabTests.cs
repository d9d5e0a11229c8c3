/*
 * Drives the buy panel by clicking its buttons in a headless level and checks what each click
 * leaves behind: game mode, active builder menu, visible card row, tab colours and back button.
 * Each test builds its own MenuLevel and calls Open before clicking, since Open sets the gold,
 * enters builder mode, activates the panel and steps a frame. Button and Image turn a Tab value
 * into the matching control, so one theory can cover several tabs.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>The buy panel's tabs on the real Level_1, tapped where they show.</summary>
public sealed class BuyPanelTabTests
{
    public enum Tab { Defense, Civil, Ship, Fix, Demolish }

    /// <summary>
    /// The discard arm serves Demolish, so a new Tab member needs its own arm here and in Image, or
    /// it would be tested against the demolish controls.
    /// </summary>
    private static Button Button(BuyPanelHandler buy, Tab tab) => tab switch
    {
        Tab.Defense => buy.DefenseBuildingButton!,
        Tab.Civil => buy.CivilBuildingButton!,
        Tab.Ship => buy.ShipButton!,
        Tab.Fix => buy.FixButton!,
        _ => buy.DemolishButton!,
    };

    private static Image Image(BuyPanelHandler buy, Tab tab) => tab switch
    {
        Tab.Defense => buy.DefenseBuildingButtonImage!,
        Tab.Civil => buy.CivilBuildingButtonImage!,
        Tab.Ship => buy.ShipButtonImage!,
        Tab.Fix => buy.FixButtonImage!,
        _ => buy.DemolishButtonImage!,
    };

    [Fact]
    public void The_panel_opens_on_the_defence_tab_with_its_cards_and_only_that_tab_light()
    {
        // The civil menu is set before opening so that the defence menu asserted below can only
        // come from the opening itself.
        var level = new MenuLevel();
        // As the interwave leaves it: the civil menu active.
        level.Buy.ActiveBuilderHandler = level.Civil;
        level.Open(0);

        Assert.Same(level.Defense, level.Buy.ActiveBuilderHandler);
        Assert.True(level.Defense.CardsScrollRect!.ActiveSelf);
        Assert.False(level.Civil.CardsScrollRect!.ActiveSelf);
        Assert.Equal(GameMode.BuilderMode, level.Flow.GameMode);
        foreach (var tab in Enum.GetValues<Tab>())
            Assert.Equal(tab == Tab.Defense ? level.Buy.ColorLight : level.Buy.ColorDark, Image(level.Buy, tab).Color);
    }

    // Each tab from the civil one: the mode, the active menu, the rows shown, whether the panel stays, whose back button shows.
    [Theory]
    [InlineData(Tab.Defense, GameMode.BuilderMode, "Defense", "Defense", true, null)]
    [InlineData(Tab.Ship, GameMode.ShipUpgradeMode, "Civil", "Ship", true, null)]
    [InlineData(Tab.Fix, GameMode.BuilderMode, "Civil", null, false, "Civil")]
    [InlineData(Tab.Demolish, GameMode.BuilderMode, "Civil", null, false, "Civil")]
    public void A_tab_switches_mode_menu_and_colours(Tab tab, GameMode mode, string active, string? row, bool panel, string? back)
    {
        var level = new MenuLevel();
        level.Open(0);
        // Starting from civil makes the defence case a real change, and lets the ship, fix and
        // demolish cases show that the active builder menu stays civil.
        level.Host.Click(level.Buy.CivilBuildingButton!);
        Assert.Same(level.Civil, level.Buy.ActiveBuilderHandler);
        Assert.True(level.Civil.CardsScrollRect!.ActiveSelf);

        level.Host.Click(Button(level.Buy, tab));

        Assert.Equal(mode, level.Flow.GameMode);
        // The expected value is matched against the first word of the menu object's name, so
        // renaming that object breaks the test.
        Assert.Equal(active, level.Buy.ActiveBuilderHandler!.GameObject.Name.Split(' ')[0]);
        // A null row equals none of the three names, so for fix and demolish all three card rows
        // must be hidden.
        Assert.Equal(row == "Civil", level.Civil.CardsScrollRect.ActiveSelf);
        Assert.Equal(row == "Defense", level.Defense.CardsScrollRect!.ActiveSelf);
        Assert.Equal(row == "Ship", level.ShipMenu.CardsScrollRect!.ActiveSelf);
        Assert.Equal(panel, level.Buy.GameObject.ActiveSelf);
        Assert.Equal(back == "Civil", level.Civil.BackButton!.ActiveSelf);
        Assert.False(level.Defense.BackButton!.ActiveSelf);
        if (panel)
        {
            foreach (var other in Enum.GetValues<Tab>())
            {
                // The colours are compared only while the panel stays open; fix and demolish close
                // it.
                Assert.Equal(other == tab ? level.Buy.ColorLight : level.Buy.ColorDark, Image(level.Buy, other).Color);
                // Not by fill alone: only the chosen tab carries the bar along its foot.
                Assert.Equal(other == tab, ChosenMark.Of(Image(level.Buy, other)) is { GameObject.ActiveSelf: true });
            }
        }
        else
        {
            // Repairing or demolishing: the back button returns to the cards.
            level.Host.Click(level.Civil.Back!);
            Assert.True(level.Buy.GameObject.ActiveSelf);
            Assert.Equal(BuilderPhase.ChooseCard, level.Buy.ActiveBuilderHandler!.BuilderPhase);
        }
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void Return_closes_the_panel_back_to_the_interwave_in_play()
    {
        var level = new MenuLevel();
        level.Open(0);
        // Leaving from the ship tab means the mode is ShipUpgradeMode beforehand, so Return has to
        // reset the mode and hide the ship cards too.
        level.Host.Click(level.Buy.ShipButton!);

        level.Host.Click(level.Buy.ReturnButton!);

        Assert.False(level.Buy.GameObject.ActiveSelf);
        Assert.True(level.Flow.InterwavePanelHandler!.GameObject.ActiveSelf);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
        Assert.False(level.ShipMenu.CardsScrollRect!.ActiveSelf);
    }
}
