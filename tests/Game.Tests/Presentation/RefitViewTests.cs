using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Presentation;

public class RefitViewTests
{
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in RealLevel.Data.Levels)
            foreach (var hull in new[] { "Gunboat White", "Frigate Gold" })
                data.Add(level.LevelId, hull);
        return data;
    }

    // The refit view looks at the ship from low down: the whole ship, masts included, shows between the HUD's
    // top row and the buy panel docked along the bottom.
    [Theory]
    [MemberData(nameof(Cases))]
    public void In_the_refit_view_the_ship_shows_whole_above_the_buy_panel(int levelId, string hull)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host, levelId);
        host.Step(2);
        var controller = host.Find<GameManager>().PlayerController!;
        var ship = (Ship)host.Find<ObjectPooler>().GetEntity(hull)!;
        controller.SetShip(ship, controller.Transform);
        var flow = host.Find<FlowManager>();
        // As the player gets there: the build menu, then its ship tab.
        flow.SetMode(GameMode.BuilderMode, true);
        flow.BuyPanelHandler!.GameObject.SetActive(true);
        host.Step();
        host.Click(flow.BuyPanelHandler.ShipButton!);
        host.StepSeconds(4f);
        Assert.Equal(GameMode.ShipUpgradeMode, flow.GameMode);
        var camera = Camera.Main(host.World)!;
        var panel = flow.BuyPanelHandler!;
        // The top of the buy panel's frame, in screen pixels from the bottom.
        var frame = panel.GetComponentsInChildren<RectTransform>(true).Where(r => r.GameObject.ActiveInHierarchy).Max(r => r.ScreenRect.YMax);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var renderer in ship.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.GameObject.ActiveInHierarchy || renderer.Mesh is not { } mesh) continue;
            foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
            {
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, renderer.Transform.LocalToWorldMatrix));
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        }
        Assert.True(low > frame, $"the ship's lowest point {low:0} is under the buy panel's top {frame:0} (top {high:0})");
        Assert.True(high < 720f * 0.86f, $"the ship's top {high:0} is under the HUD's top row (low {low:0})");
    }

    private static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}
