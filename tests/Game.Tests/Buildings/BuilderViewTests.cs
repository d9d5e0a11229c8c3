using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

public class BuilderViewTests
{
    public static TheoryData<int, int, int> Screens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var level in RealLevel.Data.Levels)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
                data.Add(level.LevelId, w, h);
        return data;
    }

    // Where a site can be tapped: inside the screen, clear of the HUD's top row and of the menu's back
    // button along the bottom (screen y runs up from the bottom).
    private static bool Tappable(Camera camera, ConstructionSite site, int width, int height)
    {
        var p = camera.WorldToScreenPoint(site.Transform.Position);
        return p.Z > 0f && p.X >= width * 0.04f && p.X <= width * 0.96f && p.Y >= height * 0.12f && p.Y <= height * 0.85f;
    }

    // Placing a building: the builder view at rest shows the whole home island, and the pan keys bring every
    // other site into view, each within a few seconds of holding the way toward it.
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_home_island_shows_at_rest_and_the_pan_keys_reach_every_other_site(int levelId, int width, int height)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f, screenWidth: width, screenHeight: height);
        RealLevel.LoadCalm(host, levelId);
        host.Step(2);
        var flow = host.Find<FlowManager>();
        flow.SetMode(GameMode.BuilderMode, true);
        flow.SetBuilding("Tavern");
        host.StepSeconds(4f);
        var camera = Camera.Main(host.World)!;
        var builder = host.Find<BuilderController>();
        var home = LevelBuilder.HomeIsland(builder.Islands)!;
        var hidden = home.ConstructionSites.Where(s => !Tappable(camera, s, width, height)).Select(s => s.GameObject.Name).ToList();
        Assert.True(hidden.Count == 0, "off the view at rest: " + string.Join(", ", hidden));

        var unreached = new List<string>();
        foreach (var island in builder.Islands)
        {
            if (island == home) continue;
            foreach (var site in island.ConstructionSites)
            {
                if (!Reach(host, camera, site, width, height)) unreached.Add(site.GameObject.Name);
                // Back to the rest view for the next one.
                flow.SetBuilding("Tavern");
                host.StepSeconds(3f);
            }
        }
        Assert.True(unreached.Count == 0, "never brought into view: " + string.Join(", ", unreached));
    }

    // Holds the arrow keys toward the site as it shows on the screen until it can be tapped.
    private static bool Reach(HeadlessHost host, Camera camera, ConstructionSite site, int width, int height)
    {
        var keys = new[] { Key.Right, Key.Left, Key.Up, Key.Down };
        for (int frame = 0; frame < 30 * 8; frame++)
        {
            if (Tappable(camera, site, width, height))
            {
                foreach (var key in keys) host.HoldKey(key, false);
                host.StepSeconds(1.5f);
                return Tappable(camera, site, width, height);
            }
            var p = camera.WorldToScreenPoint(site.Transform.Position);
            var toward = new Vector2(p.X - width * 0.5f, p.Y - height * 0.48f);
            host.HoldKey(Key.Right, toward.X > width * 0.1f);
            host.HoldKey(Key.Left, toward.X < -width * 0.1f);
            host.HoldKey(Key.Up, toward.Y > height * 0.1f);
            host.HoldKey(Key.Down, toward.Y < -height * 0.1f);
            host.Step();
        }
        foreach (var key in keys) host.HoldKey(key, false);
        return false;
    }
}
