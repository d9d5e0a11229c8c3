/*
 * Plays through the panels that float over buildings, sketches and the ship, checking prices,
 * gold, camera mode and screen position after real clicks. Most tests start from Builder, put up a
 * building, set the gold and open a view, then wait in Settle until the camera rests before they
 * press a button. Tests of the panel's position step frame by frame instead and compare it with
 * Projection, the level camera's own view of the same world point.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Buildings;

namespace Brinewatch.Game.Tests.Ui.Panels;

/// <summary>The buildings' and the ship's floating panels on the real Level_1, pressed with taps where they show.</summary>
public sealed class FloatingPanelTests
{
    /// <summary>
    /// Enters builder mode and gives it two frames to take hold, so that the builder's camera is in
    /// place before a test begins.
    /// </summary>
    private static BuildingLevel Builder()
    {
        var level = new BuildingLevel();
        level.Flow.SetMode(GameMode.BuilderMode, true);
        level.Host.Step(2);
        return level;
    }

    private static void SetGold(BuildingLevel level, int gold) => level.Game.SetGold(gold);

    // The magnifying camera glides to the building; the player taps once it rests.
    private static void Settle(BuildingLevel level) => level.Host.StepSeconds(2.5f);

    /// <summary>
    /// Drops the depth, so a point behind the camera looks like any other here; that case needs its
    /// own test.
    /// </summary>
    private static Vector2 Projection(BuildingLevel level, Vector3 world)
    {
        var screen = level.Camera().Camera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The Shipwright costs 300 and its repair 2 gold a point: after 100 damage the refund is 300 -
    /// 200 = 100. For the heavily damaged PirateEffige the repair exceeds the price, and the result
    /// is held at 0.
    /// </summary>
    [Theory]
    // A kind cheaper than its health: a full repair costs more than the kind, so pulling it down pays nothing.
    [InlineData("PirateEffige", 200, "+0", 0)]
    [InlineData("PirateEffige", 50, "+50", 50)]
    [InlineData("Shipwright", 0, "+300", 300)]
    [InlineData("Shipwright", 100, "+100", 100)]
    public void Demolishing_refunds_the_price_less_a_full_repair_never_below_zero_and_leaves_ruins(string kind, int damage, string label, int refund)
    {
        var level = Builder();
        var building = level.Put(kind);
        building.TakeDamage(damage, false);
        // Starting from nothing makes the gold after the click equal to the refund.
        SetGold(level, 0);

        building.ShowRemoveView(true);
        Settle(level);
        var panel = building.RemovePanelHandler!;
        Assert.Equal(CameraMode.Magnification, level.Camera().CameraMode);
        Assert.True(panel.IsOpen);
        Assert.Equal(label, panel.PriceText!.Value);

        level.Host.Click(panel.ConfirmButton!);

        // Confirming does several things at once: it pays, takes the building out of play, leaves
        // ruins on its site, closes the panel and returns the camera to the builder's view.
        Assert.Equal(refund, level.Game.Gold);
        Assert.False(building.GameObject.ActiveSelf);
        Assert.DoesNotContain(building, level.Game.Buildings);
        Assert.NotNull(building.ConstructionSite!.CurrentRuins);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(CameraMode.Builder, level.Camera().CameraMode);
    }

    [Fact]
    public void Standing_buildings_add_no_live_canvas_until_one_shows_a_panel_and_it_draws_under_the_levels_interface()
    {
        var level = Builder();
        // The level brings canvases of its own, so the test counts against this baseline rather
        // than zero.
        int live = level.Host.World.Ui.Canvases.Count;
        var buildings = new List<Building>();
        foreach (var kind in new[] { "Tavern", "Shipwright", "Watchtower", "Lighthouse", "Bastion" }) buildings.Add(level.Put(kind));
        level.Host.Step();
        Assert.Equal(live, level.Host.World.Ui.Canvases.Count);

        buildings[1].ShowRepairView(true);
        level.Host.Step();
        var canvases = level.Host.World.Ui.Canvases;
        Assert.Equal(live + 1, canvases.Count);
        var panel = buildings[1].RepairPanelHandler!.GetComponent<Canvas>()!;
        var levelCanvas = level.Host.FindObject("Canvas").GetComponent<Canvas>()!;
        // The list is in drawing order, so a lower index lies underneath. IndexOf gives -1 for an
        // absent canvas, which would pass the comparison, hence the check for at >= 0.
        int at = canvases.ToList().IndexOf(panel);
        Assert.True(at >= 0 && at < canvases.ToList().IndexOf(levelCanvas), "the panel draws before the level's canvas");

        buildings[1].ShowRepairView(false);
        level.Host.Step();
        Assert.Equal(live, level.Host.World.Ui.Canvases.Count);
    }

    [Fact]
    public void The_base_shows_no_demolish_panel_and_the_camera_stays_on_the_builders_view()
    {
        var level = Builder();
        // The same call opens the panel on other buildings; the base must ignore it, and neither
        // its panel nor the camera may react.
        level.Base.ShowRemoveView(true);
        level.Host.Step();
        Assert.False(level.Base.RemovePanelHandler!.GameObject.ActiveSelf);
        Assert.Equal(CameraMode.Builder, level.Camera().CameraMode);
    }

    /// <summary>
    /// The label shows the price of the full repair even when the gold falls short. 100 points cost
    /// 200: with 500 gold 300 remain, while 51 gold heal 25 points and the odd coin is spent as
    /// well, leaving 0.
    /// </summary>
    [Theory]
    // At full health nothing is for sale: the tag reads -0 and neither button can be pressed.
    [InlineData(0, 500, "-0", false, 0, 500)]
    // Too little gold for the whole repair: all of it buys what it can at 2 gold a point.
    [InlineData(100, 51, "-200", true, 25, 0)]
    [InlineData(100, 500, "-200", true, 100, 300)]
    public void The_repair_panel_shows_the_full_price_and_repairs_what_the_gold_pays_for(int damage, int gold, string label, bool usable, int healed, int goldLeft)
    {
        var level = Builder();
        var building = level.Put("Shipwright");
        building.TakeDamage(damage, false);
        int before = building.Health;
        SetGold(level, gold);

        building.ShowRepairView(true);
        Settle(level);
        var panel = building.RepairPanelHandler!;
        Assert.Equal(label, panel.PriceText!.Value);
        Assert.Equal(usable, panel.MainButton!.Interactable);
        Assert.Equal(usable, panel.ConfirmButton!.Interactable);

        // Clicked in the full health case too, where the disabled button must change nothing and
        // the panel stays open.
        level.Host.Click(panel.ConfirmButton);

        Assert.Equal(before + healed, building.Health);
        Assert.Equal(goldLeft, level.Game.Gold);
        Assert.Equal(usable, !panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tapped_site_shows_the_sketch_with_its_price_and_confirming_builds_there_for_that_price()
    {
        var level = Builder();
        SetGold(level, 200);
        level.Flow.SetBuilding("Tavern");
        // The site is projected once the camera has come to rest; a position taken during the
        // glide would be out of date when the tap lands.
        level.Host.StepSeconds(3f);
        var site = level.OrdinarySites.First(s => !s.Occupied);
        var at = Projection(level, site.Transform.Position);
        level.Host.Tap(at);
        Settle(level);

        var sketch = level.Builder.BuildingSketch!;
        var panel = sketch.BuildPanelHandler!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("-150", panel.PriceText!.Value);
        level.Host.Click(panel.ConfirmButton!);

        // The Tavern's 150 is taken from 200. The site is then occupied by the new building, and
        // the sketch that stood in for it is hidden.
        Assert.Equal(50, level.Game.Gold);
        Assert.True(site.Occupied);
        Assert.Contains(level.Game.Buildings, b => b.EntityType == "Tavern" && b.ConstructionSite == site);
        Assert.False(sketch.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_building_panel_stays_over_where_its_building_stood_while_the_camera_moves_and_is_not_drawn_behind_it()
    {
        var level = Builder();
        var building = level.Put("Tavern");
        building.TakeDamage(30, false);
        SetGold(level, 500);
        building.ShowRepairView(true);
        var panel = building.RepairPanelHandler!;
        // The panel hangs at an offset from the building in world space, so this sum is the point
        // whose projection it has to follow.
        var anchor = panel.BuildingPosition + panel.Offset;
        var seen = new List<Vector2>();
        // The camera glides from the builder's view down to the building.
        for (int frame = 0; frame < 20; frame++)
        {
            level.Host.Step();
            Assert.True(panel.Body!.GameObject.ActiveSelf);
            Assert.True(Vector2.Distance(Projection(level, anchor), panel.Body.ScreenPosition) < 0.5f);
            seen.Add(panel.Body.ScreenPosition);
        }
        // Guards the loop above: with a camera at rest, a panel that never updates would pass it.
        Assert.True(Vector2.Distance(seen[0], seen[^1]) > 5f, "the camera moved the anchor on screen");

        // An anchor behind the camera would mirror onto the screen: the panel is not drawn instead.
        var camera = level.Camera().Camera!.Transform;
        // SetUp takes the position without the offset, so subtracting it here puts the final
        // anchor exactly 20 units behind the camera.
        panel.SetUp(camera.Position - camera.Forward * 20f - panel.Offset, building);
        level.Host.Step();
        // Hiding affects the body alone; the panel object itself stays active.
        Assert.False(panel.Body!.GameObject.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ship_panel_follows_the_ship_as_it_sails_and_shows_the_chosen_hulls_price()
    {
        var level = new BuildingLevel();
        var canvas = level.Host.FindObject("Canvas").GetComponent<Canvas>()!;
        var panel = FloatingPanelViews.ShipPanel(canvas.RectTransform);
        // The hull is chosen before the panel is switched on, so the price is already known on its
        // first frame.
        level.Flow.ShipUpgradeController!.SetShip("Frigate Gold");
        panel.GameObject.SetActive(true);
        level.Host.Step();
        Assert.Equal(RealLevel.Data.Ship("Frigate Gold").Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.PriceText!.Value);
        Assert.False(panel.PriceBannerImage!.GameObject.ActiveSelf);

        var start = level.PlayerShip.Transform.Position;
        // Ahead with some rudder, so the ship both travels and turns while the panel is compared
        // in each frame.
        level.Host.SetStick(new Vector2(0.4f, 1f));
        for (int frame = 0; frame < 90; frame++)
        {
            level.Host.Step();
            var over = level.PlayerShip.Transform.Position + panel.Offset;
            Assert.True(Vector2.Distance(Projection(level, over), panel.Body!.ScreenPosition) < 0.5f);
        }
        Assert.True(Vector3.Distance(start, level.PlayerShip.Transform.Position) > 5f, "the ship sailed");

        // The ship gets four seconds without input to slow down, so that the button holds still
        // for the press.
        level.Host.SetStick(Vector2.Zero);
        level.Host.StepSeconds(4f);
        // Confirms that nothing covers the centre of the button; on failure the message names the
        // object that was hit. The press then opens the panel and brings out the price banner
        // hidden until now.
        var hit = level.Host.World.Ui.Raycast(panel.MainButton!.RectTransform.ScreenCenter);
        Assert.True(hit is not null && hit.Transform.IsChildOf(panel.MainButton.Transform), hit?.Name ?? "nothing");
        level.Host.Click(panel.MainButton!);
        Assert.True(panel.IsOpen);
        Assert.True(panel.PriceBannerImage.GameObject.ActiveSelf);
    }
}

internal static class PanelLevelExtensions
{
    /// <summary>
    /// Looks up the level's camera manager on each call. The manager's own Camera is the one that
    /// projects, hence the doubled Camera().Camera in the tests.
    /// </summary>
    public static CameraManager Camera(this BuildingLevel level) => level.Host.Find<CameraManager>();
}
