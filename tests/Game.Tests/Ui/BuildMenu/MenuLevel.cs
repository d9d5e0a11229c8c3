using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui.BuildMenu;

/// <summary>A calm Level_1 with the player's gunboat in play and its buy panel one call away, as the interwave opens it.</summary>
internal sealed class MenuLevel : SeaLevel
{
    public MenuLevel() : base(seed: 5, frameDelta: 1f / 30f)
    {
        Flow = Host.Find<FlowManager>();
        Buy = Flow.BuyPanelHandler!;
        Notifications = Host.Find<NotificationManager>();
    }

    public readonly FlowManager Flow;
    public readonly BuyPanelHandler Buy;
    public readonly NotificationManager Notifications;

    public BuilderHandler Civil => Buy.CivilBuilderHandler!;
    public BuilderHandler Defense => Buy.DefenseBuilderHandler!;
    public ShipUpgradeHandler ShipMenu => Buy.ShipUpgradeHandler!;
    public HelpHandler Help => Flow.HelpHandler!;

    /// <summary>Sets the gold, then opens the builder with its buy panel, as the interwave's builder button does.</summary>
    public void Open(int gold)
    {
        Game.SetGold(gold);
        Flow.SetMode(GameMode.BuilderMode, false);
        Buy.GameObject.SetActive(true);
        Host.Step();
    }

    public BuildingCard Card(string kind) =>
        Civil.BuildingCards.Concat(Defense.BuildingCards).Single(c => c.Building!.Params.Name == kind);

    public ShipCard ShipCard(string hull) => ShipMenu.ShipCards.Single(c => c.Ship!.Params.Name == hull);

    /// <summary>Taps where a world point shows, once the builder camera has come to rest.</summary>
    public void TapAt(Vector3 world)
    {
        Host.StepSeconds(2f);
        var screen = Camera.Main(Host.World)!.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, 1280f);
        Assert.InRange(screen.Y, 0f, 720f);
        Host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Puts a kind up on the first free ordinary site as the builder does, on the buildings' layer.</summary>
    public Building PutUp(string kind)
    {
        var builder = Flow.BuilderController!;
        var site = builder.Islands.SelectMany(i => i.GetConstructionSites(false)).First(s => !s.Occupied);
        var building = (Building)Pool.GetEntity(kind)!;
        building.GameObject.Layer = BuilderController.BuildingLayer;
        building.Activate(site);
        return building;
    }
}
