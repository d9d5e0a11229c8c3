/*
 * Tests the presentation components one at a time in small worlds: the frame rate counter, cloud
 * placement, dynamic resolution, the version label and the resizer. Components that work over time
 * are driven by stepping frames of a fixed length, so results do not depend on the speed of the
 * machine. CloudPlacer and ResizeComponent are instead called directly and checked without a frame
 * in between. The expected numbers follow from the settings each test makes.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class FpsCounterTests
{
    [Theory]
    [InlineData(1f / 30f, 1f, 30f)]
    [InlineData(1f / 60f, 0.5f, 60f)]
    [InlineData(0.25f, 1f, 4f)]
    public void Measures_frames_over_each_interval(float frameDelta, float interval, float expected)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var counter = new GameObject(host.World, "fps").AddComponent<FpsCounter>();
        counter.Interval = interval;
        // No interval has passed yet, so there is no rate to report.
        Assert.Equal(0f, counter.Fps);
        // Two and a half intervals make sure that a full one has been measured, and the check
        // falls between two updates.
        host.StepSeconds(interval * 2.5f);
        // Five percent is tight enough to catch a miscounted frame at the lowest rate: 4 fps
        // allows 3.8 to 4.2, so 3 or 5 would fail.
        Assert.InRange(counter.Fps, expected * 0.95f, expected * 1.05f);
    }
}

public class CloudPlacerTests
{
    private static readonly Template Cloud = new("Cloud", w => new GameObject(w, "Cloud"));

    /// <summary>
    /// Only configures the placer. The tests call Place themselves, which lets them change the
    /// counts between two placements.
    /// </summary>
    private static CloudPlacer Placer(World world, int count, int layers)
    {
        var placer = new GameObject(world, "Clouds").AddComponent<CloudPlacer>();
        placer.CloudTemplate = Cloud;
        placer.CloudCount = count;
        placer.LayerCount = layers;
        placer.LayerDistance = 50;
        placer.CloudRadius = 400;
        placer.CloudHeight = 60;
        return placer;
    }

    [Fact]
    public void Places_one_cloud_per_sector_and_layer_within_the_layer_band()
    {
        var world = new World(3);
        var placer = Placer(world, 12, 3);
        placer.Place();
        Assert.Equal(36, placer.Transform.ChildCount);
        for (int i = 0; i < placer.Transform.ChildCount; i++)
        {
            var cloud = placer.Transform.GetChild(i);
            // Clouds are created sector by sector with the layers in turn, so with three layers
            // the child index modulo 3 is the layer. A change of that order breaks the radius
            // check below: layer 0 lies at 350 to 400, layer 1 at 400 to 450, layer 2 at 450 to
            // 500.
            int layer = i % 3;
            float r = new Vector2(cloud.Position.X, cloud.Position.Z).Length();
            // Layer j lies in [radius + distance × (j − 1), radius + distance × j).
            Assert.InRange(r, 400 + 50 * (layer - 1) - 0.01f, 400 + 50 * layer);
            Assert.Equal(60f, cloud.Position.Y, 3);
            // The upper limit grows with the layer: 4 for the innermost, 6 for the outermost.
            Assert.InRange(cloud.LocalScale.X, 1f, layer + 4f);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(8, 0)]
    public void Zero_sectors_or_layers_remove_the_old_clouds_and_place_none(int count, int layers)
    {
        var world = new World(3);
        var placer = Placer(world, 4, 2);
        placer.Place();
        // Taken before the second placement, since afterwards the cloud can no longer be reached
        // through its parent.
        var old = placer.Transform.GetChild(0).GameObject;
        placer.CloudCount = count;
        placer.LayerCount = layers;
        placer.Place();
        Assert.Equal(0, placer.Transform.ChildCount);
        // An empty parent alone would also fit clouds that were only detached; they have to be
        // destroyed.
        Assert.True(old.IsDestroyed);
    }
}

public class DynamicResolutionTests
{
    /// <summary>
    /// The label starts empty, so a test can tell whether the component has written to it.
    /// </summary>
    private static (World World, DynamicResolution Dr, FpsCounter Fps, Text Label) Build()
    {
        var world = new World();
        var fps = new GameObject(world, "fps").AddComponent<FpsCounter>();
        // Held still so the test sets the measured rate itself.
        fps.Enabled = false;
        var canvas = UiFactory.CreateCanvas(world, "Canvas").GetComponent<RectTransform>()!;
        var label = UiFactory.CreateText(canvas, "State", "");
        var dr = new GameObject(world, "dr").AddComponent<DynamicResolution>();
        dr.FpsCounter = fps;
        dr.ScreenText = label;
        return (world, dr, fps, label);
    }

    /// <summary>
    /// 0.5 is below one and leaves even the label untouched. At 40 and 45 the scale stays at 1 as
    /// well, but the label is written.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(40f)]
    [InlineData(45f)]
    public void Rates_below_one_or_at_a_target_change_nothing(float rate)
    {
        var (world, dr, fps, label) = Build();
        fps.Fps = rate;
        for (int i = 0; i < 100; i++) world.Frame(1f / 30f);
        Assert.Equal(1f, dr.Scale);
        Assert.Equal(1f, world.Rendering.Settings.RenderScale);
        Assert.Equal(rate < 1f ? "" : $"Scale: 1.000 fps: {rate:F3}", label.Value);
    }

    [Fact]
    public void At_a_steady_30_fps_the_renderer_follows_in_steps_and_the_scale_stops_at_the_minimum()
    {
        var (world, dr, fps, label) = Build();
        fps.Fps = 30f;
        // NaN means that the renderer has not followed yet. It then holds the component's scale in
        // the first frame in which the render scale has dropped below 1.
        float firstPushedAt = float.NaN;
        for (int i = 0; i < 1000; i++)
        {
            world.Frame(1f / 30f);
            if (float.IsNaN(firstPushedAt) && world.Rendering.Settings.RenderScale < 1f) firstPushedAt = dr.Scale;
        }
        // The renderer keeps the full scale until the component's own scale has moved by about
        // 0.05. The narrow window catches both a push in every frame and one that comes late.
        Assert.True(firstPushedAt < 0.95f && firstPushedAt > 0.948f, $"first push at {firstPushedAt}");
        Assert.Equal(0.5f, dr.Scale, 4);
        Assert.Equal("Scale: 0.500 fps: 30.000", label.Value);

        // Above the targets the scale climbs by 0.001 a frame: 100 frames take it from 0.5 to 0.6.
        fps.Fps = 60f;
        for (int i = 0; i < 100; i++) world.Frame(1f / 30f);
        Assert.Equal(0.6f, dr.Scale, 3);
    }
}

public class VersionAndResizeTests
{
    [Fact]
    public void The_version_label_shows_the_application_version()
    {
        var world = new World();
        // Set before the first frame, in which VersionText fills the label.
        world.Platform.Application = new FakeApplication { Version = "1.2.3" };
        var canvas = UiFactory.CreateCanvas(world, "Canvas").GetComponent<RectTransform>()!;
        var label = UiFactory.CreateText(canvas, "Version", "");
        new GameObject(world, "v").AddComponent<VersionText>().Text = label;
        world.Frame(0.01f);
        Assert.Equal("V.1.2.3", label.Value);
    }

    [Fact]
    public void Resize_scales_every_rectangle_of_the_scene_inactive_ones_included()
    {
        var world = new World();
        var canvas = UiFactory.CreateCanvas(world, "Canvas").GetComponent<RectTransform>()!;
        var panel = UiFactory.CreatePanel(canvas, "Panel");
        var rect = panel.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new System.Numerics.Vector2(10, 20);
        rect.SizeDelta = new System.Numerics.Vector2(100, 50);
        // Hidden before the resizer runs, so a search limited to active objects would miss this
        // panel.
        panel.GameObject.SetActive(false);
        var resizer = new GameObject(world, "r").AddComponent<ResizeComponent>();
        resizer.MultiplierX = 2f;
        resizer.MultiplierY = 0.5f;
        resizer.Resize();
        Assert.Contains(rect, resizer.RectTransforms);
        // X values are doubled and Y values halved, for position and size alike: (10, 20) becomes
        // (20, 10) and (100, 50) becomes (200, 25).
        Assert.Equal(new System.Numerics.Vector2(20, 10), rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(200, 25), rect.SizeDelta);
    }
}
