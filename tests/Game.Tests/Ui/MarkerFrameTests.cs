/*
 * Runs the real levels headless and checks where the markers for off-screen ships, chests and the
 * home island end up on screen. The tests share one order of setup: load a calm level, give the
 * player a ship, switch to the follow camera and let frames pass, because SeaPoint places enemies
 * from the camera's pose at the moment it is called. After further steps, ArrowRects and
 * PanelRects read back the visible screen rectangles and Overlap compares them. The first test
 * covers a moving fight with a resize, the second one arrow pushed off a panel, the third a bunch
 * that must stay steady.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

public class MarkerFrameTests
{
    // Where the enemies start, in the follow camera's viewport: beyond every edge and corner, behind the
    // camera, a few bunched so that their arrows want the same spot, and two on screen.
    private static readonly Vector2[] Openings =
    [
        new(-0.4f, 0.5f), new(-0.3f, 0.15f), new(-0.25f, 0.85f),
        new(1.4f, 0.5f), new(1.3f, 0.46f), new(1.5f, 0.55f), new(1.3f, 0.2f),
        new(0.5f, 1.25f), new(0.46f, 1.2f), new(0.55f, 1.3f), new(0.1f, 1.2f), new(0.9f, 1.25f),
        new(0.5f, -0.3f), new(0.2f, -0.2f), new(0.8f, -0.25f), new(1.2f, -0.2f), new(-0.2f, -0.3f),
        new(0.4f, 0.6f), new(0.7f, 0.4f),
    ];

    /// <summary>
    /// Gunboat White is left out because the tests take it from the pool as the player's ship.
    /// </summary>
    private static readonly string[] Kinds = RealLevel.Data.Ships.Where(s => s.Name != "Gunboat White").Select(s => s.Name).ToArray();

    // Holders that are not panels: the markers themselves and the transient messages laid over the play.
    private static readonly string[] NotPanels = ["Markers", "Island Arrow", "Notifications", "Tutorial"];

    /// <summary>
    /// Each level starts at both a 16:9 and a 4:3 size and is resized to another aspect ratio, so a
    /// layout that fits just one shape fails.
    /// </summary>
    [Theory]
    [InlineData(1, 1280, 720, 1024, 768)]
    [InlineData(1, 1024, 768, 1280, 800)]
    [InlineData(2, 1280, 720, 1280, 800)]
    [InlineData(2, 1024, 768, 1280, 720)]
    [InlineData(3, 1280, 720, 1024, 768)]
    [InlineData(3, 1024, 768, 1280, 720)]
    public void Over_a_fight_no_edge_arrow_covers_a_hud_panel_or_another_arrow(int levelId, int width, int height, int resizedWidth, int resizedHeight)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f, screenWidth: width, screenHeight: height);
        RealLevel.LoadCalm(host, levelId);
        host.Step(2);
        var game = host.Find<GameManager>();
        var pool = host.Find<ObjectPooler>();
        var ui = host.Find<UIManager>();
        var controller = game.PlayerController!;
        var player = (Ship)pool.GetEntity("Gunboat White")!;
        controller.SetShip(player, controller.Transform);
        host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;
        // A second and a half under the follow camera, so that the enemies are placed from its
        // pose and not from the one before the switch.
        host.Step(45);

        var camera = host.Find<CameraManager>().Camera!;
        var enemies = new List<Ship>();
        foreach (var at in Openings)
        {
            // Whichever of the kinds the level's pool still holds.
            var ship = Kinds.Select(k => pool.GetEntity(k) as Ship).FirstOrDefault(s => s is not null);
            // The pool may run dry before all 19 openings are filled. That is accepted here; the
            // check for at least 12 arrows at once catches a fight that turned out too small.
            if (ship is null) break;
            ship.Activate(SeaPoint(camera, at), Rotations.Euler(0f, at.X * 300f, 0f), isEnemy: true);
            enemies.Add(ship);
        }
        // Chests off the right and the bottom edge, the way sunk ships drop them.
        game.SpawnLoot(SeaPoint(camera, new Vector2(1.2f, 0.6f)), Quaternion.Identity, forceGold: true);
        game.SpawnLoot(SeaPoint(camera, new Vector2(0.3f, -0.15f)), Quaternion.Identity, forceGold: true);

        var edges = new HashSet<string>();
        int checkedFrames = 0, arrowsSeen = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Sail about so that the camera and every arrow keep moving; a resize half way.
            host.SetStick(frame < 120 ? new Vector2(0.7f, 1f) : new Vector2(-1f, 0.3f));
            // The rectangles are checked right after this frame's step, so panels and arrows must
            // fit the new size at once, with no frame of grace.
            if (frame == 120) host.World.Screen.SetSize(resizedWidth, resizedHeight);
            // Repeated once a second so that the player outlasts the fight; the test needs all 240
            // frames.
            if (frame % 30 == 0) player.ChangeHullValue(player.HealthMaxFinal);
            host.Step();
            // Leaving early does not let the test pass: checkedFrames then stays below 240 and the
            // assertion after the loop fails.
            if (!ui.SpawnableContenerCanvas!.ActiveInHierarchy) break;

            var arrows = ArrowRects(ui);
            var panels = PanelRects(host);
            // Without any panels the overlap loop below would pass while checking nothing.
            Assert.NotEmpty(panels);
            for (int i = 0; i < arrows.Count; i++)
            {
                foreach (var panel in panels)
                    Assert.False(Overlap(arrows[i].Rect, panel.Rect), $"frame {frame}: the arrow of {arrows[i].Name} at {arrows[i].Rect} covers {panel.Name} at {panel.Rect}");
                for (int j = i + 1; j < arrows.Count; j++)
                    Assert.False(Overlap(arrows[i].Rect, arrows[j].Rect), $"frame {frame}: the arrows of {arrows[i].Name} at {arrows[i].Rect} and {arrows[j].Name} at {arrows[j].Rect} overlap");
                var c = arrows[i].Rect.Center;
                Assert.True(c.X > -1e5f, $"frame {frame}: {arrows[i].Name} at {arrows[i].Rect}");
                // Read anew each frame because the size changes half way.
                var screen = new Vector2(host.World.Screen.Width, host.World.Screen.Height);
                // The whole rectangle, badge included, must lie within 10 to 90 % of the screen,
                // with half a pixel for rounding. At 1280 wide that is 127.5 to 1152.5.
                Assert.InRange(arrows[i].Rect.X, 0.1f * screen.X - 0.5f, 0.9f * screen.X + 0.5f);
                Assert.InRange(arrows[i].Rect.XMax, 0.1f * screen.X - 0.5f, 0.9f * screen.X + 0.5f);
                Assert.InRange(arrows[i].Rect.Y, 0.1f * screen.Y - 0.5f, 0.9f * screen.Y + 0.5f);
                Assert.InRange(arrows[i].Rect.YMax, 0.1f * screen.Y - 0.5f, 0.9f * screen.Y + 0.5f);
                // Sides are tested first, so an arrow in a corner counts as left or right. At 1280
                // wide, left is below 384 and right above 896; between them the half height
                // decides, with Y growing upward.
                edges.Add(c.X < 0.3f * screen.X ? "left" : c.X > 0.7f * screen.X ? "right" : c.Y > 0.5f * screen.Y ? "top" : "bottom");
            }
            arrowsSeen = Math.Max(arrowsSeen, arrows.Count);
            checkedFrames++;
        }

        Assert.Equal(240, checkedFrames);
        Assert.True(arrowsSeen >= 12, $"only {arrowsSeen} arrows at once: the fight did not crowd the edges");
        // Order sorts the names alphabetically, which is why the expected list is written that
        // way. All four edges must have held an arrow at some frame.
        Assert.Equal(["bottom", "left", "right", "top"], edges.Order());
    }

    [Fact]
    public void An_arrow_that_would_sit_under_a_panel_moves_inside_it_and_points_the_same_way()
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(2);
        var pool = host.Find<ObjectPooler>();
        var ui = host.Find<UIManager>();
        var controller = host.Find<GameManager>().PlayerController!;
        controller.SetShip((Ship)pool.GetEntity("Gunboat White")!, controller.Transform);
        host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;
        host.Step(45);
        var camera = host.Find<CameraManager>().Camera!;

        // Straight beyond the equipment cluster at the bottom right, an enemy held still.
        var enemy = (Ship)pool.GetEntity("Raider Sloop")!;
        enemy.Activate(SeaPoint(camera, new Vector2(0.8f, -0.3f)), Quaternion.Identity, isEnemy: true);
        // Detaches the ship from its enemy controller so that it is not steered away from the spot
        // under test.
        enemy.EnemyShipController!.ShipController = null;
        host.Step(2);

        // Matched through the ship's own ShipController, a different property from the one just
        // cleared on the enemy controller.
        var marker = Assert.Single(ui.EnemyShipUis, m => m.ShipController == enemy.ShipController);
        var arrow = marker.EnemyArrowImage!;
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var v = camera.WorldToViewportPoint(enemy.Transform.Position);
        // Where the edge rule alone would put the arrow, in pixels, before any panel is avoided.
        // The real position is measured against this bearing.
        var wanted = camera.ViewportToScreenPoint(EdgeArrow.Position(v));
        var centre = new Vector2(camera.PixelWidth, camera.PixelHeight) * 0.5f;
        var at = arrow.RectTransform.ScreenCenter;
        var equipment = ui.EquipmentJoystick!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(at.Y > equipment.YMax, $"the arrow at {at} is not above the equipment at {equipment}");
        // Still on the line from the centre toward the object's edge point, and turned along it.
        var toWanted = Vector2.Normalize(new Vector2(wanted.X, wanted.Y) - centre);
        var toArrow = Vector2.Normalize(at - centre);
        // A dot product of 0.995 allows about 5.7 degrees off the bearing; the rotation check
        // below is tighter, at about 2.6 degrees. The arrow's local X axis points inward, hence
        // the minus sign there.
        Assert.True(Vector2.Dot(toWanted, toArrow) > 0.995f, $"the arrow left its bearing: {toArrow} against {toWanted}");
        var turned = Vector2.Transform(Vector2.UnitX, arrow.Transform.LocalRotation);
        Assert.True(Vector2.Dot(turned, -toWanted) > 0.999f, $"the arrow does not point at the object: {turned}");
    }

    [Fact]
    public void Arrows_bunched_on_one_bearing_spread_apart_and_hold_still_from_frame_to_frame()
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(2);
        var pool = host.Find<ObjectPooler>();
        var ui = host.Find<UIManager>();
        var controller = host.Find<GameManager>().PlayerController!;
        controller.SetShip((Ship)pool.GetEntity("Gunboat White")!, controller.Transform);
        host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;
        host.Step(60);
        var camera = host.Find<CameraManager>().Camera!;

        // Five ships held still a few metres apart, far beyond the right edge: all want one spot.
        var spot = SeaPoint(camera, new Vector2(1.6f, 0.55f));
        // Flattened so that the offsets along it, 0 to 12 units, keep the ships at sea level.
        var right = camera.Transform.Right with { Y = 0f };
        for (int i = 0; i < 5; i++)
        {
            var ship = (Ship)pool.GetEntity("Raider Sloop")!;
            ship.Activate(spot + right * (i * 3f), Quaternion.Identity, isEnemy: true);
            ship.EnemyShipController!.ShipController = null;
        }
        // Lets the arrows spread out first; the movement while they do so is not measured.
        host.Step(5);

        Vector2[]? before = null;
        float worst = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // Filters by the label ArrowRects gives, so chests and the island are left out.
            // Positions are compared by index between frames, so two arrows trading places show up
            // as a jump.
            var arrows = ArrowRects(ui).Where(a => a.Name == "an enemy").Select(a => a.Rect).ToArray();
            Assert.Equal(5, arrows.Length);
            for (int i = 0; i < arrows.Length; i++)
                for (int j = i + 1; j < arrows.Length; j++)
                    Assert.False(Overlap(arrows[i], arrows[j]), $"frame {frame}: {arrows[i]} and {arrows[j]} overlap");
            var now = arrows.Select(a => a.Center).ToArray();
            // The first frame has nothing to compare with.
            if (before is not null)
                for (int i = 0; i < now.Length; i++) worst = MathF.Max(worst, Vector2.Distance(now[i], before[i]));
            before = now;
        }
        // The ships sit still; only the bobbing camera moves a little. A swap or a jump would be tens of pixels.
        Assert.True(worst < 2f, $"an arrow jumped {worst:F1} px in one frame");
    }

    /// <summary>
    /// Turns a viewport position into a point at sea level. The position is met exactly when the
    /// view ray reaches the water nearby; otherwise just its horizontal bearing is kept.
    /// </summary>
    private static Vector3 SeaPoint(Camera camera, Vector2 viewport)
    {
        var from = camera.Transform.Position;
        var ray = camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 10f)) - from;
        // Behind the camera or above the horizon: out along the same bearing at sea level instead.
        if (ray.Y < -0.05f * ray.Length())
        {
            // Scales the ray until its height cancels the camera's: from 20 up with ray.Y = −4 the
            // factor is 5. The condition above demands a slope of roughly 3 degrees downward,
            // which also rules out dividing by zero.
            var hit = from + ray * (-from.Y / ray.Y);
            // A hit 250 units away or more is dropped, and the fallback places the point 200 units
            // out instead.
            if (Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(from.X, from.Z)) < 250f) return hit with { Y = 0f };
        }
        var flat = Vector3.Normalize(ray with { Y = 0f });
        return (from + flat * 200f) with { Y = 0f };
    }

    /// <summary>
    /// The shared span must exceed 0.01 pixels on both axes, so rectangles that merely touch do not
    /// count. Spans 0 to 100 and 100 to 140 share 0; separated ones give a negative number.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.01f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.01f;

    // What the player sees of a marker: the arrow and its badge.
    private static List<(string Name, UiRect Rect)> ArrowRects(UIManager ui)
    {
        var rects = new List<(string, UiRect)>();
        void Add(string name, Image? arrow, Image? badge)
        {
            // The pattern fails for a null arrow as well as for an inactive one, so markers of
            // objects on screen add no rectangle.
            if (arrow is not { GameObject.ActiveInHierarchy: true }) return;
            var r = arrow.RectTransform.ScreenRect;
            // A visible badge widens the rectangle to the box around both: an arrow from 100 to
            // 140 and a badge from 130 to 160 give 100 to 160. A hidden badge must not count.
            if (badge is { GameObject.ActiveInHierarchy: true })
                r = UiRect.FromMinMax(Vector2.Min(r.Min, badge.RectTransform.ScreenRect.Min), Vector2.Max(r.Max, badge.RectTransform.ScreenRect.Max));
            rects.Add((name, r));
        }
        foreach (var m in ui.EnemyShipUis) Add("an enemy", m.EnemyArrowImage, m.EnemyArrowBadge);
        foreach (var m in ui.TreasureUis) Add("a chest", m.TreasureArrowImage, m.TreasureArrowBadge);
        Add("the home island", ui.IslandUI!.IslandArrowImage, ui.IslandUI.IslandArrowBadge);
        return rects;
    }

    // Every picture and text the player sees on the level's canvas outside the markers and the messages.
    private static List<(string Name, UiRect Rect)> PanelRects(HeadlessHost host)
    {
        var canvas = host.FindObject("Canvas").Transform;
        var rects = new List<(string, UiRect)>();
        void Walk(Transform node, string panel)
        {
            // An inactive node ends the walk for its whole subtree.
            if (!node.GameObject.ActiveInHierarchy) return;
            // Fully transparent, disabled or empty graphics cover nothing the player sees, so they
            // are not recorded, but their children are still walked.
            if (node.GameObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g && g.Color.A > 0f && !g.RectTransform.ScreenRect.IsEmpty)
                rects.Add((panel + "/" + node.GameObject.Name, g.RectTransform.ScreenRect));
            for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), panel);
        }
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var child = canvas.GetChild(i);
            // Exclusion by name applies to the canvas's direct children; a node deeper down with
            // such a name is still counted. The child's name becomes the prefix shown in failure
            // messages.
            if (!NotPanels.Contains(child.GameObject.Name)) Walk(child, child.GameObject.Name);
        }
        return rects;
    }
}
