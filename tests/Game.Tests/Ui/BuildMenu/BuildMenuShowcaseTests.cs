/*
 * Loads each build-menu showcase scene by name in a headless host and checks which mode, panel and
 * help screen it ends up in. Scenes must be registered before loading, and the scene name is the
 * showcase prefix followed by the name of the enum value.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>The build-menu showcase scenes, stepped headless: each opens the view it is named after.</summary>
public sealed class BuildMenuShowcaseTests
{
    [Theory]
    [InlineData(BuildMenuView.Defense, GameMode.BuilderMode, true, false)]
    [InlineData(BuildMenuView.Civil, GameMode.BuilderMode, true, false)]
    [InlineData(BuildMenuView.Ship, GameMode.ShipUpgradeMode, true, false)]
    [InlineData(BuildMenuView.Fix, GameMode.BuilderMode, false, false)]
    [InlineData(BuildMenuView.Demolish, GameMode.BuilderMode, false, false)]
    [InlineData(BuildMenuView.Help, GameMode.BuilderMode, true, true)]
    [InlineData(BuildMenuView.Placing, GameMode.BuilderMode, false, false)]
    public void A_showcase_opens_its_view(BuildMenuView view, GameMode mode, bool buyPanel, bool help)
    {
        var host = new HeadlessHost(seed: 2, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(BuildMenuShowcase.Prefix + view);
        // Ten frames, a third of a second, give the scene time to reach its view before anything
        // is read.
        host.Step(10);

        var flow = host.Find<FlowManager>();
        Assert.Equal(mode, flow.GameMode);
        Assert.Equal(buyPanel, flow.BuyPanelHandler!.GameObject.ActiveSelf);
        Assert.Equal(help, flow.HelpHandler!.GameObject.ActiveSelf);
        // The names are sorted first, so the order in which the buildings were registered does not
        // matter.
        Assert.Equal(["Base", "Tavern", "Watchtower"], host.Find<GameManager>().Buildings.Select(b => b.EntityType).Order());
        Assert.Empty(host.Errors);
    }
}
