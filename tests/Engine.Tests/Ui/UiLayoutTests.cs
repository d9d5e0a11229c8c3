/*
 * Checks how canvases scale to the screen and how anchors, pivots, offsets, rotation and scale
 * decide where an element lies and whether a point hits it. The screen has its origin at the lower
 * left with y upwards. At 1280 by 720 a canvas unit is one pixel, so expected values can be added
 * up directly; the 1920 by 1080 cases multiply them by 1.5. Layout is read back without a Step
 * after a change, so reading a property must bring it up to date.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is (width / 1280)^(1 - match) * (height / 720)^match. Match 0 follows the width
    /// alone and match 1 the height alone. The canvas size is the screen divided by the scale: 1000
    /// / (25/24) = 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 0.5f, 1.5f, 1280f, 720f)]
    // 1000/1280 = 25/32 and 1000/720 = 25/18: their geometric mean is 25/24.
    [InlineData(1000, 1000, 0.5f, 25f / 24f, 960f, 960f)]
    [InlineData(1000, 1000, 0f, 25f / 32f, 1280f, 1280f)]
    [InlineData(1000, 1000, 1f, 25f / 18f, 720f, 720f)]
    public void The_canvas_scales_from_the_reference_by_a_log_space_blend(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        var scene = new UiTestScene(width, height);
        scene.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, scene.Canvas.Size.X, 2);
        Assert.Equal(canvasHeight, scene.Canvas.Size.Y, 2);
        // In pixels the root fills the screen whatever the scale, since canvas size times scale
        // gives the screen size back.
        var full = scene.Root.ScreenRect;
        Assert.Equal(width, full.Width, 1);
        Assert.Equal(height, full.Height, 1);
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta; the pivot sits at the
    /// anchor point plus the anchored position. In the fifth case the width is 1280 - 100 = 1180
    /// and the pivot is at x 640, so the left edge is 640 - 590 = 50. The top is at 720 - 5 = 715,
    /// so the bottom is 715 - 50 = 665.
    /// </summary>
    [Theory]
    // screen, anchorMin, anchorMax, pivot, anchored position, size delta -> screen rect (x, y, w, h)
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(1280, 720, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -10f, 200f, 40f, 20f, 670f, 200f, 40f)]
    [InlineData(1280, 720, 1f, 0f, 1f, 0f, 1f, 0f, -30f, 30f, 60f, 60f, 1190f, 30f, 60f, 60f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(1280, 720, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, -100f, 50f, 50f, 665f, 1180f, 50f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0f, 0f, 10f, 10f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    [InlineData(1920, 1080, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -10f, 200f, 40f, 30f, 1005f, 300f, 60f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 30f, 15f, 1860f, 1050f)]
    public void Anchors_pivot_position_and_size_place_the_rect_on_screen(int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var scene = new UiTestScene(width, height);
        var rect = UiFactory.CreateElement(scene.Root, "e");
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        var r = rect.ScreenRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void Size_helpers_and_offsets_describe_the_same_rect()
    {
        var scene = new UiTestScene();
        var panel = UiFactory.CreateElement(scene.Root, "panel");
        // Centred on (640, 360), so the lower-left corner is at (440, 260), the base of the sums
        // below.
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = UiFactory.CreateElement(panel, "child");
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        // The insets come off the parent's size: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), child.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // Offsets run from the anchors to the corners, so insets at the right and top are negative
        // here.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new UiRect(440 + 10, 260 + 20, 360, 140), child.ScreenRect);

        // The anchors still span the parent's 400 units, so a width of 100 takes a size delta of
        // -300. The height must stay as it was.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100f, child.Size.X, 3);
        Assert.Equal(140f, child.Size.Y, 3);
        // The pivot stays where it was; the width changes around it.
        Assert.Equal(440 + 10 + 180f, child.ScreenPosition.X, 3);
    }

    [Fact]
    public void An_unchanged_tree_keeps_its_layout_and_changes_above_reach_every_descendant()
    {
        var scene = new UiTestScene();
        var panel = UiFactory.CreateElement(scene.Root, "panel");
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var bar = UiFactory.CreateElement(panel, "bar");
        bar.Stretch();
        var label = UiFactory.CreateElement(bar, "label");
        label.Stretch(left: 10);

        // The first read settles the layout, so the revision taken next belongs to a finished
        // state and not to pending work.
        _ = label.ScreenRect;
        int revision = label.Revision;
        scene.Host.Step(3);
        _ = label.ScreenRect;
        Assert.Equal(revision, label.Revision);

        panel.SizeDelta = new Vector2(600, 200);
        // Two levels down, the label follows the panel: 600 less its left inset of 10.
        Assert.Equal(590f, label.Size.X, 3);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scale multiplies the screen rect: 590 * 2 = 1180. The larger screen below adds the
        // canvas scale: 1180 * 1.5 = 1770.
        Assert.Equal(1180f, label.ScreenRect.Width, 2);

        scene.World.Screen.SetSize(1920, 1080);
        Assert.Equal(1770f, label.ScreenRect.Width, 2);
    }

    /// <summary>
    /// The bar reaches 100 by 50 from its centre. Turned by 45 degrees, (60, 60) lies 85 along its
    /// length and is inside, while (95, 0) lies 67 along and 67 across, beyond the 50, and is
    /// outside. At half scale the reach is 50, so 60 misses.
    /// </summary>
    [Theory]
    // rotation (z degrees), scale, point relative to the centre, inside
    [InlineData(0f, 1f, 90f, 0f, true)]
    [InlineData(0f, 1f, 0f, 45f, true)]
    [InlineData(0f, 1f, 0f, 60f, false)]
    [InlineData(90f, 1f, 90f, 0f, false)]
    [InlineData(90f, 1f, 0f, 90f, true)]
    [InlineData(45f, 1f, 60f, 60f, true)]
    [InlineData(45f, 1f, 95f, 0f, false)]
    [InlineData(0f, 2f, 190f, 0f, true)]
    [InlineData(0f, 2f, 0f, 95f, true)]
    [InlineData(0f, 0.5f, 60f, 0f, false)]
    public void Hit_tests_follow_rotation_and_scale(float degrees, float scale, float dx, float dy, bool inside)
    {
        var scene = new UiTestScene();
        var image = UiFactory.CreateImage(scene.Root, "bar");
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        image.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        image.Transform.LocalScale = new Vector3(scale, scale, 1);

        var hit = scene.World.Ui.Raycast(new Vector2(640 + dx, 360 + dy));
        Assert.Equal(inside, hit == image);
    }

    [Fact]
    public void World_corners_turn_counter_clockwise_for_a_positive_z_angle()
    {
        var scene = new UiTestScene();
        var rect = UiFactory.CreateElement(scene.Root, "e");
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // The lower-left corner (-100, -50) turned a quarter to the left lands at (50, -100) from the centre.
        Assert.True(Vector2.Distance(new Vector2(690, 260), corners[0]) < 1e-3f, corners[0].ToString());
        // Index 2 is the opposite corner: (100, 50) turns to (-50, 100) from the centre at (640,
        // 360).
        Assert.True(Vector2.Distance(new Vector2(590, 460), corners[2]) < 1e-3f, corners[2].ToString());
    }

    [Fact]
    public void Setting_the_screen_position_places_the_pivot_there_under_a_scaled_parent()
    {
        var scene = new UiTestScene(1920, 1080);
        var parent = UiFactory.CreateElement(scene.Root, "markers");
        parent.Stretch();
        var marker = UiFactory.CreateElement(parent, "marker");
        // The value is in pixels, so the setter has to undo the canvas scale of 1.5 before it
        // stores a position.
        marker.ScreenPosition = new Vector2(300, 200);

        Assert.True(Vector2.Distance(new Vector2(300, 200), marker.ScreenPosition) < 1e-3f);
        // Centre and pivot coincide because a new element has its pivot in the middle.
        Assert.True(Vector2.Distance(new Vector2(300, 200), marker.ScreenCenter) < 1e-3f);
        // Canvas units are 1.5 pixels here: a 100 unit marker covers 150 pixels.
        Assert.Equal(150f, marker.ScreenRect.Width, 3);
    }
}
